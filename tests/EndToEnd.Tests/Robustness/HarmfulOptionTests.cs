
namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// Options a player (or a script) can point at the wrong thing: the save itself, a device, a pipe,
/// a huge file, a frame rate the clock cannot keep. Each is exit code 2 with a message that names
/// the option, and the player's files are as they were; a trace that fails mid-run is switched off.
/// </summary>
public class HarmfulOptionTests
{
    private const string Progress = """{"ints":{"Level":3,"Earning":250},"texts":{}}""";
    private const string Settings = """{"music":0.3}""";

    public enum Target { Progress, Settings, Log, LinkToProgress, HardLinkToProgress, ProgressBackup }

    [Theory]
    [InlineData("--trace", Target.Progress)]
    [InlineData("--trace", Target.LinkToProgress)]
    [InlineData("--trace", Target.HardLinkToProgress)]
    [InlineData("--trace", Target.Log)]
    [InlineData("--trace", Target.ProgressBackup)]
    [InlineData("--screenshot", Target.Settings)]
    [InlineData("--screenshot", Target.LinkToProgress)]
    [InlineData("--input", Target.Progress)]
    [InlineData("--record-audio", Target.Progress)]
    [InlineData("--record-audio", Target.LinkToProgress)]
    public void An_option_naming_one_of_the_games_files_is_refused_and_the_file_kept(string option, Target target)
    {
        var dir = GameProcess.NewFolder();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var progress = Path.Combine(data, "progress.json");
        var settings = Path.Combine(data, "settings.json");
        var log = Path.Combine(data, "cargotown.log");
        var backup = Path.Combine(data, "progress.json.bad-20260101T000000Z");
        File.WriteAllText(progress, Progress);
        File.WriteAllText(settings, Settings);
        File.WriteAllText(log, "old log line\n");
        File.WriteAllText(backup, Progress);
        var path = target switch
        {
            Target.Progress => progress,
            Target.Settings => settings,
            Target.Log => log,
            Target.ProgressBackup => backup,
            Target.LinkToProgress => Path.Combine(dir, "innocent.jsonl"),
            _ => Path.Combine(dir, "also-innocent.jsonl"),
        };
        if (target == Target.LinkToProgress) File.CreateSymbolicLink(path, progress);
        if (target == Target.HardLinkToProgress) FaultyMachineTests.Exec("ln", progress, path);

        // No display: a screenshot option that slipped through would end at the display probe (1), not 2.
        string[] mode = option == "--screenshot" ? [] : ["--headless"];
        var r = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            [.. mode, "--frames", "30", "--scene", "Level_1", "--data-dir", data, option, path]);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{option} {path}: that is one of the game's own files", r.Stderr);
        Assert.Equal(Progress, File.ReadAllText(progress));
        Assert.Equal(Settings, File.ReadAllText(settings));
        Assert.Equal(Progress, File.ReadAllText(backup));
    }

    [Theory]
    [InlineData("--trace", "/dev/full")]
    [InlineData("--trace", "/dev/null")]
    [InlineData("--input", "/dev/zero")]
    [InlineData("--input", "/dev/urandom")]
    [InlineData("--input", "fifo")]
    [InlineData("--trace", "fifo")]
    [InlineData("--record-audio", "/dev/full")]
    [InlineData("--record-audio", "fifo")]
    public void A_device_or_pipe_is_refused_before_it_is_opened(string option, string path)
    {
        var dir = GameProcess.NewFolder();
        if (path == "fifo")
        {
            // Opening a pipe with no writer would wait for ever: the check must not open it.
            path = Path.Combine(dir, "pipe");
            FaultyMachineTests.Exec("mkfifo", path);
        }
        var r = GameProcess.Run("--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "data"), option, path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{option} {path}: that is not a plain file", r.Stderr);
    }

    [Fact]
    public void An_input_file_over_the_size_limit_is_refused_without_reading_it_whole()
    {
        var dir = GameProcess.NewFolder();
        var path = Path.Combine(dir, "huge.txt");
        // Valid lines all through: only the size is wrong with it.
        using (var w = new StreamWriter(path))
        {
            for (var i = 0; i < 200_000; i++) w.WriteLine("wait 1");
        }
        var r = GameProcess.Run("--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "data"), "--input", path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("huge.txt' is larger than 1 MB", r.Stderr);
    }

    [Theory]
    [InlineData("1", 2)]
    [InlineData("3", 2)]
    [InlineData("1001", 2)]
    [InlineData("4", 0)]
    [InlineData("1000", 0)]
    public void The_frame_rate_is_held_to_what_the_clock_can_step(string fps, int code)
    {
        var dir = GameProcess.NewFolder();
        var r = GameProcess.Run("--headless", "--frames", "3", "--data-dir", dir, "--fps", fps);
        Assert.True(r.ExitCode == code, r.Stderr);
        if (code == 2) Assert.Contains($"--fps must be from 4 to 1000 (got {fps})", r.Stderr);
        else Assert.DoesNotContain("--fps", r.Stderr);
    }

    /// <summary>The trace's disk is full from the first line: the run goes on to its end and still saves.</summary>
    [MountFact]
    public void A_trace_on_a_full_disk_turns_itself_off_with_one_warning_and_the_game_goes_on()
    {
        var dir = GameProcess.NewFolder();
        var full = Path.Combine(dir, "full");
        Directory.CreateDirectory(full);
        FaultyMachineTests.Exec("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", full);
        try
        {
            FaultyMachineTests.Exec("dd", "if=/dev/zero", $"of={Path.Combine(full, "filler")}", "bs=4k", "count=4");
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "progress.json"), """{"ints":{"Level":2},"texts":{}}""");
            var trace = Path.Combine(full, "t.jsonl");

            var r = GameProcess.Run("--headless", "--frames", "120", "--scene", "Level_1", "--data-dir", data, "--trace", trace);

            Assert.True(r.ExitCode == 0, r.Stderr);
            var warning = Assert.Single(r.Stderr.Split('\n'), l => l.Contains("trace"));
            Assert.StartsWith("[warn]", warning);
            Assert.Contains("the trace is off", warning);
            // The store's exit save still happened and kept the level the run was given.
            Assert.Contains("\"Level\": 2", File.ReadAllText(Path.Combine(data, "progress.json")));
        }
        finally
        {
            FaultyMachineTests.Exec("umount", "-l", full);
        }
    }
}
