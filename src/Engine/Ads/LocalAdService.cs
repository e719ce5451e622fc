using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Ads;

/// <summary>
/// The advertising service of this build: it serves our own house ads, never touches the
/// network, and otherwise behaves as a mobile ad service does. Initialisation reports a map of
/// mediation adapters; loads answer on the service's own thread (see <see cref="AdWorker"/>);
/// full-screen ads take the screen and the pointer and send the application's pause and resume
/// notices around themselves; banners sit at their positions until hidden.
///
/// Answers by ad unit id: an id that starts with "fail" never fills, one that starts with "slow"
/// answers after <see cref="SlowLoadDelay"/>, anything else after <see cref="LoadDelay"/>. The
/// service's time is real time (scaled game time does not slow it).
///
/// A full-screen card offers its close button after <see cref="CloseButtonDelay"/>, at the fixed
/// screen spot <see cref="CloseButtonFraction"/> (an input script closes it with
/// <c>tap 0.9,0.1</c>); the back key closes it too once the button shows. A rewarded card grants
/// its reward only when watched for <see cref="RewardWatchTime"/>.
///
/// Full-screen cards are capped as ad mediation caps them, so that the game cannot bury its
/// player in ads: none within <see cref="CardSpacing"/> of the last card closing; interstitials
/// and app-open cards at most one per <see cref="CardWindow"/>, and none in the first
/// <see cref="FirstLaunchGrace"/> of a first launch (<see cref="FirstLaunch"/>). Rewarded kinds,
/// which the player asks for, keep only the spacing. A capped card is not shown: its
/// <see cref="FullScreenAd.Show()"/> answers false, the ad stays loaded for a later show, and the
/// trace says why (<c>{"event":"ad","capped":"interstitial","reason":"spacing"}</c>).
///
/// A strip banner along the top or bottom edge takes its strip off the screen
/// (<see cref="Screen.Reserve"/>): the game's cameras and layouts use the rest, so the banner
/// never covers them. The medium rectangle is a box over a dialog and takes no strip.
///
/// One service per runtime, kept among the runtime's frame stages: <see cref="Of"/> finds it or
/// installs one.
/// </summary>
public sealed class LocalAdService : IFrameStage
{
    public const float LoadDelay = 0.2f;
    public const float SlowLoadDelay = 2f;
    public const float CloseButtonDelay = 3f;
    public const float RewardWatchTime = 5f;

    /// <summary>Seconds after a full-screen card closes before any other may show.</summary>
    public const double CardSpacing = 60.0;

    /// <summary>Seconds between two interstitial or app-open cards, from one showing to the next.</summary>
    public const double CardWindow = 180.0;

    /// <summary>Seconds from the start of a first launch before the first interstitial or app-open card.</summary>
    public const double FirstLaunchGrace = 120.0;

    /// <summary>Centre of the close button, fractions of the screen from the top-left.</summary>
    public static readonly Vector2 CloseButtonFraction = new(0.9f, 0.1f);

    /// <summary>The adapters this build reports: our house ads, and a mediation partner that is not on this machine.</summary>
    public const string HouseAdapter = "CargoTown.HouseAds";
    public const string PartnerAdapter = "Mediation.Partner";

    private readonly GameRuntime _runtime;
    private readonly AdWorker _worker;
    private readonly AdPointerCapture _capture;
    private readonly List<BannerView> _banners = new();
    private readonly List<HouseAd> _houseAds = new();
    private readonly GameObject _overlayObject;
    private readonly AdOverlay _overlay;
    private ShownAd? _shown;
    private bool _pausePending;
    private int _nextHouseAd;
    private volatile bool _initialized;
    private volatile bool _mediationConsent;
    private volatile bool _personalizedAds;
    private int _loadRequests;
    // Service clock seconds of the last card closing, and of the last interstitial or app-open showing.
    private double _lastClosed = double.NegativeInfinity;
    private double _lastPushed = double.NegativeInfinity;
    private readonly bool _capped;

    private LocalAdService(GameRuntime runtime, AdServiceOptions options)
    {
        _runtime = runtime;
        _worker = new AdWorker(options.Paced, runtime.Log);
        _capped = options.FrequencyCaps;
        _capture = new AdPointerCapture(this);
        runtime.Input.FinalSource = _capture;
        _overlayObject = runtime.Scenes.Persistent.CreateObject("Ad Service");
        _overlay = _overlayObject.AddComponent<AdOverlay>();
        _overlay.Service = this;
    }

