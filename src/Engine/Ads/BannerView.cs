using CargoTown.Engine.Core;

namespace CargoTown.Engine.Ads;

/// <summary>
/// A banner at one of the seven positions. It shows itself once a load succeeds and stays until
/// hidden or destroyed. Load results come from the service's thread; a destroyed view reports
/// nothing more.
/// </summary>
public sealed class BannerView
{
    private readonly LocalAdService _service;
    // Read by the drawing pass, written from both threads: guarded by the service's gate.
    private bool _loaded;
    private bool _hidden;
    private bool _destroyed;

    internal BannerView(LocalAdService service, string adUnitId, AdSize size, AdPosition position, HouseAd content)
    {
        _service = service;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        Content = content;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public HouseAd Content { get; }

    /// <summary>Raised on the service's thread when an ad has loaded into the view.</summary>
    public event Action? OnBannerAdLoaded;

    /// <summary>Raised on the service's thread when a load failed.</summary>
    public event Action<AdError>? OnBannerAdLoadFailed;

    public bool IsLoaded { get { lock (_service.Gate) return _loaded; } }

    public bool IsDestroyed { get { lock (_service.Gate) return _destroyed; } }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible { get { lock (_service.Gate) return _loaded && !_hidden && !_destroyed; } }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _service.LoadBanner(this);
    }

    public void Hide() { lock (_service.Gate) _hidden = true; }

    public void Show() { lock (_service.Gate) _hidden = false; }

    /// <summary>Takes the view off the screen for good; a load still running reports nothing.</summary>
    public void Destroy() => _service.DestroyBanner(this);

    /// <summary>Where the view is drawn on a screen, pixels from the top-left.</summary>
    public Rect PixelRect(int screenWidth, int screenHeight) => PlaceOnScreen(Size, Position, screenWidth, screenHeight);

    /// <summary>The rectangle a banner of <paramref name="size"/> takes at <paramref name="position"/>, pixels from the top-left.</summary>
    public static Rect PlaceOnScreen(AdSize size, AdPosition position, int screenWidth, int screenHeight)
    {
        var (w, h) = size.ToPixels(screenWidth, screenHeight);
        var left = 0f;
        var centreX = (screenWidth - w) * 0.5f;
        var right = screenWidth - w;
        var top = 0f;
        var centreY = (screenHeight - h) * 0.5f;
        var bottom = screenHeight - h;
        return position switch
        {
            AdPosition.Top => new Rect(centreX, top, w, h),
            AdPosition.Bottom => new Rect(centreX, bottom, w, h),
            AdPosition.TopLeft => new Rect(left, top, w, h),
            AdPosition.TopRight => new Rect(right, top, w, h),
            AdPosition.BottomLeft => new Rect(left, bottom, w, h),
            AdPosition.BottomRight => new Rect(right, bottom, w, h),
            _ => new Rect(centreX, centreY, w, h),
        };
    }

    // ---- the service's side (called with the gate held where it says so) ----

    internal bool DestroyedUnlocked => _destroyed;

    internal bool VisibleUnlocked => _loaded && !_hidden && !_destroyed;

    internal void MarkLoadedUnlocked() => _loaded = true;

    internal void MarkDestroyedUnlocked() => _destroyed = true;

    internal void RaiseLoaded() => OnBannerAdLoaded?.Invoke();

    internal void RaiseFailed(AdError error) => OnBannerAdLoadFailed?.Invoke(error);
}
