using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Menus;

/// <summary>
/// The real scene files run headless as the executable runs them: a data folder with the progress
/// a previous session left, a trace, input scripts played through the automation contract's
/// player, and a record of the sounds started. <see cref="FromLaunch"/> comes to the main menu the
/// way a returning player does — through the start scene, so that the ad facade is in play.
/// </summary>
public sealed class MenuScreensRun : HeadlessWorld
{
    public const int Second = 60;

    public MenuScreensRun(string? scene, IDictionary<string, int>? ints = null, int platform = 0, int width = 1280, int height = 720)
        : this(new ClipRecorder(), scene, new WorldSetup
        {
            Progress = ints is null ? null : WorldSetup.ProgressOf(ints),
            Trace = true, Platform = platform, Width = width, Height = height, Install = GameBoot.Install, Start = false,
        })
    {
    }

    private MenuScreensRun(ClipRecorder sounds, string? scene, WorldSetup setup)
        : base(FreshProgram(GameBoot.CreateSceneSource(new Log())), setup with { BeforeStart = runtime => runtime.Audio.UseBackend(sounds) })
    {
        Sounds = sounds;
        Runtime.Scenes.SceneLoaded += s => Loads.Add(s.Name);
        Runtime.Start(scene);
    }

    // A fresh program: no levels completed yet on this thread's count of them.
    private static ISceneSource FreshProgram(ISceneSource scenes)
    {
        GameConstants.Reset();
        return scenes;
    }

    /// <summary>
    /// A second launch: the start scene moves on to the main menu after its 18 s, and the app-open
    /// card it raised on the way is closed with a tap on its close button, as a player would.
    /// </summary>
    public static MenuScreensRun FromLaunch(int platform = 0)
    {
        var run = new MenuScreensRun(null, new Dictionary<string, int> { ["TermsShown"] = 1, ["userConsent"] = 1 }, platform);
        run.Play("wait 1130\ntap 0.9,0.1\nwait 20");
        Assert.Equal("Main Menu", run.SceneName);
        Assert.Contains(run.Trace(), l => l.Event == "adview" && l.Text("state") == "closed");
        return run;
    }

    public List<string> Lines => Logged();
    public List<string> Errors => Logged(LogLevel.Error);
    /// <summary>Every scene loaded, the first one included, in order.</summary>
    public List<string> Loads { get; } = new();
    public ClipRecorder Sounds { get; }

    public int Frame => Runtime.Time.FrameCount;

    public GameObject Object(string path) =>
        Runtime.Scenes.ActiveScene.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}' in {SceneName}");

    public bool ColliderOn(string path) => Object(path).GetComponent<BoxCollider>()!.Enabled;

    public void Frames(int n) => Run(n);

    /// <summary>
    /// The pixel box (from the top-left) of an object's sprite as <paramref name="camera"/> draws it;
    /// for a centred text, the box of its one line around its anchor point.
    /// </summary>
    public Rect ScreenBox(Camera camera, string path)
    {
        var go = Object(path);
        var p = go.Transform.Position;
        Vector3 min, max;
        if (go.GetComponent<SpriteRenderer>() is { sprite: { } sprite } renderer)
        {
            var size = renderer.WorldSize;
            min = p - new Vector3(sprite.Pivot.X * size.X, sprite.Pivot.Y * size.Y, 0f);
            max = min + new Vector3(size.X, size.Y, 0f);
        }
        else
        {
            // A centred text, measured with the stand-in font metrics the engine uses headless.
            var text = go.GetComponent<TextMesh>()!;
            var em = text.EmSize * go.Transform.LossyScale.Y;
            var size = TextLayout.Measure(text.text, EstimatedFontMetrics.Instance, em / EstimatedFontMetrics.Instance.BaseSize, 0f, 1f);
            min = p - new Vector3(size.X * 0.5f, em * 0.5f, 0f);
            max = p + new Vector3(size.X * 0.5f, em * 0.5f, 0f);
        }
        var a = camera.WorldToScreenPoint(min);
        var b = camera.WorldToScreenPoint(max);
        var h = Runtime.Screen.Height;
        return Rect.MinMax(MathF.Min(a.X, b.X), h - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), h - MathF.Min(a.Y, b.Y));
    }

    /// <summary>Runs frames until the scene is <paramref name="scene"/>; fails after <paramref name="limit"/> frames.</summary>
    public void FramesUntilScene(string scene, int limit)
    {
        for (var i = 0; i < limit && SceneName != scene; i++) Runtime.RunFrame(1f / Second);
        Assert.Equal(scene, SceneName);
    }

    /// <summary>The trace so far; the trace file is flushed line by line.</summary>
    public List<TraceLine> Trace()
    {
        var lines = new List<TraceLine>();
        foreach (var line in TraceFile.Lines(TracePath!))
        {
            if (line.Length > 0) lines.Add(new TraceLine(JsonDocument.Parse(line).RootElement.Clone()));
        }
        return lines;
    }

    /// <summary>Frames of the ad requests of one kind, in order.</summary>
    public List<int> AdCalls(string call) =>
        Trace().Where(l => l.Event == "ad" && l.Text("call") == call).Select(l => l.Frame).ToList();

    /// <summary>Addresses handed to the system's opener.</summary>
    public List<string> Opened() => Trace().Where(l => l.Event == "open").Select(l => l.Text("url")!).ToList();

    public readonly record struct TraceLine(JsonElement Json)
    {
        public string Event => Json.GetProperty("event").GetString()!;
        public int Frame => Json.GetProperty("frame").GetInt32();
        public string? Text(string name) => Json.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        public int? Int(string name) => Json.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
    }
}
