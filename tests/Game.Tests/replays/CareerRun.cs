using System.Text.Json;
using CargoTown.Engine.Automation;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Replays;

namespace CargoTown.Game.Tests.Replays;

/// <summary>
/// A headless game on the real scene files as the executable runs it: a data folder with a
/// progress file written first, a trace, the autopilot when asked, and input scripts played as
/// the launcher plays them — from outside the game, where the level replays take their input.
/// </summary>
public sealed class CareerRun : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly string _tracePath;
    private bool _stopped;

    public CareerRun(string scene, string progressJson, bool autopilot = true, AutopilotMode mode = AutopilotMode.Drive, string version = "test build")
    {
        DataDir = Directory.CreateTempSubdirectory("cargotown-replays-").FullName;
        _tracePath = Path.Combine(DataDir, "trace.jsonl");
        File.WriteAllText(StorePath, progressJson);
        Log = new Log { Output = TextWriter.Null };
        Log.Written += (level, message) =>
        {
            if (level >= LogLevel.Warning) Warnings.Add(message);
        };
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = DataDir,
            TracePath = _tracePath,
            Autopilot = autopilot,
            AutopilotMode = mode,
            Seed = 4,
            Log = Log,
            BuildVersion = version,
        }, GameBoot.CreateSceneSource(Log));
        GameBoot.Install(Runtime);
        Runtime.Start(scene);
    }

    public GameRuntime Runtime { get; }
    public Log Log { get; }
    public string DataDir { get; }
    public List<string> Warnings { get; } = new();
    public string StorePath => Path.Combine(DataDir, "progress.json");
    public string SceneName => Runtime.Scenes.ActiveScene.Name;
    public string LastPath(int level) => KeptReplays.LastPath(DataDir, level);
    public string BestPath(int level) => KeptReplays.BestPath(DataDir, level);

    /// <summary>Runs frames until <paramref name="scene"/> is the active scene; false if it did not come within <paramref name="limit"/> frames.</summary>
    public bool RunUntil(string scene, int limit)
    {
        for (var i = 0; i < limit; i++)
        {
            if (SceneName == scene) return true;
            Runtime.RunFrame(FrameTime);
        }
        return SceneName == scene;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame(FrameTime);
    }

    /// <summary>Plays an input script from outside the game, to its end.</summary>
    public void Play(string script)
    {
        var player = new ScriptPlayer(Runtime, InputScript.Parse(script, "test script"));
        var before = Runtime.Input.DeviceSource;
        Runtime.Input.DeviceSource = player;
        try
        {
            while (!player.IsFinished) Runtime.RunFrame(FrameTime);
        }
        finally
        {
            Runtime.Input.DeviceSource = before;
        }
    }

    public T Component<T>() where T : Component
    {
        T? found = null;
        Runtime.Scenes.ActiveScene.Walk(go => found ??= go.GetComponent<T>());
        return found ?? throw new InvalidOperationException($"no {typeof(T).Name} in {SceneName}");
    }

    /// <summary>The whole trace, parsed; ends the run first, as the program does at exit.</summary>
    public List<JsonElement> Trace()
    {
        Stop();
        var lines = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(_tracePath))
        {
            if (line.Length > 0) lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return lines;
    }

    /// <summary>The trace's "replay" lines that carry <paramref name="field"/>.</summary>
    public List<JsonElement> ReplayLines(string field) =>
        Trace().FindAll(l => l.GetProperty("event").GetString() == "replay" && l.TryGetProperty(field, out _));

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        Runtime.Dispose();
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
