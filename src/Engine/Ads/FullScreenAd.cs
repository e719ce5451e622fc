namespace CargoTown.Engine.Ads;

/// <summary>
/// A loaded full-screen ad: an interstitial, a rewarded ad, a rewarded interstitial or an app-open
/// ad. It shows once; ask the service for a new one after that. The open and close notices and
/// the reward come from the service's thread.
/// </summary>
public sealed class FullScreenAd
{
    private readonly LocalAdService _service;
    private volatile bool _used;
    private volatile bool _destroyed;

    internal FullScreenAd(LocalAdService service, AdFormat format, string adUnitId, HouseAd content, AdReward reward)
    {
        _service = service;
        Format = format;
        AdUnitId = adUnitId;
        Content = content;
        Reward = reward;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    /// <summary>The house ad this one shows.</summary>
    public HouseAd Content { get; }

    /// <summary>What a rewarded kind grants when watched to its end.</summary>
    public AdReward Reward { get; }

    /// <summary>True for rewarded ads and rewarded interstitials.</summary>
    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>Raised (on the service's thread) when the ad has taken the screen.</summary>
    public event Action? OnAdFullScreenContentOpened;

    /// <summary>Raised (on the service's thread) when the player has closed the ad.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>True until the ad has been shown or destroyed.</summary>
    public bool CanShowAd() => !_used && !_destroyed;

    /// <summary>
    /// Shows an interstitial or app-open ad. From the game loop. False when it is not shown: the
    /// service caps cards (the ad stays loaded and can be shown later), another card is up, or
    /// this one was shown or destroyed already.
    /// </summary>
    public bool Show() => _service.Present(this, null);

    /// <summary>
    /// Shows a rewarded kind; <paramref name="userRewardEarnedCallback"/> runs on the service's
    /// thread once the ad has been watched to its end, and never if it is closed before. False
    /// when it is not shown, as for <see cref="Show()"/>.
    /// </summary>
    public bool Show(Action<AdReward>? userRewardEarnedCallback) => _service.Present(this, userRewardEarnedCallback);

    public void Destroy() => _destroyed = true;

    internal bool TryUse()
    {
        if (_used || _destroyed) return false;
        _used = true;
        return true;
    }

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
}
