namespace CargoTown.Engine.Ads;

/// <summary>The kinds of ad the service loads.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}
