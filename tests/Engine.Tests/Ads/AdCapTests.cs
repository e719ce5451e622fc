using CargoTown.Engine.Ads;

namespace CargoTown.Engine.Tests.Ads;

/// <summary>
/// The service caps full-screen cards as ad mediation does: a minute's rest after every card,
/// three minutes between interstitial and app-open cards, and two minutes' peace at the start of
/// a first launch. Rewarded cards, which the player asks for, keep only the rest.
/// </summary>
public sealed class AdCapTests
{
    private const int Second = 60;

    [Theory]
    // format, first launch, seconds into the run, shown, the reason it is not
    [InlineData(AdFormat.Interstitial, true, 10, false, "first_launch")]
    [InlineData(AdFormat.AppOpen, true, 119, false, "first_launch")]
    [InlineData(AdFormat.Interstitial, true, 121, true, null)]
    [InlineData(AdFormat.Rewarded, true, 10, true, null)]
    [InlineData(AdFormat.Interstitial, false, 10, true, null)]
    [InlineData(AdFormat.AppOpen, false, 10, true, null)]
    public void The_first_card_of_a_run_waits_out_a_first_launch(AdFormat format, bool firstLaunch, int seconds, bool shown, string? reason)
    {
        using var world = new AdWorld();
        world.Service.FirstLaunch = firstLaunch;
        var ad = world.LoadAndWait(format);
        world.Step(seconds * Second - world.Runtime.Time.FrameCount);

        Assert.Equal(reason, world.Service.CapFor(format));
        Assert.Equal(shown, ad.Show());
        Assert.Equal(shown, world.Service.IsShowingFullScreen);
        // A capped ad is not spent: it is still there to show once the cap allows.
        Assert.Equal(!shown, ad.CanShowAd());
    }

    [Theory]
    // the second card's format, seconds after the first (an interstitial) closed, shown, the reason it is not
    [InlineData(AdFormat.Interstitial, 30, false, "spacing")]
    [InlineData(AdFormat.Rewarded, 59, false, "spacing")]
    [InlineData(AdFormat.Rewarded, 61, true, null)]
    [InlineData(AdFormat.RewardedInterstitial, 61, true, null)]
    [InlineData(AdFormat.Interstitial, 61, false, "frequency")]
    [InlineData(AdFormat.AppOpen, 170, false, "frequency")]
    [InlineData(AdFormat.Interstitial, 178, true, null)]
    public void After_a_card_the_next_waits_a_minute_and_the_next_interstitial_three(AdFormat second, int secondsAfterClose, bool shown, string? reason)
    {
        using var world = new AdWorld();
        var first = world.LoadAndWait(AdFormat.Interstitial);
        Assert.True(first.Show());
        // The close button is offered after 3 s: the first card was up from 0 to 3 s of its own.
        world.Step((int)LocalAdService.CloseButtonDelay * Second + 2);
        Assert.True(world.Service.Close());
        var closedAt = world.Runtime.Time.FrameCount;
        var next = world.LoadAndWait(second);
        world.Step(closedAt + secondsAfterClose * Second - world.Runtime.Time.FrameCount);

        Assert.Equal(reason, world.Service.CapFor(second));
        Assert.Equal(shown, next.Show());
        Assert.Equal(!shown, next.CanShowAd());
    }

    [Fact]
    public void A_capped_ad_shows_later_once_the_cap_allows()
    {
        using var world = new AdWorld();
        world.Service.FirstLaunch = true;
        var ad = world.LoadAndWait(AdFormat.Interstitial);
        Assert.False(ad.Show());
        Assert.Empty(world.Watcher.Pauses);

        world.Step((int)LocalAdService.FirstLaunchGrace * Second);
        Assert.True(ad.Show());
        world.Step(2);
        Assert.Equal(new[] { true }, world.Watcher.Pauses);
    }

    [Fact]
    public void A_bench_service_without_caps_shows_cards_back_to_back()
    {
        using var world = new AdWorld(caps: false);
        world.Service.FirstLaunch = true;
        Assert.True(world.LoadAndWait(AdFormat.Interstitial).Show());
        Assert.True(world.Service.Close(force: true));
        Assert.Null(world.Service.CapFor(AdFormat.Interstitial));
        Assert.True(world.LoadAndWait(AdFormat.Interstitial).Show());
    }
}
