namespace CargoTown.Game.Ads;

/// <summary>
/// The rewarded video unit. The service reports the earned reward from its own thread; that only
/// raises <see cref="isRewarded"/>, and the reward action runs in the unit's next frame step.
/// </summary>
public sealed class Rewarded : FullScreenAdUnit
{
    /// <summary>The reward was earned and not yet delivered. Written from the service's thread.</summary>
    public volatile bool isRewarded;

    /// <summary>Run once when the reward is delivered.</summary>
    public Action? RewardHandle;

    protected override AdFormat Format => AdFormat.Rewarded;

    protected override string? LogName => "interstitial";

    public void ShowAd(Action? reward)
    {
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

    protected override void Step()
    {
        if (!isRewarded) return;
        isRewarded = false;
        RewardHandle?.Invoke();
    }
}