    /// <summary>The runtime's service; installs a paced one when there is none.</summary>
    public static LocalAdService Of(GameRuntime runtime)
    {
        var stages = runtime.Stages;
        for (var i = 0; i < stages.Count; i++)
        {
            if (stages[i] is LocalAdService s) return s;
        }
        return Install(runtime, new AdServiceOptions());
    }

    /// <summary>Installs a service with <paramref name="options"/>; a runtime has at most one.</summary>
    public static LocalAdService Install(GameRuntime runtime, AdServiceOptions options)
    {
        foreach (var stage in runtime.Stages)
        {
            if (stage is LocalAdService) throw new InvalidOperationException("This runtime already has an ad service; use LocalAdService.Of to reach it.");
        }
        var service = new LocalAdService(runtime, options);
        runtime.Stages.Add(service);
        return service;
    }

    internal object Gate { get; } = new();

    internal GameRuntime Runtime => _runtime;

    internal AdPointerCapture Capture => _capture;

    /// <summary>The ads the service serves, in turn. The game fills it; with none, a plain card shows.</summary>
    public IList<HouseAd> HouseAds => _houseAds;

    public bool IsInitialized => _initialized;

    public bool IsPaced => _worker.IsPaced;

    /// <summary>Seconds on the service's clock (real time).</summary>
    public double Now => _worker.Now;

    /// <summary>The consent flag the mediation partner was given (false until told).</summary>
    public bool MediationConsent => _mediationConsent;

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>Raised on the asking thread for every load, banners included: the kind and the ad unit id.</summary>
    public event Action<AdFormat, string>? LoadRequested;

    /// <summary>Loads asked for since the start, banners included.</summary>
    public int LoadRequests => Volatile.Read(ref _loadRequests);

    /// <summary>The full-screen ad on the screen, or null.</summary>
    public ShownAd? Shown => _shown;

    public bool IsShowingFullScreen => _shown is not null;

    /// <summary>
    /// True on the player's first launch of the game (the game knows; it says so before its
    /// first show): interstitial and app-open cards then wait <see cref="FirstLaunchGrace"/>.
    /// </summary>
    public bool FirstLaunch { get; set; }

    /// <summary>Why a card of <paramref name="format"/> may not show now ("spacing", "frequency", "first_launch"), or null when it may.</summary>
    public string? CapFor(AdFormat format)
    {
        if (!_capped) return null;
        var now = _worker.Now;
        if (now - _lastClosed < CardSpacing) return "spacing";
        if (format is AdFormat.Rewarded or AdFormat.RewardedInterstitial) return null;
        if (FirstLaunch && now < FirstLaunchGrace) return "first_launch";
        if (now - _lastPushed < CardWindow) return "frequency";
        return null;
    }

    /// <summary>Banners now on screen (a copy).</summary>
    public List<BannerView> VisibleBanners()
    {
        var list = new List<BannerView>();
        lock (Gate)
        {
            foreach (var b in _banners) if (b.VisibleUnlocked) list.Add(b);
        }
        return list;
    }

    // ---- initialisation and settings ----

