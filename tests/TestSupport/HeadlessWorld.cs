using System.Globalization;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.TestSupport;

/// <summary>
/// A headless runtime in a data folder of its own (made here, removed on dispose) over the scenes a
/// test hands in — the real scene files or <see cref="CodeScenes"/> — with input held by the test
/// in <see cref="Hand"/> and every log line kept in <see cref="Messages"/>. Frames are the fixed
/// frame time of <see cref="WorldSetup.Fps"/>.
/// </summary>
public class HeadlessWorld : IDisposable
{
    private readonly TempFolder _folder;
    private readonly List<(LogLevel Level, string Text)> _logged = new();
    private bool _stopped;

    public HeadlessWorld(ISceneSource scenes, WorldSetup? setup = null)
    {
        Setup = setup ?? new WorldSetup();
        FrameTime = 1f / Setup.Fps;
        _folder = new TempFolder("cargotown-world-");
        DataDirectory = _folder["data"];
        Directory.CreateDirectory(DataDirectory);
        if (Setup.Progress is { } progress) File.WriteAllText(StorePath, progress);
        TracePath = Setup.Trace ? _folder["trace.jsonl"] : null;
        Log = new Log { Output = TextWriter.Null, MinimumLevel = Setup.LogLevel };
        Log.Written += (level, message) =>
        {
            lock (Messages)
            {
                Messages.Add($"{level}: {message}");
                _logged.Add((level, message));
            }
        };
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = DataDirectory,
            ConfigDirectory = Setup.ConfigDirectory,
            Platform = Setup.Platform,
            ScreenWidth = Setup.Width,
            ScreenHeight = Setup.Height,
            Seed = Setup.Seed,
            BuildVersion = Setup.BuildVersion,
            Autopilot = Setup.Autopilot,
            AutopilotMode = Setup.AutopilotMode,
            TracePath = TracePath,
            Log = Log,
        }, scenes);
        try
        {
            Setup.Install?.Invoke(Runtime);
            Runtime.Input.AddSource(Hand);
            if (Setup.Level is { } level) Runtime.Store.SetInt("Level", level);
            Setup.BeforeStart?.Invoke(Runtime);
            if (!Setup.Start) return;
            if (Setup.Scene is null) Runtime.Start();
            else Runtime.Start(Setup.Scene);
        }
        catch
        {
            // Not Dispose: a derived world's own fields are not set yet.
            Stop();
            _folder.Dispose();
            throw;
        }
    }

    public WorldSetup Setup { get; }

    public GameRuntime Runtime { get; }

    public Log Log { get; }

    /// <summary>The log's lines as "Level: message", oldest first.</summary>
    public List<string> Messages { get; } = new();

    /// <summary>The text of the log's lines of <paramref name="atLeast"/> or above, oldest first, from the runtime's very start.</summary>
    public List<string> Logged(LogLevel atLeast = LogLevel.Debug)
    {
        var lines = new List<string>();
        lock (Messages)
        {
            foreach (var (level, text) in _logged)
            {
                if (level >= atLeast) lines.Add(text);
            }
        }
        return lines;
    }

    public string DataDirectory { get; }

    public string? TracePath { get; }

    /// <summary>The progress store's file in the data folder.</summary>
    public string StorePath => System.IO.Path.Combine(DataDirectory, "progress.json");

    /// <summary>Keys, pointer, fingers and pad as the test holds them.</summary>
    public HeldInput Hand { get; } = new();

    /// <summary>The fixed frame time in seconds.</summary>
    public float FrameTime { get; }

    public Scene Scene => Runtime.Scenes.ActiveScene;

    public string SceneName => Scene.Name;

    /// <summary>The first <typeparamref name="T"/> in the active scene, active or not.</summary>
    public T Component<T>() where T : Component
    {
        T? found = null;
        Scene.Walk(go => found ??= go.GetComponent<T>());
        return found ?? throw new InvalidOperationException($"No {typeof(T).Name} in {Scene}.");
    }

    /// <summary>An object of the active (or the persistent) scene by its path from the root, "Hud Camera/Hud".</summary>
    public GameObject At(string path) =>
        Scene.FindPath(path) ?? Runtime.Scenes.Persistent.FindPath(path)
        ?? throw new InvalidOperationException($"No object at '{path}' in {Scene}.");

    public void Run(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each instead of the fixed frame time.</summary>
    public void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(dt);
    }

    /// <summary>Runs frames that <paramref name="draw"/> draws (a recording or a counting pass).</summary>
    public void Run(int frames, IDrawPass? draw)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(FrameTime, draw);
    }

    /// <summary>Runs for <paramref name="seconds"/> of game time, rounded to whole frames.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / FrameTime));

    /// <summary>
    /// Runs frame by frame until <paramref name="done"/> holds after a frame, and returns how many
    /// frames that took. Past <paramref name="seconds"/> of game time it throws, saying what it
    /// waited for and, from <paramref name="seen"/>, what it saw last.
    /// </summary>
    public int RunUntil(Func<bool> done, string waitingFor, Func<string>? seen = null, float seconds = 60f)
    {
        var most = Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime));
        for (var frame = 1; frame <= most; frame++)
        {
            Run();
            if (done()) return frame;
        }
        throw WaitFailedException.For(waitingFor,
            string.Create(CultureInfo.InvariantCulture, $"{most * FrameTime:0.##} s of game time ({most} frames) in {Scene.Name}"), seen?.Invoke());
    }

    /// <summary>
    /// Plays an input script (one command a line, as <c>--input</c> takes them) to its end beside
    /// the test's own hand, then runs <paramref name="after"/> more frames.
    /// </summary>
    public void Play(string script, int after = 0)
    {
        var player = new Engine.Automation.ScriptPlayer(Runtime, Engine.Automation.InputScript.Parse(script, "test script"));
        Runtime.Input.AddSource(player);
        try
        {
            while (!player.IsFinished) Run();
        }
        finally
        {
            Runtime.Input.RemoveSource(player);
        }
        Run(after);
    }

    /// <summary>Holds <paramref name="key"/> for one frame and lets go on the next.</summary>
    public void Tap(Engine.Input.KeyCode key)
    {
        Hand.Keys.Add(key);
        Run();
        Hand.Keys.Remove(key);
        Run();
    }

    /// <summary>The trace lines written so far; the trace stays open.</summary>
    public List<string> TraceLines() =>
        TracePath is null ? throw new InvalidOperationException("This world writes no trace; set WorldSetup.Trace.") : TraceFile.Lines(TracePath);

    /// <summary>Ends the run as the program does at exit (the quit notice, the store's flush, the last trace line); the files stay until dispose.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        Runtime?.Dispose();
    }

    public virtual void Dispose()
    {
        Stop();
        _folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
