using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Hosting;
using CargoTown.Engine.Input;
using CargoTown.Game;

namespace CargoTown;

/// <summary>
/// Builds a runtime from the launch settings, picks the host and runs it. Problems with what we
/// were asked to run (a script, a scene) end with exit code 2 and a message; anything else that
/// escapes the game is traced as an error and ends with exit code 1.
/// </summary>
internal sealed class GameLauncher
{
    private readonly TextWriter _error;

    public GameLauncher(TextWriter error) { _error = error; }

    public int Launch(LaunchSettings settings)
    {
        InputScript? script = null;
        if (settings.InputPath is not null)
        {
            // Read the whole script before the first frame: a typo should fail at once, not after a long run.
            try { script = InputScript.Load(settings.InputPath); }
            catch (ScriptException e) { return Fail(e.Message); }
        }

        var unusable = CheckFiles(settings);
        if (unusable is not null) return Fail(unusable);

        if (settings.Headless && settings.ScreenshotPath is not null)
        {
            _error.WriteLine("cargotown: --screenshot needs a window; it is ignored with --headless.");
        }

        var log = new Log();
        GameRuntime runtime;
        try
        {
            runtime = new GameRuntime(new RuntimeOptions
            {
                DataDirectory = settings.DataDirectory,
                Seed = settings.Seed,
                Platform = settings.Platform,
                TracePath = settings.TracePath,
                Headless = settings.Headless,
                Autopilot = settings.Autopilot,
                Log = log,
            }, GameBoot.CreateSceneSource(log));
        }
        catch (SceneLoadException e) { return Fail(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder or trace file we cannot write is a bad option, not a crash of the game.
            return Fail(e.Message);
        }

        try
        {
            GameBoot.Install(runtime);
            var problem = CheckScene(runtime, settings.Scene);
            if (problem is not null) return Fail(problem, runtime);

            TruckTrace.Attach(runtime);
            if (script is not null) runtime.Input.AddSource(new ScriptPlayer(runtime, script));

            var hostOptions = new HostOptions
            {
                Fps = settings.Fps,
                Frames = settings.Frames,
                ScreenshotPath = settings.Headless ? null : settings.ScreenshotPath,
                DataDirectory = settings.DataDirectory,
            };
            IHost host;
            if (settings.Headless) host = new HeadlessHost(hostOptions);
            else
            {
                runtime.Input.DeviceSource = new RaylibInputSource();
                host = new WindowHost(hostOptions);
            }

            runtime.Start(settings.Scene);
            var code = host.Run(runtime);
            runtime.Dispose();
            return code;
        }
        catch (ScriptException e) { return Fail(e.Message, runtime); }
        catch (SceneLoadException e) { return Fail(e.Message, runtime); }
        catch (Exception e)
        {
            _error.WriteLine($"cargotown: the game stopped on an unexpected error: {e}");
            return End(runtime, $"{e.GetType().Name}: {e.Message}", ExitCodes.Crash);
        }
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
