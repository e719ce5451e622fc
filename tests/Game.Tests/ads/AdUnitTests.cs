/*
 * Runs the ad facade against the local ad service and checks both sides: the state of the units
 * and what the service was asked to load or show. A test usually initialises the facade, steps
 * until the unit it needs holds an ad, makes a request, then steps again, because loads and
 * full-screen shows take frames. Ids beginning with "fail" are the ones whose loads fail here,
 * which drives the fallback tests. Full-screen ads are closed through the card's own button, so
 * the return to the game is played out as well.
 */
using CargoTown.Engine.Ads;
using CargoTown.Game.Ads;

namespace CargoTown.Game.Tests.Ads;

/// <summary>The ad facade and its units over the house-ad service: fallback, start-up, banners, spacing and rewards.</summary>
public sealed class AdUnitTests
{
    /// <summary>
    /// Counted in frames, as Step expects; a delay of 0.2 seconds is therefore 12 frames.
    /// </summary>
    private const int Second = 60;

    [Fact]
    public void A_unit_falls_back_through_its_ids_and_starts_again_from_the_first_after_a_show()
    {
        using var world = new FacadeWorld(new FacadeIds { Interstitial = new[] { "fail-first", "fail-second", "house-third" } });
        var inter = world.Facade._inter!;
        var asked = new List<string>();
        // Subscribed before initialisation so that the very first request is recorded. The filter
        // is needed because start-up loads other formats too.
        world.Service.LoadRequested += (format, id) => { if (format == AdFormat.Interstitial) asked.Add(id); };
        world.Initialize();
        world.StepUntil(() => inter.HasAd);
        // AdCount is the index of the id in use: 0 and 1 have failed and 2 has loaded.
        Assert.Equal(2, inter.AdCount);
        // AdLoading stays true while a loaded ad is held, so it does not mean that a request is
        // still under way.
        Assert.True(inter.AdLoading);
        Assert.Equal("house-third", inter.AdView!.AdUnitId);

        world.Facade.ShowInterstitial();
        world.Step(2);
        Assert.Equal(AdFormat.Interstitial, world.Service.Shown?.Ad.Format);
        // The reload after the show began with the first id again and fell back the same way.
        world.StepUntil(() => inter.HasAd);
        Assert.Equal(2, inter.AdCount);
        // Two full rounds of three. A reload that kept the index would have asked for
        // "house-third" alone the second time.
        Assert.Equal(new[] { "fail-first", "fail-second", "house-third", "fail-first", "fail-second", "house-third" }, asked);
        Assert.Contains(world.AdLog(), l => l.StartsWith("interstitial failed Loading ID Number0", StringComparison.Ordinal) && l.Contains("fail-first"));
    }

    [Fact]
    public void When_every_id_fails_the_unit_ends_empty_and_waits_for_the_next_show()
    {
        using var world = new FacadeWorld(new FacadeIds { Interstitial = new[] { "fail-a", "fail-b" } });
        var inter = world.Facade._inter!;
        world.Initialize();
        world.Step(Second);
        // Running out of ids resets the unit: the loading flag drops and the index returns to 0,
        // so the next attempt begins with "fail-a".
        Assert.False(inter.AdLoading);
        Assert.Equal(0, inter.AdCount);
        Assert.Null(inter.AdView);
        var before = world.Service.LoadRequests;
        // The total stays still for five seconds, so the unit does not retry on its own.
        world.Step(5 * Second);
        Assert.Equal(before, world.Service.LoadRequests);

        // With no ad held, this shows nothing but starts a new round of loading, which is still
        // going on two frames later.
        world.Facade.ShowInterstitial();
        world.Step(2);
        Assert.False(world.Service.IsShowingFullScreen);
        Assert.True(world.Service.LoadRequests > before);
        Assert.True(inter.AdLoading);
    }

