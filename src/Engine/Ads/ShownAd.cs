namespace CargoTown.Engine.Ads;

/// <summary>The full-screen ad on the screen now, and how far the player is through it.</summary>
public sealed class ShownAd
{
    internal ShownAd(FullScreenAd ad, Action<AdReward>? onReward, double shownAt)
    {
        Ad = ad;
        OnReward = onReward;
        ShownAt = shownAt;
    }

    public FullScreenAd Ad { get; }

    internal Action<AdReward>? OnReward { get; }

    /// <summary>Service clock seconds when it appeared.</summary>
    public double ShownAt { get; }

    /// <summary>Seconds it has been up (real time).</summary>
    public double Elapsed { get; internal set; }

    /// <summary>True once the close button is offered.</summary>
    public bool CanClose => Elapsed >= LocalAdService.CloseButtonDelay;

    /// <summary>True once a rewarded kind has been watched to its end and its reward sent.</summary>
    public bool RewardEarned { get; internal set; }

    internal bool ClosePressed { get; set; }
}
