using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests.Robustness;

/// <summary>
/// The real game, headless, with a <see cref="Monkey"/> at the controls: started in one scene of
/// the build list and left to wander wherever its presses take it. Now and then the window loses
/// focus, the application is paused and resumed, or the screen changes shape. When the game quits
/// (the exit dialog's yes) the next launch starts on the same data folder, as a player would
/// start it again. Every error-level log line and every exception out of a frame is collected
/// with the frame, scene and seed it happened at.
/// </summary>
internal sealed class MonkeyRun : IDisposable
{
    public const int Fps = 60;

    /// <summary>Frames the monkey may spend outside the scene it was started in before it is taken back.</summary>
    public const int AwayLimit = 20 * Fps;

    // Shapes from 4:3 to 21:9, the design screens among them.
    private static readonly (int W, int H)[] Shapes = { (1280, 720), (800, 480), (960, 640), (1024, 768), (2560, 1080), (640, 480) };

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-monkey-").FullName;
    private readonly int _seed;
    private readonly int _platform;
    private readonly Random _chaos;
    private GameRuntime? _runtime;
    private Monkey? _monkey;
    private int _frame;
    private int _unfocused;
    private int _away;
    private int _earlierPresses;

    public MonkeyRun(int seed, int platform, IDictionary<string, int>? ints = null)
    {
        _seed = seed;
        _platform = platform;
        _chaos = new Random(seed ^ 0x5eed);
        if (ints is not null)
        {
            File.WriteAllText(Path.Combine(_dataDir, "progress.json"),
                JsonSerializer.Serialize(new { ints, texts = new Dictionary<string, string>() }));
        }
    }

    /// <summary>Error lines and exceptions, each with where it happened; empty when the game held up.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>Distinct warnings, for a look at what the monkey ran into.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Every scene the monkey reached, in the order it first reached it.</summary>
    public List<string> Visited { get; } = new();

    public int Launches { get; private set; }

    /// <summary>When true, about one frame in a hundred lasts 0.1 to 1 s instead of 1/60 s.</summary>
    public bool Hitches { get; init; }
    /// <summary>Presses and drags over all launches.</summary>
    public int Presses => _earlierPresses + (_monkey is null ? 0 : _monkey.Presses + _monkey.Drags);

    /// <summary>Plays <paramref name="frames"/> frames from <paramref name="scene"/>; stops at the first exception.</summary>
    public void Play(string scene, int frames)
    {
        Launch(scene);
        for (var i = 0; i < frames && Faults.Count == 0; i++)
        {
            var runtime = _runtime!;
            try
            {
                Disturb(runtime);
                // A window's frames are not all alike: now and then one takes far longer (the window
                // was dragged, the machine was busy), and the game gets that whole time at once.
                var dt = Hitches && _chaos.NextDouble() < 0.01 ? (float)(0.1 + _chaos.NextDouble() * 0.9) : 1f / Fps;
                runtime.RunFrame(dt);
                _frame++;
                // Wandering is allowed, but the scene under test gets most of the minutes.
                if (scene is not null && runtime.Scenes.ActiveScene.Name != scene && !runtime.Scenes.IsLoadPending)
                {
                    if (++_away >= AwayLimit) { _away = 0; runtime.Scenes.LoadScene(scene); }
                }
                else _away = 0;
                if (runtime.QuitRequested)
                {
                    runtime.Dispose();
                    _runtime = null;
                    Launch(null);
                }
            }
            catch (Exception e)
            {
                Faults.Add($"frame {_frame} in '{runtime.Scenes.ActiveScene.Name}' (seed {_seed}, platform {_platform}): {e}");
            }
        }
        try { _runtime?.Dispose(); }
        catch (Exception e) { Faults.Add($"at shutdown in '{_runtime?.Scenes.ActiveScene.Name}' (seed {_seed}): {e}"); }
        _runtime = null;
    }

    private void Launch(string? scene)
    {
        Launches++;
        _unfocused = 0;
        if (_monkey is not null) _earlierPresses += _monkey.Presses + _monkey.Drags;
        var log = new Log { Output = TextWriter.Null };
        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dataDir,
            Seed = _seed + Launches,
            Platform = _platform,
            Headless = true,
            Log = log,
        }, GameBoot.CreateSceneSource(log));
        log.Written += (level, message) =>
        {
            if (level == LogLevel.Warning && !Warnings.Contains(message)) Warnings.Add(message);
            if (level >= LogLevel.Error) Faults.Add($"frame {_frame} in '{runtime.Scenes.ActiveScene?.Name}' (seed {_seed}, platform {_platform}): error logged: {message}");
        };
        GameBoot.Install(runtime);
        runtime.Audio.UseBackend(new ClipRecorder());
        runtime.Scenes.SceneLoaded += s => { if (!Visited.Contains(s.Name)) Visited.Add(s.Name); };
        _monkey = new Monkey(runtime, _seed * 7919 + Launches);
        runtime.Input.AddSource(_monkey);
        _runtime = runtime;
        runtime.Start(scene);
    }

    // What the desktop does to a game besides input: focus comes and goes, the application is
    // sent to the background and back, the window is resized.
    private void Disturb(GameRuntime runtime)
    {
        if (_unfocused > 0)
        {
            if (--_unfocused == 0)
            {
                _monkey!.Idle = false;
                runtime.NotifyFocus(true);
            }
            return;
        }
        var roll = _chaos.NextDouble();
        if (roll < 0.002)
        {
            // An unfocused window gets no input until the player comes back to it.
            runtime.NotifyFocus(false);
            _monkey!.Release();
            _monkey.Idle = true;
            _unfocused = _chaos.Next(1, 90);
        }
        else if (roll < 0.003)
        {
            runtime.NotifyPause(true);
            runtime.NotifyPause(false);
        }
        else if (roll < 0.004)
        {
            var (w, h) = Shapes[_chaos.Next(Shapes.Length)];
            runtime.Screen.Resize(w, h);
        }
    }

    public void Dispose()
    {
        try { _runtime?.Dispose(); } catch (Exception) { /* already reported by Play */ }
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
