using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The track file on its own: what is written is read back, a damaged or foreign file is refused
/// (and passed over with one log line by the folder's reader), and a pose between two samples is
/// the blend of the two.
/// </summary>
public sealed class RunTrackFileTests
{
    /// <summary>A short run: along x at 10 m/s for 3 s, turning a quarter round, with a stop and a life lost.</summary>
    internal static RunTrackFile Sample(string outcome = "TimeUp", int level = 4)
    {
        const int n = 31;
        var times = new float[n];
        var positions = new Vector3[n];
        var rotations = new Quaternion[n];
        for (var i = 0; i < n; i++)
        {
            times[i] = i * 0.1f;
            positions[i] = new Vector3(i, 0.05f, -3f);
            rotations[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f * i / (n - 1));
        }
        return new RunTrackFile
        {
            Level = level, Truck = 3, Outcome = outcome, Seconds = 3.04f,
            Times = times, Positions = positions, Rotations = rotations,
            Events = new[]
            {
                new RunEvent(RunEventKind.StopReached, 0.05f, new Vector3(0, 0, -3), "start"),
                new RunEvent(RunEventKind.StopLeft, 1.2f, new Vector3(12, 0, -3), "start", 1.15f),
                new RunEvent(RunEventKind.LifeLost, 2f, new Vector3(20, 0, -3)),
                new RunEvent(RunEventKind.TimeUp, 3f, new Vector3(30, 0, -3)),
            },
        };
    }

    private static byte[] Bytes(RunTrackFile track)
    {
        using var s = new MemoryStream();
        track.Write(s);
        return s.ToArray();
    }

    [Fact]
    public void What_is_written_is_read_back()
    {
        var track = Sample();
        var back = RunTrackFile.Read(Bytes(track));
        Assert.Equal((4, 3, "TimeUp", 3.04f), (back.Level, back.Truck, back.Outcome, back.Seconds));
        Assert.Equal(track.Times, back.Times);
        Assert.Equal(track.Positions, back.Positions);
        for (var i = 0; i < track.SampleCount; i++)
        {
            // Rotations are packed in shorts: a ten-thousandth is what they keep.
            Assert.True(MathF.Abs(Quaternion.Dot(track.Rotations[i], back.Rotations[i])) > 0.9999f, $"rotation {i}");
        }
        Assert.Equal(track.Events, back.Events);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage() => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "cut short", b => b[..(b.Length / 2)] },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 3] ^= 0x40; return c; } },
        { "last byte gone", b => b[..^1] },
        { "not a track", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; } },
        { "another version", b => { var c = (byte[])b.Clone(); c[4] = 99; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_and_passed_over_with_one_log_line(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(Bytes(Sample()));
        Assert.Throws<InvalidDataException>(() => RunTrackFile.Read(bytes));

        var dir = Directory.CreateTempSubdirectory("cargotown-track-").FullName;
        try
        {
            var path = RunTracks.BestPath(dir, 4);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            var lines = new List<string>();
            var log = new Log { Output = TextWriter.Null };
            log.Written += (level, message) => { if (level >= LogLevel.Warning) lines.Add(message); };
            Assert.Null(RunTracks.Load(path, log));
            Assert.True(lines.Count == 1 && lines[0].Contains(path), $"{what}: {string.Join(" | ", lines)}");
            // No track at all is no news: nothing to say.
            lines.Clear();
            Assert.Null(RunTracks.Load(RunTracks.LastPath(dir, 4), log));
            Assert.Empty(lines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Saving_replaces_the_file_whole_in_the_replays_folder()
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-track-").FullName;
        try
        {
            var log = new Log { Output = TextWriter.Null };
            var path = RunTracks.LastPath(dir, 7);
            Assert.Equal(Path.Combine(dir, "replays", "level-7-last.track"), path);
            Assert.True(RunTracks.Save(path, Sample(level: 7), log));
            Assert.True(RunTracks.Save(path, Sample("Crash", level: 7), log));
            Assert.Equal("Crash", RunTracks.Load(path, log)!.Outcome);
            // Only the file itself is left: no temporary file beside it.
            Assert.Equal(new[] { path }, Directory.GetFiles(Path.Combine(dir, "replays")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public static TheoryData<float, float, float> Poses() => new()
    {
        // level time, expected x, expected turn in degrees
        { -1f, 0f, 0f },       // before the first sample: the first
        { 0.05f, 0.5f, 1.5f },  // half way between the first two
        { 1.52f, 15.2f, 45.6f },
        { 3f, 30f, 90f },      // the last
        { 50f, 30f, 90f },     // after the last: stays there
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_pose_between_two_samples_is_their_blend(float t, float x, float degrees)
    {
        var track = Sample();
        // The cursor may come from anywhere: far ahead, or from the start.
        foreach (var start in new[] { 0, 25 })
        {
            var cursor = start;
            track.PoseAt(t, ref cursor, out var position, out var rotation);
            Assert.Equal(x, position.X, 3);
            var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(rotation.W), 0f, 1f)) * 180f / MathF.PI;
            Assert.Equal(degrees, turned, 1);
        }
    }
}