    [Fact]
    public void Before_initialisation_only_the_strip_banner_loads()
    {
        using var world = new FacadeWorld();
        var f = world.Facade;
        f.ShowInterstitial();
        f.ShowRectBanner(AdPosition.BottomRight, AdSizeKind.MediumRectangle);
        f.ShowRewardedVideo(() => { });
        f.ShowRewardedInterStitial(() => { });
        f.ShowAppOpen();
        f.HideBanner();
        world.Step(Second);
        Assert.Equal(0, world.Service.LoadRequests);
        Assert.False(world.Service.IsShowingFullScreen);
        // Requests that put nothing on the screen must leave AdShown unset, since it stands for
        // one of the game's own ads being up.
        Assert.False(f.AdShown);
        // This query is traced as well, so its name sits between HideBanner and ShowBanner in the
        // list at the end.
        Assert.False(f.IsInterstitialAvailable());

        f.ShowBanner(AdPosition.Top, AdSizeKind.Adaptive);
        world.Step(Second);
        Assert.Equal(1, world.Service.LoadRequests);
        var banner = Assert.Single(world.Service.VisibleBanners());
        Assert.Equal(AdPosition.Top, banner.Position);
        // The adaptive kind is resolved to the size held by the facade.
        Assert.Equal(f.adaptiveSize, banner.Size);
        // Every request is traced, done or not.
        Assert.Equal(new[] { "ShowInterstitial", "ShowRectBanner", "ShowRewardedVideo", "ShowRewardedInterStitial", "ShowAppOpen", "HideBanner", "IsInterstitialAvailable", "ShowBanner" },
            world.TracedCalls());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_up_logs_the_adapters_passes_the_players_answer_on_and_loads_in_order(bool consent)
    {
        using var world = new FacadeWorld();
        var f = world.Facade;
        // The partner starts out told the opposite, so only the answer can make it right.
        world.Service.SetMediationConsent(!consent);
        // Called directly, because world.Initialize would run past the stages that are checked one
        // by one below.
        f.initialize(consent);
        Assert.Equal(consent, world.Service.PersonalizedAds);
        var line = world.AdLines().Single(e => e.GetProperty("call").GetString() == "initialize");
        Assert.Equal(consent, line.GetProperty("consent").GetBoolean());
        // The interstitial loads first. At that moment the consent has already reached the
        // partner, while the rewarded unit has not begun.
        world.StepUntil(() => f._inter!.AdLoading);
        Assert.False(f._rewarded!.AdLoading);
        Assert.False(f.InitSucceded);
        Assert.Equal(consent, world.Service.MediationConsent);
        // 13 frames: the 12 that make up 0.2 seconds and one to spare. The same wait again brings
        // the app open unit.
        world.Step((int)(0.2f * Second) + 1);
        Assert.True(f._rewarded.AdLoading);
        Assert.False(f._appOpen!.AdLoading);
        world.Step((int)(0.2f * Second) + 1);
        Assert.True(f._appOpen.AdLoading);
        Assert.True(f.InitSucceded);
        // The rewarded interstitial takes no part in start-up; its handler starts the load when
        // first asked.
        Assert.False(f._rewardInter!.AdLoading);

        var log = world.AdLog();
        Assert.Equal("Init Called", log[0]);
        Assert.Contains("Adapter: " + LocalAdService.HouseAdapter + " is initialized.", log);
        Assert.Contains("Adapter: " + LocalAdService.PartnerAdapter + " not ready.", log);
        Assert.True(log.IndexOf("Init Success") > log.IndexOf("Adapter: " + LocalAdService.PartnerAdapter + " not ready."));
    }

    [Fact]
    public void A_banner_whose_load_ends_after_a_hide_stays_hidden_and_can_be_shown_again()
    {
        using var world = new FacadeWorld();
        var f = world.Facade;
        var banner = f._banner!;
        world.Initialize();
        f.ShowBanner(AdPosition.Top, AdSizeKind.Smart);
        // Three frames leave the load unfinished, so the hide arrives while the banner is still on
        // its way.
        world.Step(3);
        f.HideBanner();
        // Time enough for the load to end; its result must be dropped and not put on the screen.
        world.Step(Second);
        Assert.Empty(world.Service.VisibleBanners());
        Assert.False(banner.AdLoading);
        Assert.True(banner.AdHideCalled);
        Assert.Null(banner.AdView);

        f.ShowBanner(AdPosition.Bottom, AdSizeKind.Smart);
        world.Step(Second);
        Assert.Equal(AdPosition.Bottom, Assert.Single(world.Service.VisibleBanners()).Position);
        // Up, the banner ignores further shows until it is hidden.
        var loads = world.Service.LoadRequests;
        // Asks for the top while the banner is at the bottom, so both a new load and a move would
        // be noticed.
        f.ShowBanner(AdPosition.Top, AdSizeKind.Smart);
        world.Step(Second);
        Assert.Equal(loads, world.Service.LoadRequests);
        Assert.Equal(AdPosition.Bottom, Assert.Single(world.Service.VisibleBanners()).Position);
    }

    [Fact]
    public void The_banner_falls_back_through_its_ids_and_copies_the_stored_consent()
    {
        using var world = new FacadeWorld(new FacadeIds { RectBanner = new[] { "fail-rect", "house-rect" } });
        // Stored before the banner is asked for, because the unit takes its Consent from this
        // value, where 1 means yes.
        world.Runtime.Store.SetInt("userConsent", 1);
        world.Initialize();
        world.Facade.ShowRectBanner(AdPosition.BottomRight, AdSizeKind.MediumRectangle);
        world.Step(Second);
        var rect = world.Facade._rectBanner!;
        // Index 1 is the second id, reached after "fail-rect" failed.
        Assert.Equal(1, rect.AdCount);
        Assert.True(rect.Consent);
        var shown = Assert.Single(world.Service.VisibleBanners());
        Assert.Equal("house-rect", shown.AdUnitId);
        Assert.Equal(AdSize.MediumRectangle, shown.Size);
        world.Facade.HideRectBanner();
        Assert.Empty(world.Service.VisibleBanners());
    }

    /// <summary>
    /// The limit itself does not count: 30 seconds away shows nothing, 31 shows the ad.
    /// </summary>
    [Theory]
    [InlineData(30.0, false)]
    [InlineData(31.0, true)]
    public void A_return_from_the_background_shows_the_app_open_ad_only_after_more_than_30_seconds(double since, bool shows)
    {
        using var world = new FacadeWorld();
        var appOpen = world.Facade._appOpen!;
        world.Initialize();
        // An ad must be ready, or the 30-second case would pass merely for want of one.
        world.StepUntil(() => appOpen.HasAd);
        double now = world.Runtime.Time.RealtimeSinceStartup;
        // Sets the last time back by the wanted gap. No frame runs before the pause calls, so the
        // clock still reads the same on return.
        appOpen.Time1ForAds = now - since;

        world.Runtime.NotifyPause(true);
        world.Runtime.NotifyPause(false);

        Assert.Equal(shows, world.Service.IsShowingFullScreen);
        if (shows)
        {
            Assert.Equal(AdFormat.AppOpen, world.Service.Shown!.Ad.Format);
            // A show restarts the wait from the present moment; without a show the old time is
            // kept.
            Assert.Equal(now, appOpen.Time1ForAds);
        }
        else
        {
            Assert.Equal(now - since, appOpen.Time1ForAds);
        }
    }

    [Fact]
    public void Coming_back_from_our_own_interstitial_clears_the_flag_and_shows_no_app_open_ad()
    {
        using var world = new FacadeWorld();
        var f = world.Facade;
        world.Initialize();
        world.StepUntil(() => f._inter!.HasAd && f._appOpen!.HasAd);
        // Puts the last time more than 30 seconds back, so the wait cannot be what holds the app
        // open ad away; only the AdShown flag is left to do it.
        f._appOpen!.Time1ForAds = -100;
        f.ShowInterstitial();
        world.Step(2);
        Assert.True(f.AdShown);
        world.CloseCard();
        Assert.False(f.AdShown);
        Assert.False(world.Service.IsShowingFullScreen);
        // Still -100: had an app open ad been shown, the time would have been moved to the
        // present.
        Assert.Equal(-100, f._appOpen.Time1ForAds);
    }

    [Fact]
    public void Two_interstitial_requests_in_one_moment_show_one_ad()
    {
        using var world = new FacadeWorld();
        var f = world.Facade;
        world.Initialize();
        world.StepUntil(() => f._inter!.HasAd);
        f.ShowInterstitial();
        // Made before any frame has run, so the first request has not yet reached the screen when
        // the second comes.
        f.ShowInterstitial();
        world.Step(2);
        Assert.True(world.Service.IsShowingFullScreen);
        world.CloseCard();
        // A second show left waiting would come up during this second, after the first card has
        // gone.
        world.Step(Second);
        Assert.False(world.Service.IsShowingFullScreen);
        Assert.True(f._inter!.HasAd);
    }

    /// <summary>
    /// Paced, the service follows the game's frames; otherwise it keeps wall-clock time, so the
    /// exact frame can be required only in the first case.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_earned_reward_runs_its_action_once_on_the_game_loop_the_frame_after_the_service_thread_reports_it(bool paced)
    {
        using var world = new FacadeWorld(paced: paced);
        var f = world.Facade;
        world.Initialize();
        world.StepUntil(() => f._rewarded!.HasAd);
        var runs = new List<(int Frame, int Thread)>();
        // The action notes its own frame and thread, which shows where it ran and not only that it
        // ran.
        f.ShowRewardedVideo(() => runs.Add((world.Runtime.Time.FrameCount, Environment.CurrentManagedThreadId)));
        var earnedAt = 0;
        world.StepUntil(() =>
        {
            // Keeps the first frame after which the service reports the reward as earned; later
            // frames leave it alone.
            if (earnedAt == 0 && world.Service.Shown is { RewardEarned: true }) earnedAt = world.Runtime.Time.FrameCount;
            return runs.Count > 0;
        });
        // Three more seconds give a repeated run the chance to appear before the single entry is
        // checked.
        world.Step(3 * Second);

        var run = Assert.Single(runs);
        Assert.Equal(world.GameThread, run.Thread);
        if (paced) Assert.Equal(earnedAt + 1, run.Frame);
        // Free-running, the report may land within the very frame that ended the watch.
        else Assert.True(run.Frame >= earnedAt);
        // The flag must be down again, or the same reward could be given a second time.
        Assert.False(f._rewarded!.isRewarded);
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_end_gives_nothing()
    {
        using var world = new FacadeWorld();
        var f = world.Facade;
        world.Initialize();
        world.StepUntil(() => f._rewarded!.HasAd);
        var runs = 0;
        f.ShowRewardedVideo(() => runs++);
        // The close button becomes usable before the reward is earned, so tapping it at once ends
        // the ad early.
        world.CloseCard();
        world.Step(6 * Second);
        Assert.Equal(0, runs);
        Assert.False(f.AdShown);
    }

    [Fact]
    public void The_rewarded_interstitial_handler_opens_its_panel_only_with_a_loaded_ad_and_falls_back_to_an_interstitial()
    {
        using var world = new FacadeWorld();
        var f = world.Facade;
        world.Initialize();
        world.StepUntil(() => f._inter!.HasAd);
        Action reward = () => { };

        // Nothing is loaded for this unit yet, so the handler leaves the panel shut, starts the
        // load and shows the waiting interstitial.
        f.ShowRewardedInterStitialHandler(reward);
        world.Step(2);
        Assert.False(f.RewardPanel!.GameObject.ActiveSelf);
        Assert.True(f._rewardInter!.AdLoading);
        Assert.Equal(AdFormat.Interstitial, world.Service.Shown?.Ad.Format);
        world.CloseCard();

        world.StepUntil(() => f._rewardInter.HasAd);
        f.ShowRewardedInterStitialHandler(reward);
        Assert.True(f.RewardPanel.GameObject.ActiveSelf);
        // The panel holds the very delegate that was passed in, ready for when its countdown ends.
        Assert.Same(reward, f.RewardPanel.Reward);

        // The unlock handler looks at the same unit, and opens its own panel.
        f.ShowRewardedHandler(reward);
        Assert.True(f.UnlockPanel!.GameObject.ActiveSelf);
        Assert.Same(reward, f.UnlockPanel.Reward);
    }

    [Fact]
    public void The_facade_outlives_scene_loads_and_a_later_scene_s_own_facade_destroys_itself()
    {
        using var world = new FacadeWorld();
        var first = world.Facade;
        // Scene 1 is empty, so a facade found after this load can only be the one carried over.
        world.Runtime.Scenes.LoadScene(1);
        world.Step();
        Assert.Same(first, AdsManagerWrapper.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        // Scene 2 builds its own facade. The two frames that follow give it time to find the first
        // one and destroy itself.
        world.Runtime.Scenes.LoadScene(2);
        world.Step(2);
        Assert.Same(first, AdsManagerWrapper.Instance);
        // Destroyed objects are left out of the count, since they may still be listed among the
        // roots.
        Assert.Equal(1, world.Runtime.Scenes.Persistent.RootObjects.Count(r => r.GetComponent<AdsManagerWrapper>() is not null && !r.IsDestroyed));
        Assert.Equal(2, first.getCurrentSceneIndex());
    }
}
