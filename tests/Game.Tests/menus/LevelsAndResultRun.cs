using System.Text.Json;
using CargoTown.Engine.Core;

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
public sealed class LevelsAndResultRun : HeadlessWorld
{
    public LevelsAndResultRun(string scene, IDictionary<string, int>? ints = null, IDictionary<string, string>? texts = null,
        int width = 1280, int height = 720, int platform = 0)
        : this(new ClipRecorder(), scene, new WorldSetup
        {
            Progress = ints is null && texts is null ? null : WorldSetup.ProgressOf(ints, texts),
            Trace = true, Width = width, Height = height, Platform = platform, Install = GameBoot.Install, Start = false,
        })
    {
    }

    private LevelsAndResultRun(ClipRecorder sounds, string scene, WorldSetup setup)
        : base(GameBoot.CreateSceneSource(new Log()), setup with { BeforeStart = runtime => runtime.Audio.UseBackend(sounds) })
    {
        Sounds = sounds;
        Runtime.Start(scene);
        Runtime.Scenes.SceneLoaded += s => Loads.Add(s.Name);
    }

    public List<string> Errors => Logged(LogLevel.Error);

    /// <summary>Names of the scenes loaded after the first, in order.</summary>
    public List<string> Loads { get; } = new();

    public ClipRecorder Sounds { get; }

    public GameObject Object(string path) =>
        Runtime.Scenes.ActiveScene.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}' in {SceneName}");

    public int Int(string key) => Runtime.Store.GetInt(key);

    public void Frames(int n) => Run(n);

    /// <summary>The progress file as it is on disk now.</summary>
    public JsonDocument StoreOnDisk() => JsonDocument.Parse(File.ReadAllText(StorePath));

    /// <summary>The trace lines so far (the trace is flushed as it goes, and completely at the end).</summary>
    public new List<JsonElement> TraceLines()
    {
        Stop();
        var lines = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(TracePath!))
        {
            if (line.Length > 0) lines.Add(JsonDocument.Parse(line).RootElement);
        }
        return lines;
    }
}
