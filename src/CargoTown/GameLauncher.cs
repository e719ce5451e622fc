using CargoTown.Engine.Automation;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Hosting;
using CargoTown.Engine.Input;
using CargoTown.Engine.Replay;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Storage;
using CargoTown.Game;
using CargoTown.Game.Shell;

namespace CargoTown;

/// <summary>
/// Builds a runtime from the launch settings, picks the host and runs it, with the log file in the
/// state folder. Problems with what we were asked to run (a script, a scene) end with exit code 2
/// and a message; anything else that escapes the game, on any thread, writes a crash report,
/// is traced as an error and ends with exit code 1.
/// </summary>
internal sealed class GameLauncher
{
    private readonly TextWriter _error;
    // The --record file and the game of this run, for the paths that end the process without
    // coming back through Run (an error on another thread, a signal's deadline, a lost display).
    private ReplayRecorder? _recorder;
    private GameRuntime? _runtime;

    public GameLauncher(TextWriter error) { _error = error; }

    public int Launch(LaunchSettings settings)
    {
        if (settings.WriteIconFolder is { } iconFolder) return WriteIcons(iconFolder);

        var log = new Log();
        using var logFile = new LogFile(settings.StateDirectory, $"CargoTown {GameVersion.Text} started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC", problems: _error);
        log.Sink = logFile;
        var graphics = new GraphicsInfo();
        GameRuntime? current = null;
        var crash = new CrashReporter(
            settings.StateDirectory,
            Environment.GetCommandLineArgs(),
            logFile.RecentLines,
            () => graphics.Summary ?? (settings.Headless ? "none (headless run)" : "not known (no window was open)"),
            () => current is { } r && r.Scenes.ActiveScene.BuildIndex >= 0
                ? $"scene \"{r.Scenes.ActiveScene.Name}\", frame {r.Time.FrameCount}"
                : null);

        // An error on any other thread ends the process; write the report first and leave with
        // the same code as an error on the main thread.
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            if (e.ExceptionObject is not Exception error) return;
            // The game's own state belongs to the main thread, which may be mid-frame.
            CloseReplays(game: false);
            Report(error, crash, logFile);
            Environment.Exit(ExitCodes.Crash);
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        using var signals = new StopSignals(log, () =>
        {
            CloseReplays(game: false);
            logFile.Flush(TimeSpan.FromSeconds(1));
        });
        try
        {
            var code = Run(settings, log, graphics, crash, logFile, r =>
            {
                current = r;
                signals.Attach(r);
            });
            // A run a signal ended says so in its code, whatever the host returned.
            return signals.ExitCode is { } stopped && code == ExitCodes.Ok ? stopped : code;
        }
        catch (Exception e)
        {
            // Something broke before the game's own catch could see it (building the runtime, say).
            return Report(e, crash, logFile);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
        }
    }

