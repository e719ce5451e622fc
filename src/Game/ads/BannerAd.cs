using CargoTown.Engine.Core;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Ads;

/// <summary>
/// A banner unit: the facade has one for the strip and one for the rectangle. A show request is
/// ignored while a load runs or the banner is up; a hide in any state takes the view away. The
/// view's load handlers fire on the service's thread and only leave the result in a slot; the
/// unit acts on it in its next frame step, so the store and the view are touched only from the
/// game loop.
/// </summary>
public sealed class BannerAd : Component
{
    /// <summary>The banner view, or null when hidden.</summary>
    public BannerView? AdView;

    /// <summary>The ad unit ids to try, first to last; set in the scene.</summary>
    public List<string> AdUnitID = new();

    /// <summary>Index in <see cref="AdUnitID"/> of the id being tried.</summary>
    public int AdCount;

    /// <summary>A load is running, or the banner is up.</summary>
    public bool AdLoading;

    public AdSize BannerSize = AdSize.SmartBanner;

    public AdPosition BannerPos;

    /// <summary>A hide was asked for after the last show.</summary>
    public bool AdHideCalled;

    /// <summary>The stored consent answer, copied at each load; nothing reads it.</summary>
    public bool Consent;

    private LocalAdService? _service;
    private Action? _onLoaded;
    private Action<AdError>? _onFailed;
    // Which view answered, and how; written on the service's thread.
    private BannerView? _loadedView;
    private BannerView? _failedView;

    private LocalAdService Service => _service ??= LocalAdService.Of(Runtime);

    /// <summary>True while a view is on the screen for this unit.</summary>
    public bool IsShowing => AdView is not null && AdView.IsVisible;

    public void ShowAd(AdPosition adPosition, AdSize adSize)
    {
        if (AdLoading) return;
        BannerSize = adSize;
        BannerPos = adPosition;
        AdHideCalled = false;
        AdCount = 0;
        LoadAd();
    }

    public void LoadAd()
    {
        Consent = Runtime.Store.GetInt(StoreKeys.UserConsent) != 0;
        AdLoading = true;
        DropView();
        var id = AdCount >= 0 && AdCount < AdUnitID.Count ? AdUnitID[AdCount] : "";
        var view = Service.CreateBanner(id, BannerSize, BannerPos);
        _onLoaded = () => Interlocked.Exchange(ref _loadedView, view);
        _onFailed = _ => Interlocked.Exchange(ref _failedView, view);
        view.OnBannerAdLoaded += _onLoaded;
        view.OnBannerAdLoadFailed += _onFailed;
        AdView = view;
        view.LoadAd(AdRequest.Plain());
    }

    /// <summary>Hides the banner: whatever is up or loading goes away, and stays away until the next show.</summary>
    public void HideAd()
    {
        AdHideCalled = true;
        AdLoading = false;
        DropView();
    }

    protected override void Update()
    {
        var loaded = Interlocked.Exchange(ref _loadedView, null);
        if (loaded is not null && loaded == AdView) OnLoaded();
        var failed = Interlocked.Exchange(ref _failedView, null);
        if (failed is not null && failed == AdView) OnFailed();
    }

    private void OnLoaded()
    {
        if (AdHideCalled)
        {
            // A hide came while it loaded.
            AdLoading = false;
            DropView();
        }
        // Otherwise the banner is up, and AdLoading stays set until the next hide.
    }

    private void OnFailed()
    {
        if (AdCount < AdUnitID.Count - 1)
        {
            AdCount++;
            LoadAd();
            return;
        }
        if (AdView is not null && _onFailed is not null) AdView.OnBannerAdLoadFailed -= _onFailed;
        AdLoading = false;
        AdCount = 0;
    }

    private void DropView()
    {
        var view = AdView;
        if (view is null) return;
        if (_onLoaded is not null) view.OnBannerAdLoaded -= _onLoaded;
        if (_onFailed is not null) view.OnBannerAdLoadFailed -= _onFailed;
        view.Destroy();
        AdView = null;
    }
}
