using System.Numerics;
using CargoTown.Engine.Ads;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Ads;

namespace CargoTown.Game.Tests.Ads;

/// <summary>
/// A headless runtime whose first scene holds an ad facade with its six units, built in code with
/// the ad unit ids a test picks. Scene 1 is empty; scene 2 brings a second facade of its own.
/// The log (debug lines included) and the trace are kept for the test to read.
/// </summary>
internal sealed class FacadeWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-ads-").FullName;
    private readonly List<string> _log = new();
    private readonly bool _paced;

    public FacadeWorld(FacadeIds? ids = null, bool paced = true, Action<Scene>? extra = null)
    {
        ids ??= new FacadeIds();
        var log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
        log.Written += (_, message) => { lock (_log) _log.Add(message); };
        TracePath = Path.Combine(_dataDir, "trace.jsonl");
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = log, TracePath = TracePath },
            new Scenes(
                ("Zero", scene => { BuildFacade(scene, ids); extra?.Invoke(scene); }),
                ("One", _ => { }),
                ("Two", scene => BuildFacade(scene, new FacadeIds()))));
        Runtime.Input.AddSource(Hand);
        if (!paced) LocalAdService.Install(Runtime, new AdServiceOptions { Paced = false });
        _paced = paced;
        GameThread = Environment.CurrentManagedThreadId;
        Runtime.Start();
        Facade = AdsManagerWrapper.Instance!;
    }

    public GameRuntime Runtime { get; }

    public AdsManagerWrapper Facade { get; }

    public LocalAdService Service => Facade.Service;

    public Hand Hand { get; } = new();

    public string TracePath { get; }

    public int GameThread { get; }

    /// <summary>Addresses the game asked the system's opener for (headless, nothing is launched; the trace tells).</summary>
    public List<string> Opened =>
        File.ReadAllLines(TracePath).Where(l => l.Contains("\"event\":\"open\"")).Select(l => l.Split("\"url\":\"")[1].Split('"')[0]).ToList();

    public IReadOnlyList<string> Log
    {
        get { lock (_log) return _log.ToArray(); }
    }

    /// <summary>Facade log lines ("ads: ..." in the engine's log), without the prefix.</summary>
    public List<string> AdLog() => Log.Where(l => l.StartsWith("ads: ", StringComparison.Ordinal)).Select(l => l[5..]).ToList();

    /// <summary>The "call" of every ad request line of the trace so far (not the cards' shown and closed lines).</summary>
    public List<string> TracedCalls() =>
        AdLines().Where(e => e.TryGetProperty("call", out _)).Select(e => e.GetProperty("call").GetString()!).ToList();

    /// <summary>Every "ad" line of the trace, in order.</summary>
    public List<System.Text.Json.JsonElement> AdLines() =>
        File.ReadAllLines(TracePath)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("event").GetString() == "ad")
            .ToList();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(Frame);
            // A free-running service keeps wall-clock time: give it some, or a fast loop outruns it.
            if (!_paced) Thread.Sleep(4);
        }
    }

    public int StepUntil(Func<bool> done, int limit = 900)
    {
        if (!_paced) limit *= 4;
        for (var i = 1; i <= limit; i++)
        {
            Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not done after {limit} frames");
    }

    /// <summary>Initialises the facade and runs until its start-up sequence has finished.</summary>
    public void Initialize(bool consent = true)
    {
        Facade.initialize(consent);
        StepUntil(() => Facade.InitSucceded);
    }

    /// <summary>Closes the card on the screen as a player would: waits for the close button, taps it.</summary>
    public void CloseCard()
    {
        StepUntil(() => Service.Shown is { CanClose: true });
        var screen = Runtime.Screen;
        Hand.Pointer = new Vector2(LocalAdService.CloseButtonFraction.X * screen.Width, (1f - LocalAdService.CloseButtonFraction.Y) * screen.Height);
        Hand.Button0 = true;
        Step(2);
        Hand.Button0 = false;
        Step(2);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private static void BuildFacade(Scene scene, FacadeIds ids)
    {
        var root = scene.CreateObject("AdsManager");
        var facade = root.AddComponent<AdsManagerWrapper>();
        facade._inter = Unit<Interstitial>(scene, root, "Interstitial", ids.Interstitial);
        facade._rewarded = Unit<Rewarded>(scene, root, "Rewarded", ids.Rewarded);
        facade._appOpen = Unit<AppOpen>(scene, root, "App Open", ids.AppOpen);
        facade._rewardInter = Unit<RewardedInterstitial>(scene, root, "Rewarded Interstitial", ids.RewardedInterstitial);
        facade._banner = Banner(scene, root, "Banner", ids.Banner);
        facade._rectBanner = Banner(scene, root, "Rect Banner", ids.RectBanner);
        var rewardPanel = scene.CreateObject("Reward Panel", root.Transform);
        rewardPanel.SetActive(false);
        facade.RewardPanel = rewardPanel.AddComponent<RewardedInterPanel>();
        var unlockPanel = scene.CreateObject("Unlock Panel", root.Transform);
        unlockPanel.SetActive(false);
        facade.UnlockPanel = unlockPanel.AddComponent<UnlockCharacterPanel>();
    }

    private static T Unit<T>(Scene scene, GameObject root, string name, string[] ids) where T : FullScreenAdUnit, new()
    {
        var unit = scene.CreateObject(name, root.Transform).AddComponent<T>();
        unit.AdUnitID = ids.ToList();
        return unit;
    }

    private static BannerAd Banner(Scene scene, GameObject root, string name, string[] ids)
    {
        var unit = scene.CreateObject(name, root.Transform).AddComponent<BannerAd>();
        unit.AdUnitID = ids.ToList();
        return unit;
    }

    private sealed class Scenes : ISceneSource
    {
        private readonly (string Name, Action<Scene> Build)[] _scenes;

        public Scenes(params (string Name, Action<Scene> Build)[] scenes)
        {
            _scenes = scenes;
            BuildList = scenes.Select(s => s.Name).ToArray();
        }

        public IReadOnlyList<string> BuildList { get; }

        public void Build(Scene scene) => _scenes[scene.BuildIndex].Build(scene);
    }
}

/// <summary>The ad unit ids of each unit of a <see cref="FacadeWorld"/>.</summary>
internal sealed record FacadeIds
{
    public string[] Interstitial { get; init; } = { "house-interstitial" };
    public string[] Rewarded { get; init; } = { "house-rewarded" };
    public string[] AppOpen { get; init; } = { "house-app-open" };
    public string[] RewardedInterstitial { get; init; } = { "house-rewarded-interstitial" };
    public string[] Banner { get; init; } = { "house-banner" };
    public string[] RectBanner { get; init; } = { "house-rectangle" };
}

/// <summary>A pointer and keys held by the test.</summary>
internal sealed class Hand : IInputSource
{
    public bool Button0 { get; set; }
    public Vector2? Pointer { get; set; }

    public void Poll(InputFrame frame)
    {
        if (Button0) frame.PressMouseButton(0);
        if (Pointer is { } p) frame.MousePosition = p;
    }
}
