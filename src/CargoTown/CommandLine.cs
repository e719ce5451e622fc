/*
 * Turns the command line into one LaunchSettings and hands it to the caller's launch delegate,
 * whose result becomes the exit code. Run declares the options, attaches validators, parses, and
 * only then invokes; bad input is reported on the error writer and returns ExitCodes.BadInput
 * without launching. Checks of a single option live in validators, while those needing the
 * folders, the environment or two options together wait for the root action. The Try methods serve
 * twice, first to reject a word in a validator and later to convert it for the settings.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown;

/// <summary>The options of the executable, their help text and their checks.</summary>
internal static class CommandLine
{
    /// <summary>Parses <paramref name="args"/> and runs <paramref name="launch"/> with the result; returns the exit code.</summary>
    public static int Run(string[] args, Func<LaunchSettings, int> launch, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            HelpName = "DIR",
            Description = "Keep all of the game's files (saves, settings, log, crash reports) in DIR",
        };
        var headless = new Option<bool>("--headless") { Description = "No window, no sound; fixed frame time; as fast as the machine goes" };
        var fps = new Option<int>("--fps") { HelpName = "N", Description = "Frame rate of the fixed frame time", DefaultValueFactory = _ => 60 };
        // Without the option GetValue yields 0, the default of int, so the settings carry the same
        // Frames for no option and for an explicit 0. The same holds for --seed and --platform.
        var frames = new Option<int>("--frames") { HelpName = "N", Description = "Quit after N frames" };
        var scene = new Option<string>("--scene") { HelpName = "NAME", Description = "Start in scene NAME (or a build index) instead of build index 0" };
        var seed = new Option<int>("--seed") { HelpName = "N", Description = "Seed every random draw (repeatable runs)" };
        var platform = new Option<int>("--platform") { HelpName = "ID", Description = "Platform identifier the game sees (0 desktop, 11 phone)" };
        var input = new Option<string>("--input") { HelpName = "FILE", Description = "Play scripted input from FILE" };
        var trace = new Option<string>("--trace") { HelpName = "FILE", Description = "Write one JSON object per line: scene loads, store writes, saves, ad requests, quit" };
        var screenshot = new Option<string>("--screenshot") { HelpName = "FILE", Description = "With --frames in a window: save the last frame as PNG" };
        var recordAudio = new Option<string>("--record-audio")
        {
            HelpName = "FILE",
            Description = "Write the mix the game plays (48 kHz stereo, 32-bit float WAV) to FILE; headless runs mix it by the fixed frame time",
        };
        // ZeroOrOne lets the option stand alone, so three cases must be told apart: absent,
        // present without a word, and present with one. GetValue is null for the first two, which
        // is why Settings also asks GetResult whether the option was there at all.
        var autopilot = new Option<string>("--autopilot")
        {
            HelpName = "MODE",
            Arity = ArgumentArity.ZeroOrOne,
            Description = "The truck drives itself to the level's objectives. MODE drive (the default) sets its controls; "
                + "keys presses only the bound driving keys, as a person at a keyboard would: 0.2 s late, each press held at least 0.1 s; "
                + "pad moves the bound stick and triggers of a gamepad, 0.2 s late; "
                + "touch (with --platform 11) presses only the on-screen controls with fingers, 0.2 s late",
        };
        var traceHash = new Option<string>("--trace-hash")
        {
            HelpName = "WHAT",
            Arity = ArgumentArity.ZeroOrOne,
            Description = "With --trace: a hash of the simulation's state every frame; WHAT bodies adds each body's own hash "
                + "(compare two runs' traces to find the first frame, and the body, where they differ)",
        };
        var record = new Option<string>("--record")
        {
            HelpName = "FILE",
            Description = "Write a replay of this run, window or headless: all that it took from outside (input, frame times, focus, screen size) frame by frame",
        };
        var replay = new Option<string>("--replay")
        {
            HelpName = "FILE",
            Description = "Play a replay back, in a window or headless, to the same end; its scene, seed, options, saves and settings replace the command line's",
        };
        var uncapped = new Option<bool>("--uncapped") { Description = "In a window: no frame-rate cap and no vsync (for timing)" };
        // For the benchmark's reference drawing; not a player's option.
        var exportView = new Option<string>("--export-view") { HelpName = "FILE", Description = "With --frames in a window: write the main camera's draws of the last frame to FILE", Hidden = true };
        var writeIcon = new Option<string>("--write-icon") { HelpName = "DIR", Description = "Write the game's icon as cargotown-48/128/256.png and cargotown.ico into DIR and quit" };

        // The validators run inside root.Parse, so they have to be attached before it is called.
        // Strings that are paths or names get the blank check; the two options with an optional
        // word get their own validators below.
        FrameRate(fps);
        AtLeast(frames, 0);
        AtLeast(platform, 0);
        NotEmpty(dataDir);
        NotEmpty(scene);
        NotEmpty(input);
        NotEmpty(trace);
        NotEmpty(screenshot);
        NotEmpty(recordAudio);
        NotEmpty(writeIcon);
        NotEmpty(record);
        NotEmpty(replay);
        NotEmpty(exportView);
        // Without a word there is no token to judge and the check is skipped, as --trace-hash
        // alone is valid. With a word, TryStateTrace decides, so the validator and the later
        // conversion accept the same words.
        traceHash.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && !TryStateTrace(result.Tokens[0].Value, out _)) result.AddError($"--trace-hash takes frame or bodies, not '{result.Tokens[0].Value}'.");
        });
        // The error text comes from TryAutopilotMode, so a new mode needs its case and its mention
        // in the message there, and no change here.
        autopilot.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && !TryAutopilotMode(result.Tokens[0].Value, out _, out var why)) result.AddError(why);
        });

        // An option is recognised only if it is in this list: one that is declared but left out
        // would be reported as an unknown argument.
        var root = new RootCommand(Description)
        {
            dataDir, headless, fps, frames, scene, seed, platform, input, trace, screenshot, recordAudio, autopilot, traceHash, record, replay, uncapped, exportView, writeIcon,
        };
        // RootCommand brings its own version option, so it is looked up among the options and
        // given a new action instead of being declared a second time.
        foreach (var option in root.Options)
        {
            if (option is VersionOption version) version.Action = new PrintVersion();
        }
        root.SetAction(result =>
        {
            DesktopFolders folders;
            FaultInjection? fault;
            // Both calls can reject what the user supplied, for instance when DesktopFolders finds
            // no home folder and --data-dir is absent. Only argument and format errors are turned
            // into a one-line message and BadInput; other exceptions pass through this catch.
            try
            {
                folders = DesktopFolders.ForThisProcess(result.GetValue(dataDir));
                fault = FaultInjection.Parse(Environment.GetEnvironmentVariable(FaultInjection.Variable));
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                error.WriteLine($"cargotown: {e.Message}");
                return ExitCodes.BadInput;
            }
            var settings = Settings(result, folders, fault);
            // The fingers press the phone's on-screen controls; a desktop's HUD lays out none.
            if (settings.Autopilot && settings.AutopilotMode == AutopilotMode.Touch && settings.Platform is 0 or 7)
            {
                // This needs two options at once, so it is checked here and not in a validator.
                // Platform is 0 when not given, so a plain --autopilot touch ends here, while
                // --autopilot touch --platform 11 goes on to launch.
                error.WriteLine($"cargotown: --autopilot touch presses the on-screen controls of a phone, and platform {settings.Platform} is a desktop "
                    + "with no touch layout; add --platform 11.");
                return ExitCodes.BadInput;
            }
            return launch(settings);
        });
        // Values are looked up by the option objects captured from Run, not by name. It is called
        // from the root action, after parse errors have been ruled out, so the words for the
        // autopilot and the state trace have already passed their validators.
        LaunchSettings Settings(ParseResult result, DesktopFolders folders, FaultInjection? fault) => new()
        {
            DataDirectory = folders.Data,
            ConfigDirectory = folders.Config,
            StateDirectory = folders.State,
            WriteIconFolder = result.GetValue(writeIcon),
            Fault = fault,
            DataDirectoryGiven = result.GetValue(dataDir) is not null,
            Headless = result.GetValue(headless),
            Fps = result.GetValue(fps),
            Frames = result.GetValue(frames),
            Scene = result.GetValue(scene),
            Seed = result.GetValue(seed),
            Platform = result.GetValue(platform),
            InputPath = result.GetValue(input),
            TracePath = result.GetValue(trace),
            ScreenshotPath = result.GetValue(screenshot),
            RecordAudioPath = result.GetValue(recordAudio),
            Autopilot = result.GetResult(autopilot) is not null,
            RecordPath = result.GetValue(record),
            ReplayPath = result.GetValue(replay),
            Uncapped = result.GetValue(uncapped),
            ExportViewPath = result.GetValue(exportView),
            StateTrace = result.GetResult(traceHash) is null ? StateTraceDetail.None
                : TryStateTrace(result.GetValue(traceHash), out var detail) ? detail : StateTraceDetail.Frame,
            AutopilotMode = TryAutopilotMode(result.GetValue(autopilot), out var mode, out _) ? mode : AutopilotMode.Drive,
        };

        // Parsing collects errors but starts nothing; the action chosen here runs at Invoke.
        var parsed = root.Parse(args);
        // A request for help wins over errors, so --help beside a bad option still prints the help
        // text. Otherwise every error is listed, not just the first.
        if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"cargotown: {e.Message}");
            error.WriteLine("Run with --help to see the options.");
            return ExitCodes.BadInput;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// The folders named here repeat the defaults that DesktopFolders.Resolve builds outside
    /// Windows, so a change there must be made in this text too.
    /// </summary>
    private const string Description = """
        CargoTown — drive the truck through the city and deliver the cargo.

        Files: saves in $XDG_DATA_HOME/cargotown (else ~/.local/share/cargotown), settings in
        $XDG_CONFIG_HOME/cargotown (else ~/.config/cargotown), the log and crash reports in
        $XDG_STATE_HOME/cargotown (else ~/.local/state/cargotown); --data-dir DIR puts them all in DIR.
        """;

    /// <summary>--version: the game's name and version, on standard output.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the writer given to Run, which reaches this action through the invocation
            // configuration, so a caller can capture the version text.
            parseResult.InvocationConfiguration.Output.WriteLine($"CargoTown {GameVersion.Text}");
            return ExitCodes.Ok;
        }
    }

    /// <summary>The autopilot's mode for the word after --autopilot (none means drive); false with the reason for any other word.</summary>
    internal static bool TryStateTrace(string? word, out StateTraceDetail detail)
    {
        // Case and surrounding spaces are ignored, so " Bodies " counts as bodies. Null stands for
        // the option without a word and means Frame.
        detail = word?.Trim().ToLowerInvariant() switch
        {
            null or "frame" => StateTraceDetail.Frame,
            "bodies" => StateTraceDetail.Bodies,
            _ => StateTraceDetail.None,
        };
        // None doubles as the mark of an unknown word, so typing none is refused: tracing is
        // turned off by leaving the option out.
        return detail != StateTraceDetail.None;
    }

    internal static bool TryAutopilotMode(string? word, out AutopilotMode mode, out string why)
    {
        // Both out values are set first, so the cases change only what differs. After a failure
        // mode is still Drive, and callers must go by the returned bool.
        why = "";
        mode = AutopilotMode.Drive;
        switch (word?.Trim().ToLowerInvariant())
        {
            case null or "drive":
                return true;
            case "keys":
                mode = AutopilotMode.Keys;
                return true;
            case "pad":
                mode = AutopilotMode.Pad;
                return true;
            case "touch":
                mode = AutopilotMode.Touch;
                return true;
            default:
                why = $"--autopilot {word}: there is no such mode; the modes are drive, keys, pad and touch.";
                return false;
        }
    }

    /// <summary>
    /// The minimum itself is allowed: with 0, --frames 0 passes and --frames -1 is an error. No
    /// tokens means the option was not given a value, and there is nothing to compare.
    /// </summary>
    private static void AtLeast(Option<int> option, int minimum) => option.Validators.Add(result =>
    {
        // A value that is not a number is reported by the parser itself; only judge real numbers.
        if (result.Tokens.Count == 0 || !int.TryParse(result.Tokens[^1].Value, out var value)) return;
        if (value < minimum) result.AddError($"{option.Name} must be {minimum} or more (got {value}).");
    });

    /// <summary>The frame rates the game can keep: a frame never steps more than the clock's longest step (0.25 s).</summary>
    internal const int MinFps = 4, MaxFps = 1000;

    /// <summary>
    /// Both ends are allowed. At 4 frames a second a frame lasts 1/4 = 0.25 s, exactly the longest
    /// step; at 3 it would last about 0.33 s and the game would fall behind. MinFps must therefore
    /// change together with that longest step.
    /// </summary>
    private static void FrameRate(Option<int> option) => option.Validators.Add(result =>
    {
        if (result.Tokens.Count == 0 || !int.TryParse(result.Tokens[^1].Value, out var value)) return;
        if (value < MinFps || value > MaxFps)
        {
            result.AddError($"--fps must be from {MinFps} to {MaxFps} (got {value}): a frame steps the game by at most 0.25 s, so below {MinFps} the game would run slower than its clock.");
        }
    });

    /// <summary>
    /// Catches a value that is present but blank, such as --scene "" from an unset shell variable,
    /// before it is used as a path or name. An absent option has no tokens and passes, leaving its
    /// setting null.
    /// </summary>
    private static void NotEmpty(Option<string> option) => option.Validators.Add(result =>
    {
        if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value)) result.AddError($"{option.Name} needs a value.");
    });
}
