namespace CargoTown.Game.Ads;

/// <summary>
/// The interstitial unit. A show request waits a thousandth of a second of real time, then shows
/// the loaded ad (if any) and starts the next load. Two requests in the same moment show one ad,
/// because the first one's reload empties the unit before the second looks.
/// </summary>
public sealed class Interstitial : FullScreenAdUnit
{
    private const float ShowWait = 0.001f;

    // Due times (real seconds) of show requests still waiting; a queue, as each waits on its own.
    private readonly Queue<double> _shows = new();

    protected override AdFormat Format => AdFormat.Interstitial;

    protected override string? LogName => "interstitial";

    public void ShowAd() => _shows.Enqueue(Time.RealtimeSinceStartup + ShowWait);

    protected override void Step()
    {
        var now = Time.RealtimeSinceStartup;
        while (_shows.Count > 0 && _shows.Peek() <= now)
        {
            _shows.Dequeue();
            ShowNow();
        }
    }

    private void ShowNow()
    {
        // A card the service caps is not shown: the ad stays loaded for a later request.
        AfterShow(AdView is not null && AdView.Show());
    }
}
