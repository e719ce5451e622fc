namespace CargoTown.Game.Ads;

/// <summary>
/// The rewarded interstitial unit: loads on demand (not at start-up), otherwise like
/// <see cref="Rewarded"/>.
/// </summary>
public sealed class RewardedInterstitial : FullScreenAdUnit
{
    /// <summary>The reward was earned and not yet delivered. Written from the service's thread.</summary>
    public volatile bool isRewarded;

    /// <summary>Run once when the reward is delivered.</summary>
    public Action? RewardHandle;

    protected override AdFormat Format => AdFormat.RewardedInterstitial;

    public void ShowAd(Action? reward)
    {
        // Nothing loaded and nothing on the way: start a load now, and none follows below.
        if (AdView is null && !AdLoading) LoadAd();
        if (AdView is not null && AdView.Show(_ => isRewarded = true))
        {
            RewardHandle = reward;
            var facade = Facade;
            if (facade is not null) facade.AdShown = true;
            AdLoading = false;
        }
        if (!AdLoading)
        {
            AdCount = 0;
            LoadAd();
        }
    }

    /// <summary>True when an ad is loaded; otherwise starts a load if none is running.</summary>
    public bool IsAdAvailable()
    {
        if (AdView is not null) return true;
        if (!AdLoading) LoadAd();
        return false;
    }

    protected override void Step()
    {
        if (!isRewarded) return;
        isRewarded = false;
        RewardHandle?.Invoke();
    }
}