    private int Run(LaunchSettings settings, Log log, GraphicsInfo graphics, CrashReporter crash, LogFile logFile, Action<GameRuntime> started)
    {
        var refused = RefusedFile(settings);
        if (refused is not null) return Fail(refused);

        var replay = default(LoadedReplay);
        if (settings.ReplayPath is { } replayPath)
        {
            var problem = Replays.Load(replayPath, ref settings, out replay);
            if (problem is not null) return Fail(problem);
        }
        var startFiles = settings.RecordPath is null ? default : Replays.StartFiles(settings);
        InputScript? script = null;
        if (settings.InputPath is not null)
        {
            // Read the whole script before the first frame: a typo should fail at once, not after a long run.
            try { script = InputScript.Load(settings.InputPath); }
            catch (ScriptException e) { return Fail(e.Message); }
        }

        var unusable = CheckFiles(settings);
        if (unusable is not null) return Fail(unusable);
        using var running = ClaimDataFolder(settings.DataDirectory, log);

        if (settings.Headless && settings.ScreenshotPath is not null)
        {
            _error.WriteLine("cargotown: --screenshot needs a window; it is ignored with --headless.");
        }

        GameRuntime runtime;
        try
        {
            runtime = new GameRuntime(new RuntimeOptions
            {
                DataDirectory = settings.DataDirectory,
                ConfigDirectory = settings.ConfigDirectory,
                StateDirectory = settings.StateDirectory,
                Seed = settings.Seed,
                Platform = settings.Platform,
                TracePath = settings.TracePath,
                StateTrace = settings.StateTrace,
                Headless = settings.Headless,
                Autopilot = settings.Autopilot,
                AutopilotMode = settings.AutopilotMode,
                Replaying = settings.ReplayPath is not null,
                Log = log,
                BuildVersion = GameVersion.Text,
            }, GameBoot.CreateSceneSource(log));
        }
        catch (SceneLoadException e) { return Fail(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder or trace file we cannot write is a bad option, not a crash of the game.
            return Fail(e.Message);
        }
        started(runtime);
        runtime.Audio.RecordPath = settings.RecordAudioPath;
        if (settings.Headless && settings.RecordAudioPath is not null) runtime.Audio.UseMixer();

        try
        {
            GameBoot.Install(runtime);
            var problem = CheckScene(runtime, settings.Scene);
            if (problem is not null) return Fail(problem, runtime);

            if (replay.Player is not null && Replays.OtherSceneList(replay.Header, runtime) is { } other) return Fail(other, runtime);

            IInputSource? device = settings.Headless || replay.Player is not null ? null : new RaylibInputSource();
            IInputSource? scripted = script is null ? null : new ScriptPlayer(runtime, script);
            var outside = new List<IInputSource>(2);
            if (device is not null) outside.Add(device);
            if (scripted is not null) outside.Add(scripted);
            _runtime = runtime;
            if (replay.Player is { } player)
            {
                // The replay is the only input: someone at the keyboard does not change it.
                runtime.Input.DeviceSource = player;
                runtime.Feed = player;
            }
            else if (settings.RecordPath is { } recordPath)
            {
                ReplayRecorder recorder;
                try { recorder = new ReplayRecorder(recordPath, Replays.Header(settings, runtime, startFiles), outside.ToArray()); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return Fail($"--record {recordPath}: cannot write the replay: {e.Message}", runtime);
                }
                runtime.Input.DeviceSource = recorder;
                runtime.Feed = recorder;
                _recorder = recorder;
            }
            else if (outside.Count > 0)
            {
                // One outside source, devices first and then the script: the game's own level
                // replays record exactly this and, while one plays, keep it from the game.
                runtime.Input.DeviceSource = outside.Count == 1 ? outside[0] : new OutsideInput(outside.ToArray());
            }
            if (replay.Header?.Start is { } from)
            {
                // A level's replay starts part-way through its run: its first scene meets the
                // clock and the random draws that scene met then.
                Action<int>? once = null;
                once = _ =>
                {
                    runtime.Scenes.SceneLoading -= once;
                    from.Apply(runtime);
                };
                runtime.Scenes.SceneLoading += once;
            }
            if (settings.Fault is { } fault) Arm(runtime, fault);

            var hostOptions = new HostOptions
            {
                Fps = settings.Fps,
                Frames = settings.Frames,
                Uncapped = settings.Uncapped,
                ExportViewPath = settings.Headless ? null : settings.ExportViewPath,
                Replaying = replay.Player is not null,
                ScreenshotPath = settings.Headless ? null : settings.ScreenshotPath,
                DataDirectory = settings.DataDirectory,
                Graphics = graphics,
                Icons = settings.Headless ? null : WindowIcons(),
                CrashNotice = e => Notice(crash.Write(e)),
                DisplayLost = why =>
                {
                    CloseReplays();
                    Report(new IOException(why), crash, logFile);
                },
                // A window opens first and shows its loading card while the first scene is built.
                StartScene = settings.Headless ? null : () => runtime.Start(settings.Scene),
            };
            IHost host;
            if (settings.Headless) host = new HeadlessHost(hostOptions);
            else host = new WindowHost(hostOptions);

            if (settings.Headless) runtime.Start(settings.Scene);
            var code = host.Run(runtime);
            CloseReplays();
            runtime.Dispose();
            replay.Dispose();
            return code;
        }
        catch (ScriptException e) { return Fail(e.Message, runtime); }
        catch (SceneLoadException e) { return Fail(e.Message, runtime); }
        catch (Exception e)
        {
            CloseReplays();
            var code = Report(e, crash, logFile);
            return End(runtime, $"{e.GetType().Name}: {e.Message}", code);
        }
    }

    // Whatever ends the run, the --record file gets its last frame and its end, and the level
    // under way is kept as that level's last replay. Never lets a second error out: the run is
    // already ending, often because of a first one.
    private void CloseReplays(bool game = true)
    {
        try { _recorder?.Finish(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        if (game && _runtime is { } runtime)
        {
            try { GameBoot.Stopping(runtime); }
            catch (Exception e) { runtime.Log.Error($"Keeping the level's replay as the game stopped failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Writes the crash report, tells the player on the console where it is; returns the crash exit code.</summary>
    private int Report(Exception e, CrashReporter crash, LogFile logFile)
    {
        // The last lines must be in the file before the process goes; a stuck disk gets a second.
        logFile.Flush(TimeSpan.FromSeconds(1));
        var path = crash.Write(e);
        try
        {
            _error.WriteLine($"cargotown: the game stopped on an unexpected error: {e}");
            _error.WriteLine(path is null
                ? "cargotown: no crash report could be written (the state folder and the temporary folder both refused it)."
                : $"cargotown: a crash report was written to {path}");
        }
        catch (Exception)
        {
            // Standard error is gone too; the report and the exit code still tell.
        }
        return ExitCodes.Crash;
    }

    private static string Notice(string? path) => path is null
        ? "CargoTown stopped on an error.\nNo crash report could be written; the console has the details.\n\nPress any key to close."
        : $"CargoTown stopped on an error.\nA crash report was saved to:\n{path}\n\nPress any key to close.";

    private int WriteIcons(string folder)
    {
        try
        {
            foreach (var path in AppIcon.WriteFiles(folder)) Console.Out.WriteLine(path);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"--write-icon {folder}: {e.Message}");
        }
    }

    private static List<Texture2D> WindowIcons()
    {
        var icons = new List<Texture2D>(AppIcon.Sizes.Length);
        foreach (var size in AppIcon.Sizes) icons.Add(AppIcon.Draw(size));
        return icons;
    }

    private static void Arm(GameRuntime runtime, FaultInjection fault)
    {
        var armed = true;
        runtime.FrameSimulated += () =>
        {
            if (!armed || runtime.Time.FrameCount < fault.Frame) return;
            armed = false;
            if (!fault.OnThread) throw fault.MakeError();
            // The frame waits for the thread, so that its error (which ends the process) comes
            // at this frame and not at some moment after a short run has already finished.
            var thread = new Thread(() => throw fault.MakeError()) { IsBackground = true, Name = "injected fault" };
            thread.Start();
            thread.Join();
        };
    }

    /// <summary>
    /// Null when the folder and file the options name can be used, else why not, naming the
    /// option. A data folder chosen with --data-dir that cannot be made is a mistake to report; the
    /// default one failing (a read-only home) is not the player's doing, and the game then runs
    /// with its progress in memory, as the store says in the log.
    /// </summary>
    private static string? CheckFiles(LaunchSettings settings)
    {
        if (settings.DataDirectoryGiven)
        {
            try { Directory.CreateDirectory(settings.DataDirectory); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return $"--data-dir {settings.DataDirectory}: cannot use it as the data folder: {e.Message}";
            }
        }
        if (settings.TracePath is { } trace)
        {
            if (Directory.Exists(trace)) return $"--trace {trace}: that is a folder; give the name of the file to write.";
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(trace));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var probe = new FileStream(trace, FileMode.Create, FileAccess.Write);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return $"--trace {trace}: cannot write the trace file: {e.Message}";
            }
        }
        if (settings.RecordAudioPath is { } record)
        {
            if (Directory.Exists(record)) return $"--record-audio {record}: that is a folder; give the name of the WAV file to write.";
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(record));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var probe = new FileStream(record, FileMode.Create, FileAccess.Write);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return $"--record-audio {record}: cannot write the recording: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>Name of the lock a running copy holds in its data folder.</summary>
    public const string RunningLockName = "cargotown.lock";

    /// <summary>
    /// Holds the data folder's lock for the whole run. A second copy on the same folder plays on
    /// (both save, key by key, so neither loses a win) but says so once: a value both copies
    /// change, like the total earnings, ends as the one saved last.
    /// </summary>
    private static Engine.Storage.FileLock? ClaimDataFolder(string folder, Log log)
    {
        var path = Path.Combine(folder, RunningLockName);
        var held = Engine.Storage.FileLock.TryAcquire(path, TimeSpan.Zero);
        // A folder that refuses the file (read-only) is the store's to report, not a second copy.
        if (held is null && File.Exists(path))
        {
            log.Warning($"Another copy of CargoTown is running on the data folder {folder}. Both keep what they save, key by key; where both change the same value, the copy that saves last wins.");
        }
        return held;
    }

    /// <summary>Null when no option names a special file or one of the game's own, else why.</summary>
    private static string? RefusedFile(LaunchSettings settings)
    {
        (string Option, string? Path)[] named =
        [
            ("--input", settings.InputPath), ("--trace", settings.TracePath), ("--screenshot", settings.Headless ? null : settings.ScreenshotPath),
            ("--record", settings.RecordPath), ("--replay", settings.ReplayPath), ("--record-audio", settings.RecordAudioPath),
            ("--export-view", settings.Headless ? null : settings.ExportViewPath),
        ];
        foreach (var (option, path) in named)
        {
            if (path is not null && OptionFiles.Refusal(option, path, settings) is { } why) return why;
        }
        return null;
    }

    /// <summary>Null when <paramref name="scene"/> names a scene of the build list (or is a valid index), else why not.</summary>
    private static string? CheckScene(GameRuntime runtime, string? scene)
    {
        if (scene is null) return null;
        var count = runtime.Scenes.SceneCountInBuildSettings;
        if (int.TryParse(scene, out var index))
        {
            return index >= 0 && index < count ? null : $"--scene {scene}: there is no build index {index} (the build list has {count} scenes).";
        }
        return runtime.Scenes.IndexOf(scene) >= 0
            ? null
            : $"--scene: there is no scene '{scene}'. Scenes in the build list: {string.Join(", ", runtime.Scenes.BuildList)}.";
    }

    private int Fail(string message)
    {
        _error.WriteLine($"cargotown: {message}");
        return ExitCodes.BadInput;
    }

    private int Fail(string message, GameRuntime runtime)
    {
        _error.WriteLine($"cargotown: {message}");
        return End(runtime, message, ExitCodes.BadInput);
    }

    // A run that breaks off is traced as an error, with no quit line and no quit notice: the game
    // did not end, it was stopped.
    private static int End(GameRuntime runtime, string message, int code)
    {
        try
        {
            runtime.Trace.Error(message);
            runtime.Trace.Dispose();
            runtime.Audio.Dispose();
        }
        catch (Exception)
        {
            // Already failing; the exit code and the message on standard error carry the news.
        }
        return code;
    }
}
