using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Ads;

/// <summary>
/// The game's one way to ads: every screen asks this facade, which lives from the first scene on
/// (kept across loads) and hands each request to its unit. Full-screen ads and the rectangle
/// banner wait until the consent step has called <see cref="initialize"/> and the start-up
/// sequence has run; the strip banner does not wait. Every request is traced
/// (<c>{"event":"ad","call":"ShowInterstitial"}</c>).
///
/// Callers check <see cref="Instance"/> for null: a scene played on its own has no facade.
/// </summary>
public sealed class AdsManagerWrapper : Component
{
    // One facade per game loop. The game has one loop; tests run several runtimes side by side,
    // each on its own thread, and must not see each other's facade.
    [ThreadStatic] private static AdsManagerWrapper? _instance;

    /// <summary>The facade, or null when none is in play.</summary>
    public static AdsManagerWrapper? Instance => _instance;

    public Interstitial? _inter;
    public Rewarded? _rewarded;
    public BannerAd? _banner;
    public BannerAd? _rectBanner;
    public AppOpen? _appOpen;
    public RewardedInterstitial? _rewardInter;

    /// <summary>Countdown panel before a rewarded interstitial.</summary>
    public RewardedInterPanel? RewardPanel;

    /// <summary>Countdown panel before a rewarded video.</summary>
    public UnlockCharacterPanel? UnlockPanel;

    /// <summary>The service is initialised and the first loads were requested.</summary>
    public bool InitSucceded;

    /// <summary>The game has just shown a full-screen ad; the app-open unit consumes it on the next return.</summary>
    public bool AdShown;

    /// <summary>Test device ids for the service; may be empty.</summary>
    public List<string> testDeviceIds = new();

    /// <summary>The landscape anchored adaptive strip for the full screen width.</summary>
    public AdSize adaptiveSize;

    /// <summary>Shows the facade's last log line, when set.</summary>
    public TextMesh? _log;

    private InitializationStatus? _initStatus;
    private bool _consent;
    private Action<Scene>? _onSceneLoaded;
    private LocalAdService? _service;

    public LocalAdService Service => _service ??= LocalAdService.Of(Runtime);

