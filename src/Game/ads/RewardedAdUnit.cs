namespace CargoTown.Game.Ads;

/// <summary>
/// A unit whose card pays a reward. The service reports the earned reward from its own thread;
/// that only raises <see cref="isRewarded"/>, and the reward action runs in the unit's next frame step.
/// </summary>
public abstract class RewardedAdUnit : FullScreenAdUnit
{
    /// <summary>The reward was earned and not yet delivered. Written from the service's thread.</summary>
    public volatile bool isRewarded;

    /// <summary>Run once when the reward is delivered.</summary>
    public Action? RewardHandle;

    public void ShowAd(Action? reward)
    {
        BeforeShow();
        var shown = AdView is not null && AdView.Show(_ => isRewarded = true);
        if (shown) RewardHandle = reward;
        AfterShow(shown);
    }

    /// <summary>Called as a show is asked for, before the loaded ad (if any) is shown.</summary>
    protected virtual void BeforeShow() { }

    protected override void Step()
    {
        if (!isRewarded) return;
        isRewarded = false;
        RewardHandle?.Invoke();
    }
}
