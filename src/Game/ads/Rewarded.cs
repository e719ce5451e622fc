
/*
 * Supplies just the ad format and log word; inherited code loads, shows and rewards.
 */
namespace CargoTown.Game.Ads;

/// <summary>The rewarded video unit.</summary>
public sealed class Rewarded : RewardedAdUnit
{
    protected override AdFormat Format => AdFormat.Rewarded;

    protected override string? LogName => "interstitial";
}