    protected override void Awake()
    {
        adaptiveSize = AdSize.GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        // A destroyed or finished facade has already let go of the instance (OnDestroy, OnApplicationQuit).
        var other = _instance;
        if (other is not null && other != this && other.Runtime == Runtime)
        {
            // A later scene brought its own facade: the first one stays.
            Destroy(GameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(GameObject);
        if (Service.HouseAds.Count == 0) AdArt.AddHouseAds(Service);
        _onSceneLoaded = OnSceneLoaded;
        Runtime.Scenes.SceneLoaded += _onSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_onSceneLoaded is not null) Runtime.Scenes.SceneLoaded -= _onSceneLoaded;
        if (_instance == this) _instance = null;
    }

    // The rectangle belongs to the dialog or screen that asked for it. A level never asks for
    // one, so one still up or on its way as a level loads (the result screen's, when next was
    // chosen with the keyboard) is left behind.
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal)) _rectBanner?.HideAd();
    }

    // The runtime ends: a later runtime on this thread must not find this facade.
    protected override void OnApplicationQuit()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        var status = Interlocked.Exchange(ref _initStatus, null);
        if (status is not null) OnInitialized(status);
    }

    // ---- initialisation ----

    /// <summary>The player's consent answer, as last given to <see cref="initialize"/>.</summary>
    public bool Consent => _consent;

    /// <summary>
    /// Starts the ad service with the player's answer: yes lets the service and its partner pick
    /// ads from this device's data, no asks for ads that are not personalised. A later call (the
    /// answer changed on the settings screen) passes the new answer on at once.
    /// </summary>
    public void initialize(bool agree)
    {
        _consent = agree;
        Runtime.Trace.Write("ad", w =>
        {
            w.WriteString("call", "initialize");
            w.WriteBoolean("consent", agree);
        });
        Log("Init Called");
        Service.SetPersonalizedAds(agree);
        if (InitSucceded) Service.SetMediationConsent(agree);
        // The completion comes on the service's thread: hand it to the game loop.
        Service.Initialize(s => Interlocked.Exchange(ref _initStatus, s));
        if (testDeviceIds.Count > 0)
        {
            var configuration = new RequestConfiguration();
            configuration.TestDeviceIds.AddRange(testDeviceIds);
            Service.SetRequestConfiguration(configuration);
        }
    }

    private void OnInitialized(InitializationStatus status)
    {
        foreach (var (name, adapter) in status.getAdapterStatusMap())
        {
            Log(adapter.InitializationState == AdapterState.NotReady
                ? "Adapter: " + name + " not ready."
                : "Adapter: " + name + " is initialized.");
        }
        StartUpSequence();
    }

    private void StartUpSequence()
    {
        Log("Init Success");
        // The partner is told what the player answered.
        Service.SetMediationConsent(_consent);
        _inter?.LoadAd();
        Invoke(nameof(LoadRewardedAfterInit), 0.2f);
    }

    private void LoadRewardedAfterInit()
    {
        _rewarded?.LoadAd();
        Invoke(nameof(LoadAppOpenAfterInit), 0.2f);
    }

    private void LoadAppOpenAfterInit()
    {
        if (_appOpen is not null && !_appOpen.AdLoading) _appOpen.LoadAd();
        InitSucceded = true;
    }

    // ---- requests ----

    public void ShowInterstitial()
    {
        Runtime.Trace.Ad("ShowInterstitial");
        if (!InitSucceded) return;
        _inter?.ShowAd();
    }

    public void ShowRectBanner(AdPosition adPosition, AdSizeKind adSize) => ShowRectBanner(adPosition, SizeOf(adSize));

    public void ShowRectBanner(AdPosition adPosition, AdSize adSize)
    {
        Runtime.Trace.Ad("ShowRectBanner");
        if (!InitSucceded) return;
        _rectBanner?.ShowAd(adPosition, adSize);
    }

    public void HideRectBanner()
    {
        Runtime.Trace.Ad("HideRectBanner");
        if (!InitSucceded) return;
        _rectBanner?.HideAd();
    }

    public void ShowBanner(AdPosition adPosition, AdSizeKind adSize) => ShowBanner(adPosition, SizeOf(adSize));

    public void ShowBanner(AdPosition adPosition, AdSize adSize)
    {
        Runtime.Trace.Ad("ShowBanner");
        _banner?.ShowAd(adPosition, adSize);
    }

    public void HideBanner()
    {
        Runtime.Trace.Ad("HideBanner");
        if (!InitSucceded) return;
        _banner?.HideAd();
    }

    public void ShowRewardedVideo(Action? reward)
    {
        Runtime.Trace.Ad("ShowRewardedVideo");
        if (!InitSucceded) return;
        _rewarded?.ShowAd(reward);
    }

    public void ShowRewardedInterStitial(Action? reward)
    {
        Runtime.Trace.Ad("ShowRewardedInterStitial");
        if (!InitSucceded) return;
        _rewardInter?.ShowAd(reward);
    }

    public void ShowRewardedInterStitialHandler(Action? Reward)
    {
        Runtime.Trace.Ad("ShowRewardedInterStitialHandler");
        if (_rewardInter is not null && _rewardInter.HasAd)
        {
            if (RewardPanel is not null)
            {
                RewardPanel.Reward = Reward;
                RewardPanel.GameObject.SetActive(true);
            }
            return;
        }
        if (_rewardInter is not null && !_rewardInter.AdLoading) _rewardInter.LoadAd();
        ShowInterstitial();
    }

    public void ShowRewardedHandler(Action? Reward)
    {
        Runtime.Trace.Ad("ShowRewardedHandler");
        // The test is on the rewarded interstitial, not on the rewarded unit the panel later shows.
        if (_rewardInter is not null && _rewardInter.HasAd)
        {
            if (UnlockPanel is not null)
            {
                UnlockPanel.Reward = Reward;
                UnlockPanel.GameObject.SetActive(true);
            }
            return;
        }
        if (_rewardInter is not null && !_rewardInter.AdLoading) _rewardInter.LoadAd();
    }

    public void ShowAppOpen()
    {
        Runtime.Trace.Ad("ShowAppOpen");
        if (!InitSucceded) return;
        // Only a card that really came up is one the next return to the game must not answer.
        if (_appOpen is not null && _appOpen.ShowAd()) AdShown = true;
    }

    public bool IsInterstitialAvailable()
    {
        Runtime.Trace.Ad("IsInterstitialAvailable");
        return InitSucceded && _inter is not null && _inter.HasAd;
    }

    public bool IsRewardedVideoAvailable()
    {
        Runtime.Trace.Ad("IsRewardedVideoAvailable");
        return InitSucceded && _rewarded is not null && _rewarded.HasAd;
    }

    public int getCurrentSceneIndex() => Runtime.Scenes.ActiveScene.BuildIndex;

    /// <summary>Shows <paramref name="text"/> in the on-screen log line, when there is one (and in the engine's debug log).</summary>
    public new void Log(string text)
    {
        Runtime.Log.Debug("ads: " + text);
        if (_log is not null) _log.text = text;
    }

    /// <summary>The service's size for a kind: the facade's adaptive size for the adaptive strip.</summary>
    public AdSize SizeOf(AdSizeKind kind) => kind switch
    {
        AdSizeKind.Adaptive => adaptiveSize,
        AdSizeKind.MediumRectangle => AdSize.MediumRectangle,
        _ => AdSize.SmartBanner,
    };
}
