using System.IO.Compression;
using System.Text;
using CargoTown.EndToEnd.Tests.Driving;

namespace CargoTown.EndToEnd.Tests.Determinism;

/// <summary>
/// A run recorded with <c>--record</c> and played back with <c>--replay</c> ends in the same
/// state with the same trace; a replay that cannot be played is a message and exit code 2.
/// </summary>
public class ReplayTests
{
    private static string[] Trace(string dir) => File.ReadAllLines(Path.Combine(dir, "trace.jsonl"));

    // The stolen-car run from the keyboard and the on-screen stick: keys, a drag, traffic.
    private static (string Dir, string Replay) RecordChase()
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "chase.txt"), ChaseWindowTests.Script);
        var replay = Path.Combine(dir, "chase.ctr");
        var run = GameProcess.Run("--headless", "--data-dir", dir, "--scene", "Level_0", "--seed", "3", "--frames", "2400",
            "--input", Path.Combine(dir, "chase.txt"), "--trace", Path.Combine(dir, "trace.jsonl"), "--record", replay);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return (dir, replay);
    }

    private static readonly Lazy<(string Dir, string Replay)> Chase = new(RecordChase);

    [Fact]
    public void A_recorded_scripted_run_replays_headless_to_the_same_trace_and_state()
    {
        var (recorded, replay) = Chase.Value;
        var dir = GameProcess.NewFolder();
        var run = GameProcess.Run("--headless", "--data-dir", dir, "--replay", replay, "--trace", Path.Combine(dir, "trace.jsonl"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        var difference = RunComparison.FirstDifference(Trace(recorded), Trace(dir));
        Assert.True(difference is null, $"the replay went apart from the run: {difference}");
        Assert.Contains(Trace(dir), l => l.Contains("\"name\":\"Thief\""));
        // Small: only what changed is kept, and it is compressed.
        Assert.InRange(new FileInfo(replay).Length, 100, 8 * 1024);
        // A replay plays in a folder of its own: the player's saves in --data-dir stay as they were.
        Assert.False(File.Exists(Path.Combine(dir, "progress.json")));
    }

    public static TheoryData<string> Spoilt() =>
        ["damaged", "truncated", "cut in its checksum", "cut before its checksum", "other format", "other version", "other scene list", "not a replay"];

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_replay_that_cannot_be_played_is_a_message_and_exit_code_2(string how)
    {
        var (_, replay) = Chase.Value;
        var dir = GameProcess.NewFolder();
        var bad = Path.Combine(dir, "bad.ctr");
        var bytes = File.ReadAllBytes(replay);
        File.WriteAllBytes(bad, how switch
        {
            "damaged" => Flip(bytes, bytes.Length / 2),
            "truncated" => bytes[..(bytes.Length * 2 / 3)],
            // All the frames are there, but the gzip stream's checksum and length are not.
            "cut in its checksum" => bytes[..^3],
            "cut before its checksum" => bytes[..^8],
            "other format" => Flip(bytes, 4),
            "other version" => Rewrite(bytes, otherVersion: true),
            "other scene list" => Rewrite(bytes, otherVersion: false),
            _ => Encoding.UTF8.GetBytes("{\"ints\":{}}"),
        });

        var run = GameProcess.Run("--headless", "--data-dir", dir, "--replay", bad, "--trace", Path.Combine(dir, "trace.jsonl"));
        Assert.Equal(2, run.ExitCode);
        var expected = how switch
        {
            "damaged" or "truncated" or "cut in its checksum" or "cut before its checksum" => "damaged or cut short",
            "other format" => "format",
            "other version" => "was made by CargoTown 0.0-other",
            "other scene list" => "another scene list",
            _ => "is not a CargoTown replay",
        };
        Assert.Contains(expected, run.Stderr);
        Assert.DoesNotContain("\"event\":\"quit\"", File.Exists(Path.Combine(dir, "trace.jsonl")) ? File.ReadAllText(Path.Combine(dir, "trace.jsonl")) : "");
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }

    // Unpacks the replay, changes its game version or its first scene's name, and packs it again
    // whole and sound: only what it says is wrong.
    private static byte[] Rewrite(byte[] bytes, bool otherVersion)
    {
        using var unpacked = new MemoryStream();
        using (var zip = new GZipStream(new MemoryStream(bytes, 5, bytes.Length - 5), CompressionMode.Decompress)) zip.CopyTo(unpacked);
        unpacked.Position = 0;
        var r = new BinaryReader(unpacked, Encoding.UTF8);
        var version = r.ReadString();
        var scenes = new string[r.ReadInt32()];
        for (var i = 0; i < scenes.Length; i++) scenes[i] = r.ReadString();
        var rest = r.ReadBytes((int)(unpacked.Length - unpacked.Position));
        if (otherVersion) version = "0.0-other";
        else scenes[0] = "Somewhere else";

        using var packed = new MemoryStream();
        packed.Write(bytes, 0, 5);
        using (var zip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
        {
            w.Write(version);
            w.Write(scenes.Length);
            foreach (var s in scenes) w.Write(s);
            w.Write(rest);
        }
        return packed.ToArray();
    }
}
