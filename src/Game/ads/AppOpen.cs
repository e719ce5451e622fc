namespace CargoTown.Game.Ads;

/// <summary>
/// The app-open unit: an ad for when the game comes back to the foreground, at most once every
/// 30 s. A return caused by the game's own full-screen ad (the facade's <c>AdShown</c>) shows
/// nothing.
/// </summary>
public sealed class AppOpen : FullScreenAdUnit
{
    /// <summary>Seconds between two app-open ads on return; a return after exactly this many shows nothing.</summary>
    public const double Spacing = 30.0;

    /// <summary>
    /// Start of the spacing, in real seconds of the engine's clock (the clock the whole game
    /// reads, so that headless runs repeat). Kept on the unit: the game has one app-open unit,
    /// and nothing process-wide may hold state.
    /// </summary>
    public double Time1ForAds;

    protected override AdFormat Format => AdFormat.AppOpen;

    protected override void Start() => Time1ForAds = Time.RealtimeSinceStartup;

    /// <summary>Shows the loaded ad; true when it took the screen (not when none is loaded or the service caps it).</summary>
    public bool ShowAd()
    {
        var shown = false;
        if (AdView is not null && AdView.Show())
        {
            shown = true;
            AdLoading = false;
        }
        if (!AdLoading)
        {
            AdCount = 0;
            LoadAd();
        }
        return shown;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Going to the background does nothing.
        if (paused) return;
        var facade = Facade;
        if (facade is not null && facade.AdShown)
        {
            // The pause was our own full-screen ad.
            facade.AdShown = false;
            return;
        }
        double now = Time.RealtimeSinceStartup;
        if (now - Time1ForAds > Spacing)
        {
            Time1ForAds = now;
            ShowAd();
        }
    }
}
