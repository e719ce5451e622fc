using System.Text.Json;
using CargoTown.Engine.Automation;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests.Menus;

/// <summary>
/// The level selection and the result screen share process-wide state with any level played in
/// the same process (the rate-us counters): their tests run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RateUsCountersCollection
{
    public const string Name = "Rate-us counters";
}

/// <summary>
/// A headless run of the game's real scene files, as the executable makes it: a data folder whose
/// progress file is written before the run (as a previous session would have left it), a trace
/// file, an input script played like the automation contract plays it, and a record of the
/// sounds started.
/// </summary>
public sealed class LevelsAndResultRun : IDisposable
{
    private readonly string _dataDir;
    private readonly string _tracePath;
    private bool _disposed;

    public LevelsAndResultRun(string scene, IDictionary<string, int>? ints = null, IDictionary<string, string>? texts = null,
        int width = 1280, int height = 720, int platform = 0)
    {
        _dataDir = Directory.CreateTempSubdirectory("cargotown-menus-").FullName;
        _tracePath = Path.Combine(_dataDir, "trace.jsonl");
        if (ints is not null || texts is not null)
        {
            var file = new Dictionary<string, object>
            {
                ["ints"] = ints ?? new Dictionary<string, int>(),
                ["texts"] = texts ?? new Dictionary<string, string>(),
            };
            File.WriteAllText(StorePath, JsonSerializer.Serialize(file));
        }
        Log = new Log { Output = TextWriter.Null };
        Log.Written += (level, message) => { if (level >= LogLevel.Error) Errors.Add(message); };
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dataDir,
            TracePath = _tracePath,
            ScreenWidth = width,
            ScreenHeight = height,
            Platform = platform,
            Log = Log,
        }, GameBoot.CreateSceneSource(Log));
        GameBoot.Install(Runtime);
        Runtime.Audio.UseBackend(Sounds);
        Runtime.Start(scene);
        Runtime.Scenes.SceneLoaded += s => Loads.Add(s.Name);
    }

    public GameRuntime Runtime { get; }
    public Log Log { get; }
    public List<string> Errors { get; } = new();

    /// <summary>Names of the scenes loaded after the first, in order.</summary>
    public List<string> Loads { get; } = new();

    public ClipRecorder Sounds { get; } = new();

    public string StorePath => Path.Combine(_dataDir, "progress.json");

    public string SceneName => Runtime.Scenes.ActiveScene.Name;

    public GameObject Object(string path) =>
        Runtime.Scenes.ActiveScene.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}' in {SceneName}");

    public T Component<T>() where T : Component
    {
        T? found = null;
        Runtime.Scenes.ActiveScene.Walk(go => found ??= go.GetComponent<T>());
        return found ?? throw new InvalidOperationException($"no {typeof(T).Name} in {SceneName}");
    }

    public int Int(string key) => Runtime.Store.GetInt(key);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame(1f / 60f);
    }

    /// <summary>Plays an input script (the automation contract's commands) to its end, then runs <paramref name="after"/> more frames.</summary>
    public void Play(string script, int after = 0)
    {
        var player = new ScriptPlayer(Runtime, InputScript.Parse(script, "test script"));
        Runtime.Input.AddSource(player);
        try
        {
            while (!player.IsFinished) Runtime.RunFrame(1f / 60f);
        }
        finally
        {
            Runtime.Input.RemoveSource(player);
        }
        Frames(after);
    }

    /// <summary>The progress file as it is on disk now.</summary>
    public JsonDocument StoreOnDisk() => JsonDocument.Parse(File.ReadAllText(StorePath));

    /// <summary>The trace lines so far (the trace is flushed as it goes, and completely at the end).</summary>
    public List<JsonElement> TraceLines()
    {
        Stop();
        var lines = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(_tracePath))
        {
            if (line.Length > 0) lines.Add(JsonDocument.Parse(line).RootElement);
        }
        return lines;
    }

    /// <summary>Ends the run as the program does at exit (quit notice, store flush, last trace line).</summary>
    public void Stop()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Dispose();
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
