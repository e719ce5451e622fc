
namespace CargoTown.Game.Ads;

/// <summary>
/// The rewarded interstitial unit: loads on demand (not at start-up), otherwise like
/// <see cref="Rewarded"/>.
/// </summary>
public sealed class RewardedInterstitial : RewardedAdUnit
{
    protected override AdFormat Format => AdFormat.RewardedInterstitial;

    // Nothing loaded and nothing on the way: start a load now, and none follows the show.
    protected override void BeforeShow()
    {
        if (AdView is null && !AdLoading) LoadAd();
    }

    /// <summary>True when an ad is loaded; otherwise starts a load if none is running.</summary>
    public bool IsAdAvailable()
    {
        if (AdView is not null) return true;
        if (!AdLoading) LoadAd();
        return false;
    }
}
