namespace CargoTown.Game.Ads;

/// <summary>Announces a rewarded interstitial with a countdown, then shows it. Declining shows a plain interstitial.</summary>
public sealed class RewardedInterPanel : AdCountdownPanel
{
    protected override void RequestAd(AdsManagerWrapper facade) => facade.ShowRewardedInterStitial(Reward);

    protected override void OnDecline() => AdsManagerWrapper.Instance?.ShowInterstitial();
}
