namespace CargoTown.Game.Ads;

/// <summary>Announces a rewarded video with a countdown, then shows it. Declining shows nothing.</summary>
public sealed class UnlockCharacterPanel : AdCountdownPanel
{
    protected override void RequestAd(AdsManagerWrapper facade) => facade.ShowRewardedVideo(Reward);
}