    /// <summary>Starts the service; <paramref name="onComplete"/> runs on the service's thread with the adapters' states.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _worker.Post(LoadDelay, () =>
        {
            _initialized = true;
            onComplete(new InitializationStatus(new[]
            {
                new KeyValuePair<string, AdapterStatus>(HouseAdapter, new AdapterStatus(AdapterState.Ready, "House ads drawn by the game.")),
                new KeyValuePair<string, AdapterStatus>(PartnerAdapter, new AdapterStatus(AdapterState.NotReady, "No partner network on this machine.")),
            }));
        });
    }

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>Tells the mediation partner's adapter whether the player agreed to personalised ads.</summary>
    public void SetMediationConsent(bool consent) => _mediationConsent = consent;

    /// <summary>
    /// Whether ads may be picked from this device's data (the player's consent); false, the
    /// default, serves ads that are not personalised. The house ads are the same either way.
    /// </summary>
    public void SetPersonalizedAds(bool personalized) => _personalizedAds = personalized;

    /// <summary>The player's consent as the service was last told it (false until told).</summary>
    public bool PersonalizedAds => _personalizedAds;

    // ---- loads ----

    /// <summary>
    /// Loads a full-screen ad for <paramref name="adUnitId"/>. <paramref name="onLoaded"/> runs on
    /// the service's thread with the ad, or with null and the error.
    /// </summary>
    public void Load(AdFormat format, string adUnitId, AdRequest request, Action<FullScreenAd?, AdError?> onLoaded,
        ScreenOrientation orientation = ScreenOrientation.LandscapeLeft)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (format == AdFormat.Banner) throw new ArgumentException("Banners load through a BannerView; see CreateBanner.", nameof(format));
        Interlocked.Increment(ref _loadRequests);
        var id = adUnitId ?? "";
        LoadRequested?.Invoke(format, id);
        var error = ErrorFor(id);
        var content = NextHouseAd();
        var reward = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial ? new AdReward("coins", 1) : default;
        _worker.Post(DelayFor(id), () =>
        {
            if (error is not null) onLoaded(null, error);
            else onLoaded(new FullScreenAd(this, format, id, content, reward), null);
        });
    }

    /// <summary>A banner view for <paramref name="adUnitId"/>; nothing shows until its <see cref="BannerView.LoadAd"/> succeeds.</summary>
    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new BannerView(this, adUnitId ?? "", size, position, NextHouseAd());
        lock (Gate) _banners.Add(view);
        return view;
    }

    internal void LoadBanner(BannerView view)
    {
        Interlocked.Increment(ref _loadRequests);
        LoadRequested?.Invoke(AdFormat.Banner, view.AdUnitId);
        var error = ErrorFor(view.AdUnitId);
        _worker.Post(DelayFor(view.AdUnitId), () =>
        {
            lock (Gate)
            {
                if (view.DestroyedUnlocked) return;
                if (error is null) view.MarkLoadedUnlocked();
            }
            if (error is null) view.RaiseLoaded();
            else view.RaiseFailed(error);
        });
    }

    internal void DestroyBanner(BannerView view)
    {
        lock (Gate)
        {
            view.MarkDestroyedUnlocked();
            _banners.Remove(view);
        }
    }

    private static double DelayFor(string id) =>
        id.StartsWith("slow", StringComparison.OrdinalIgnoreCase) ? SlowLoadDelay : LoadDelay;

    private static AdError? ErrorFor(string id)
    {
        if (id.Length == 0) return new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
        if (id.StartsWith("fail", StringComparison.OrdinalIgnoreCase)) return new AdError(AdError.NoFill, $"No fill for ad unit '{id}'.");
        return null;
    }

    private HouseAd NextHouseAd()
    {
        lock (Gate)
        {
            if (_houseAds.Count == 0) return FallbackAd;
            return _houseAds[_nextHouseAd++ % _houseAds.Count];
        }
    }

    private static readonly HouseAd FallbackAd = new() { Headline = "House ad", Body = "Your game here.", CallToAction = "Open" };

    // ---- showing ----

    internal bool Present(FullScreenAd ad, Action<AdReward>? onReward)
    {
        if (_shown is not null)
        {
            _runtime.Log.Warning($"A {ad.Format} ad was asked to show over another one; it is not shown.");
            return false;
        }
        if (!ad.CanShowAd())
        {
            _runtime.Log.Warning($"This {ad.Format} ad was shown or destroyed already; load a new one.");
            return false;
        }
        if (CapFor(ad.Format) is { } reason)
        {
            // Not an error: the ad stays loaded and can show once the cap allows.
            _runtime.Log.Debug($"A {ad.Format} ad is capped ({reason}); it is not shown.");
            TraceCard("capped", ad.Format, reason);
            return false;
        }
        ad.TryUse();
        var now = _worker.Now;
        _shown = new ShownAd(ad, ad.IsRewarded ? onReward : null, now);
        if (!ad.IsRewarded) _lastPushed = now;
        // The pause notice reaches the game at the start of the next frame, as it does when an
        // ad's own screen comes up over the app.
        _pausePending = true;
        TraceView(ad.Format, "shown");
        TraceCard("shown", ad.Format, null);
        _worker.Post(0, ad.RaiseOpened);
        return true;
    }

    /// <summary>Closes the full-screen ad now, as the close button does (only once it is offered, unless <paramref name="force"/>).</summary>
    public bool Close(bool force = false)
    {
        var shown = _shown;
        if (shown is null || (!force && !shown.CanClose)) return false;
        _shown = null;
        _lastClosed = _worker.Now;
        if (_pausePending)
        {
            // Shown and closed within one frame: the game still hears both notices, in order.
            _pausePending = false;
            _runtime.NotifyPause(true);
        }
        TraceView(shown.Ad.Format, "closed");
        TraceCard("closed", shown.Ad.Format, null);
        _runtime.NotifyPause(false);
        _worker.Post(0, shown.Ad.RaiseClosed);
        return true;
    }

    /// <summary>Where the close button is, pixels from the top-left: a square around its centre.</summary>
    public static Rect CloseButtonRect(int screenWidth, int screenHeight)
    {
        var r = CloseButtonRadius(screenHeight) * 1.3f;
        var cx = CloseButtonFraction.X * screenWidth;
        var cy = CloseButtonFraction.Y * screenHeight;
        return new Rect(cx - r, cy - r, 2f * r, 2f * r);
    }

    internal static float CloseButtonRadius(int screenHeight) => MathF.Max(18f, screenHeight * 0.04f);

    /// <summary>Frame stage: due results arrive, notices go out, the card counts down and reads the pointer.</summary>
    public void BeforeFrameStep(GameRuntime runtime)
    {
        _worker.Advance(runtime.Time.RealtimeSinceStartup);
        ReserveBannerStrips(runtime.Screen);

        if (_pausePending)
        {
            _pausePending = false;
            runtime.NotifyPause(true);
        }

        var shown = _shown;
        if (shown is not null) StepCard(shown, runtime);

        // Draw over everything else of the immediate-mode pass: the last one enabled draws last.
        if (_shown is not null || HasVisibleBanner())
        {
            _overlay.Enabled = false;
            _overlay.Enabled = true;
        }
    }

    private void StepCard(ShownAd shown, GameRuntime runtime)
    {
        shown.Elapsed = _worker.Now - shown.ShownAt;
        if (shown.Ad.IsRewarded && !shown.RewardEarned && shown.Elapsed >= RewardWatchTime)
        {
            shown.RewardEarned = true;
            TraceView(shown.Ad.Format, "rewarded");
            var callback = shown.OnReward;
            var reward = shown.Ad.Reward;
            if (callback is not null) _worker.Post(0, () => callback(reward));
        }

        var screen = runtime.Screen;
        var closeRect = CloseButtonRect(screen.Width, screen.Height);
        var p = _capture.Pointer;
        var over = closeRect.Contains(new Vector2(p.X, screen.Height - p.Y));
        if (_capture.PressedThisFrame) shown.ClosePressed = over && shown.CanClose;
        if (_capture.ReleasedThisFrame)
        {
            var close = shown.ClosePressed && over;
            shown.ClosePressed = false;
            if (close) { Close(); return; }
        }
        if (_capture.BackPressedThisFrame && shown.CanClose) Close();
    }

    // Strip banners along the top or bottom edge give their strips up for good while they show;
    // the rectangle floats over a dialog and takes nothing.
    private void ReserveBannerStrips(Screen screen)
    {
        int w = screen.Width, h = screen.Height;
        var top = 0f;
        var bottom = 0f;
        lock (Gate)
        {
            foreach (var b in _banners)
            {
                if (!b.VisibleUnlocked || b.Size.Kind == AdSizeKind.MediumRectangle) continue;
                var rect = b.PixelRect(w, h);
                switch (b.Position)
                {
                    case AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight:
                        top = MathF.Max(top, rect.YMax);
                        break;
                    case AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight:
                        bottom = MathF.Max(bottom, h - rect.Y);
                        break;
                }
            }
        }
        screen.Reserve((int)MathF.Ceiling(top), (int)MathF.Ceiling(bottom));
    }

    private bool HasVisibleBanner()
    {
        lock (Gate)
        {
            foreach (var b in _banners) if (b.VisibleUnlocked) return true;
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with where the banners now on screen are drawn on a screen of
    /// that size, pixels from the top-left: what the game keeps its guidance clear of.
    /// </summary>
    public void FillBannerRects(List<Rect> into, int screenWidth, int screenHeight)
    {
        into.Clear();
        lock (Gate)
        {
            foreach (var b in _banners) if (b.VisibleUnlocked) into.Add(b.PixelRect(screenWidth, screenHeight));
        }
    }

    internal void FillVisibleBanners(List<BannerView> into)
    {
        into.Clear();
        lock (Gate)
        {
            foreach (var b in _banners) if (b.VisibleUnlocked) into.Add(b);
        }
    }

    /// <summary>The name a full-screen kind goes by in the trace's ad lines.</summary>
    public static string CardName(AdFormat format) => format switch
    {
        AdFormat.AppOpen => "app_open",
        AdFormat.Rewarded or AdFormat.RewardedInterstitial => "rewarded",
        AdFormat.Banner => "banner",
        _ => "interstitial",
    };

    private void TraceCard(string what, AdFormat format, string? reason)
    {
        if (!_runtime.Trace.Enabled) return;
        _runtime.Trace.Write("ad", w =>
        {
            w.WriteString(what, CardName(format));
            if (reason is not null) w.WriteString("reason", reason);
        });
    }

    private void TraceView(AdFormat format, string state)
    {
        if (!_runtime.Trace.Enabled) return;
        _runtime.Trace.Write("adview", w =>
        {
            w.WriteString("format", format.ToString());
            w.WriteString("state", state);
        });
    }
}
