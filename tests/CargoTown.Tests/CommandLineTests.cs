/*
 * Runs the command line parser in-process and checks its exit code, its two output writers and the
 * settings it passes to a launch callback. Most tests go through a helper that appends a temporary
 * data folder to the arguments and records the settings instead of starting anything. A test that
 * needs a bare argument list or another callback calls the parser directly. xUnit builds a new
 * instance for each test case, so the writers, the folder and the recorded settings start fresh
 * every time.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Tests;

/// <summary>
/// The command line read into launch settings without starting a game: what each option sets,
/// what is refused (exit code 2, a message naming the option, and no launch), and the options
/// that answer and quit.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _error = new();
    /// <summary>
    /// Stays null until the parser calls the launch callback, so a null here after a run proves
    /// that nothing was launched.
    /// </summary>
    private LaunchSettings? _launched;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The data folder goes after the caller's arguments, so no command line sent through here
    /// holds a single option. The callback returns 0, so any other exit code comes from the parser
    /// itself.
    /// </summary>
    private int Parse(params string[] args) =>
        CommandLine.Run([.. args, "--data-dir", _data.Path], settings =>
        {
            _launched = settings;
            return 0;
        }, _out, _error);

    private LaunchSettings Launched(params string[] args)
    {
        var code = Parse(args);
        // The parser's error text goes into the failure message, so a refused option shows its
        // reason in the test report.
        Assert.True(code == 0, $"exit {code}: {_error}");
        // Fails on null as well, which catches a run that exits with 0 without ever calling the
        // callback.
        return Assert.IsType<LaunchSettings>(_launched);
    }

    [Fact]
    public void No_options_launch_a_window_at_sixty_frames_a_second_with_every_folder_in_the_data_dir()
    {
        var s = Launched();
        Assert.Equal((false, 60, 0, null, 0, 0, false), (s.Headless, s.Fps, s.Frames, s.Scene, s.Seed, s.Platform, s.Autopilot));
        Assert.Equal((StateTraceDetail.None, AutopilotMode.Drive), (s.StateTrace, s.AutopilotMode));
        Assert.True(s.DataDirectoryGiven);
        // The one --data-dir that the helper appends has to supply the data, config and state
        // folders alike.
        Assert.Equal([_data.Path, _data.Path, _data.Path], new[] { s.DataDirectory, s.ConfigDirectory, s.StateDirectory });
        Assert.Equal("", _error.ToString());
    }

    /// <summary>
    /// Each row holds the arguments, the property to read and its expected value. Values are
    /// compared boxed, so their type must match the property's: an int property needs an int here.
    /// The touch row also names platform 11, because touch without it is refused.
    /// </summary>
    public static TheoryData<string[], string, object> Settings => new()
    {
        { ["--headless"], nameof(LaunchSettings.Headless), true },
        { ["--fps", "4"], nameof(LaunchSettings.Fps), 4 },
        { ["--fps", "1000"], nameof(LaunchSettings.Fps), 1000 },
        { ["--frames", "37"], nameof(LaunchSettings.Frames), 37 },
        { ["--scene", "Level_3"], nameof(LaunchSettings.Scene), "Level_3" },
        { ["--seed", "-5"], nameof(LaunchSettings.Seed), -5 },
        { ["--platform", "11"], nameof(LaunchSettings.Platform), 11 },
        { ["--trace", "t.jsonl"], nameof(LaunchSettings.TracePath), "t.jsonl" },
        { ["--input", "keys.txt"], nameof(LaunchSettings.InputPath), "keys.txt" },
        { ["--screenshot", "a.png"], nameof(LaunchSettings.ScreenshotPath), "a.png" },
        { ["--record-audio", "mix.wav"], nameof(LaunchSettings.RecordAudioPath), "mix.wav" },
        { ["--record", "r.ctr"], nameof(LaunchSettings.RecordPath), "r.ctr" },
        { ["--replay", "r.ctr"], nameof(LaunchSettings.ReplayPath), "r.ctr" },
        { ["--write-icon", "icons"], nameof(LaunchSettings.WriteIconFolder), "icons" },
        { ["--uncapped"], nameof(LaunchSettings.Uncapped), true },
        { ["--trace-hash"], nameof(LaunchSettings.StateTrace), StateTraceDetail.Frame },
        { ["--trace-hash", "bodies"], nameof(LaunchSettings.StateTrace), StateTraceDetail.Bodies },
        { ["--trace-hash", "FRAME"], nameof(LaunchSettings.StateTrace), StateTraceDetail.Frame },
        { ["--autopilot"], nameof(LaunchSettings.AutopilotMode), AutopilotMode.Drive },
        { ["--autopilot", "keys"], nameof(LaunchSettings.AutopilotMode), AutopilotMode.Keys },
        { ["--autopilot", "pad"], nameof(LaunchSettings.AutopilotMode), AutopilotMode.Pad },
        { ["--autopilot", "touch", "--platform", "11"], nameof(LaunchSettings.AutopilotMode), AutopilotMode.Touch },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Each_option_sets_its_own_setting(string[] args, string setting, object expected)
    {
        var launched = Launched(args);
        // The property is looked up by name, so a row must name a public property of the settings.
        // Plain --autopilot expects Drive, which is also the mode with no options, so only the
        // autopilot flag checked below shows that the option took effect.
        Assert.Equal(expected, typeof(LaunchSettings).GetProperty(setting)!.GetValue(launched));
        // --autopilot with or without a mode turns the autopilot on; nothing else does.
        Assert.Equal(args[0] == "--autopilot", launched.Autopilot);
    }

    /// <summary>
    /// Each row pairs bad arguments with a fragment the error text must contain. The frame rates 3
    /// and 1001 lie just outside the limits 4 and 1000, which the settings rows above accept.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--fps", "3" }, "--fps must be from 4 to 1000 (got 3)")]
    [InlineData(new[] { "--fps", "1001" }, "--fps must be from 4 to 1000 (got 1001)")]
    [InlineData(new[] { "--fps", "fast" }, "fast")]
    [InlineData(new[] { "--frames", "-1" }, "--frames must be 0 or more (got -1)")]
    [InlineData(new[] { "--platform", "-2" }, "--platform must be 0 or more (got -2)")]
    [InlineData(new[] { "--scene", " " }, "--scene needs a value")]
    [InlineData(new[] { "--trace", "" }, "--trace needs a value")]
    [InlineData(new[] { "--trace-hash", "cars" }, "--trace-hash takes frame or bodies, not 'cars'")]
    [InlineData(new[] { "--autopilot", "fly" }, "--autopilot fly: there is no such mode")]
    [InlineData(new[] { "--autopilot", "touch" }, "add --platform 11")]
    [InlineData(new[] { "--autopilot", "touch", "--platform", "7" }, "platform 7 is a desktop")]
    public void A_bad_option_is_exit_code_2_and_a_message_naming_it_and_nothing_launches(string[] args, string said)
    {
        var code = Parse(args);
        Assert.Equal(2, code);
        Assert.Contains(said, _error.ToString());
        Assert.Null(_launched);
    }

    [Fact]
    public void Version_prints_the_name_and_version_and_launches_nothing()
    {
        // --version stands alone: with other options it is a mistake, not a version.
        Assert.Equal(0, CommandLine.Run(["--version"], _ => throw new InvalidOperationException("launched"), _out, _error));
        // Trimmed because the printed text may end in a line break.
        Assert.Equal($"CargoTown {GameVersion.Text}", _out.ToString().Trim());
        Assert.Null(_launched);
    }

    [Fact]
    public void Version_with_other_options_is_refused()
    {
        // The helper adds --data-dir, and that is the other option that makes --version refused
        // here.
        Assert.Equal(2, Parse("--version"));
        Assert.Contains("--version", _error.ToString());
        Assert.Null(_launched);
    }

    [Fact]
    public void Help_lists_the_options_and_launches_nothing()
    {
        // Unlike --version, --help is accepted alongside the --data-dir that the helper adds.
        Assert.Equal(0, Parse("--help"));
        foreach (var option in new[] { "--data-dir", "--headless", "--fps", "--frames", "--replay", "--autopilot", "--write-icon" })
        {
            Assert.Contains(option, _out.ToString());
        }
        // The bench's hidden option is not a player's.
        Assert.DoesNotContain("--export-view", _out.ToString());
        Assert.Null(_launched);
    }

    [Fact]
    public void The_launchs_own_exit_code_is_the_programs()
    {
        // Calls the parser directly because the helper's callback can only return 0. The 7 differs
        // from both 0 and the refusal code 2, so it can only have come from the callback.
        Assert.Equal(7, CommandLine.Run(["--headless", "--data-dir", _data.Path], _ => 7, _out, _error));
    }
}
