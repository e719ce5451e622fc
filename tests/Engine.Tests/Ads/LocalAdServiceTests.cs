/*
 * Checks when, in what order and on which thread the service answers, and how banners are sized
 * and placed. Most tests ask a paced AdWorld for something, step a counted number of frames and
 * look at what the callbacks left in captured locals. An ordinary answer takes 0.2 s, or 12
 * frames, so 14 frames are enough for it to arrive. The free-running test steps no frames and
 * waits on an event instead. The last two tests are plain arithmetic on AdSize and BannerView and
 * need no world.
 */
using CargoTown.Engine.Ads;

namespace CargoTown.Engine.Tests.Ads;

/// <summary>The ad service's loads, initialisation and banners, on its own thread and its real-time clock.</summary>
public sealed class LocalAdServiceTests
{
    /// <summary>
    /// Turns a delay in seconds into the frame on which a paced service should answer.
    /// </summary>
    private const int FramesPerSecond = 60;

    /// <summary>
    /// The start of the id picks the outcome, whatever its case: "fail" gives an error and "slow" a
    /// 2 s wait. "slowly-failing-is-still-slow" fills, because "fail" further along the id does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("cargotown-interstitial", true, 0.2)]
    [InlineData("slow-interstitial", true, 2.0)]
    [InlineData("fail-interstitial", false, 0.2)]
    [InlineData("FAIL-upper-case", false, 0.2)]
    [InlineData("slowly-failing-is-still-slow", true, 2.0)]
    [InlineData("", false, 0.2)]
    public void A_load_answers_by_its_id_after_its_delay_on_the_service_thread(string id, bool fills, double delay)
    {
        using var world = new AdWorld();
        int? frame = null;
        var thread = 0;
        FullScreenAd? ad = null;
        AdError? error = null;
        // Exactly one of ad and error is set. The frame is noted inside the callback, since the
        // test itself only looks again after several steps.
        world.Service.Load(AdFormat.Interstitial, id, AdRequest.Plain(), (a, e) =>
        {
            ad = a;
            error = e;
            thread = Environment.CurrentManagedThreadId;
            frame = world.Runtime.Time.FrameCount;
        });

        // 0.2 s gives frame 12 and 2 s gives frame 120. FrameCount is compared with this number
        // directly, so the load has to be asked for before the test steps any frames.
        var expected = (int)Math.Ceiling(delay * FramesPerSecond);
        // For a 0.2 s load this stops at frame 10 with no answer yet; the four frames after it
        // reach 14, and the answer must fall on 12 or 13.
        world.Step(expected - 2);
        Assert.Null(frame);
        world.Step(4);
        Assert.NotNull(frame);
        Assert.InRange(frame!.Value, expected, expected + 1);
        Assert.NotEqual(world.TestThread, thread);
        Assert.Equal(fills, ad is not null);
        Assert.Equal(fills, error is null);
        if (fills)
        {
            Assert.Equal(id, ad!.AdUnitId);
            Assert.True(ad.CanShowAd());
        }
    }

    [Fact]
    public void Loads_run_on_real_time_so_a_stopped_game_clock_does_not_hold_them()
    {
        using var world = new AdWorld();
        // Scaled game time now stands still, so an answer within 14 frames can only come from the
        // unscaled clock.
        world.Runtime.Time.TimeScale = 0f;
        var arrived = false;
        world.Service.Load(AdFormat.Rewarded, "house", AdRequest.Plain(), (_, _) => arrived = true);
        world.Step(14);
        Assert.True(arrived);
    }

    [Fact]
    public void Initialisation_reports_each_adapter_with_its_state_from_the_service_thread()
    {
        using var world = new AdWorld();
        InitializationStatus? status = null;
        var thread = 0;
        world.Service.Initialize(s =>
        {
            status = s;
            thread = Environment.CurrentManagedThreadId;
        });
        // Initialize returns before its work is done; the flag turns true only with later frames.
        Assert.False(world.Service.IsInitialized);
        world.StepUntil(() => status is not null);

        Assert.True(world.Service.IsInitialized);
        Assert.NotEqual(world.TestThread, thread);
        var map = status!.getAdapterStatusMap();
        Assert.Equal(AdapterState.Ready, map[LocalAdService.HouseAdapter].InitializationState);
        // One adapter that is not ready does not keep the service from counting as initialised.
        Assert.Equal(AdapterState.NotReady, map[LocalAdService.PartnerAdapter].InitializationState);
    }

    [Fact]
    public void Results_due_in_the_same_frame_arrive_in_the_order_they_were_asked_for()
    {
        using var world = new AdWorld();
        var order = new List<string>();
        // All three share the 0.2 s delay and fall due together. The failing one sits in the
        // middle to show that errors keep their place in the queue and neither overtake nor trail
        // the fills.
        foreach (var id in new[] { "a", "fail-b", "c" })
        {
            world.Service.Load(AdFormat.Interstitial, id, AdRequest.Plain(), (_, _) => { lock (order) order.Add(id); });
        }
        world.Step(14);
        Assert.Equal(new[] { "a", "fail-b", "c" }, order);
    }

    [Fact]
    public void A_free_running_service_answers_without_waiting_for_frames()
    {
        // Unpaced, the service runs on its own stopwatch, so this test never calls Step.
        using var world = new AdWorld(paced: false);
        using var arrived = new ManualResetEventSlim();
        var thread = 0;
        world.Service.Load(AdFormat.Interstitial, "house", AdRequest.Plain(), (_, _) =>
        {
            thread = Environment.CurrentManagedThreadId;
            // Set comes after the thread id is stored, so the test reads a finished value once
            // Wait returns.
            arrived.Set();
        });
        // Ten seconds is only the limit for a hung service; Wait returns as soon as the answer
        // comes.
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(10)), "no answer without frames");
        Assert.NotEqual(world.TestThread, thread);
    }

    [Fact]
    public void A_banner_shows_once_loaded_and_reports_failure_by_its_id()
    {
        using var world = new AdWorld();
        var good = world.Service.CreateBanner("house-banner", AdSize.SmartBanner, AdPosition.Top);
        var bad = world.Service.CreateBanner("fail-banner", AdSize.MediumRectangle, AdPosition.BottomRight);
        var events = new List<string>();
        var threads = new List<int>();
        // The handlers are attached before LoadAd, and each banner also listens for the outcome it
        // should not have, so a wrong event would break the exact list compared below.
        good.OnBannerAdLoaded += () => { lock (events) { events.Add("good loaded"); threads.Add(Environment.CurrentManagedThreadId); } };
        good.OnBannerAdLoadFailed += _ => { lock (events) events.Add("good failed"); };
        bad.OnBannerAdLoaded += () => { lock (events) events.Add("bad loaded"); };
        bad.OnBannerAdLoadFailed += e => { lock (events) { events.Add("bad failed"); threads.Add(Environment.CurrentManagedThreadId); } };
        good.LoadAd(AdRequest.Plain());
        bad.LoadAd(AdRequest.Plain());
        Assert.False(good.IsVisible);

        world.Step(14);

        Assert.Equal(new[] { "good loaded", "bad failed" }, events);
        Assert.DoesNotContain(world.TestThread, threads);
        // Loading alone makes a banner visible, with no separate call to show it; the failed one
        // stays out of VisibleBanners.
        Assert.True(good.IsVisible);
        Assert.False(bad.IsVisible);
        Assert.Equal(new[] { good }, world.Service.VisibleBanners());
        good.Hide();
        Assert.False(good.IsVisible);
    }

    [Fact]
    public void A_banner_destroyed_while_loading_reports_nothing_and_never_shows()
    {
        using var world = new AdWorld();
        var view = world.Service.CreateBanner("house-banner", AdSize.SmartBanner, AdPosition.Bottom);
        var reported = false;
        view.OnBannerAdLoaded += () => reported = true;
        view.OnBannerAdLoadFailed += _ => reported = true;
        view.LoadAd(AdRequest.Plain());
        // Three frames in, the load is still pending, as it needs 12. The 20 frames after Destroy
        // go well past that point, so a late report would be caught.
        world.Step(3);
        view.Destroy();
        world.Step(20);
        Assert.False(reported);
        Assert.False(view.IsVisible);
        Assert.Empty(world.Service.VisibleBanners());
    }

    [Theory]
    // Smart: 32 dp on short screens, 50 dp up to 720 dp; a dp is a pixel up to 720 pixels high.
    [InlineData(AdSizeKind.Smart, 1280, 720, 1280, 50)]
    [InlineData(AdSizeKind.Smart, 1920, 1080, 1920, 75)]
    [InlineData(AdSizeKind.Smart, 640, 360, 640, 32)]
    // Adaptive: a twentieth of the width in dp, 50 to 90 dp, at most 15 % of the screen.
    [InlineData(AdSizeKind.Adaptive, 1280, 720, 1280, 64)]
    [InlineData(AdSizeKind.Adaptive, 1024, 768, 1024, 53.33)]
    [InlineData(AdSizeKind.Adaptive, 2560, 1080, 2560, 127.5)]
    [InlineData(AdSizeKind.Adaptive, 640, 360, 640, 50)]
    [InlineData(AdSizeKind.MediumRectangle, 1280, 720, 300, 250)]
    [InlineData(AdSizeKind.MediumRectangle, 1920, 1080, 450, 375)]
    public void Banner_sizes_in_pixels_follow_the_screen(AdSizeKind kind, int screenW, int screenH, double width, double height)
    {
        // At 1024 x 768 a dp is 768 / 720 = 1.067 pixels, so the width is 960 dp. A twentieth of
        // that is 48, raised to the minimum of 50 dp, which comes to 53.33 pixels. The half-pixel
        // tolerance leaves room for rounding.
        var (w, h) = AdSize.Of(kind).ToPixels(screenW, screenH);
        Assert.InRange(w, width - 0.5, width + 0.5);
        Assert.InRange(h, height - 0.5, height + 0.5);
    }

    [Theory]
    [InlineData(AdPosition.Top, 490, 0)]
    [InlineData(AdPosition.Bottom, 490, 470)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 980, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 470)]
    [InlineData(AdPosition.BottomRight, 980, 470)]
    [InlineData(AdPosition.Center, 490, 235)]
    public void Each_position_puts_the_rectangle_at_its_edge_or_corner(AdPosition position, float x, float y)
    {
        // The rectangle is 300 x 250 on a 1280 x 720 screen, leaving 980 pixels across and 470
        // down. Centring halves these to 490 and 235. Here y runs down from the top edge, unlike
        // pointer positions, which count up from the bottom.
        var rect = BannerView.PlaceOnScreen(AdSize.MediumRectangle, position, 1280, 720);
        Assert.Equal(x, rect.X, 0.5f);
        Assert.Equal(y, rect.Y, 0.5f);
        Assert.Equal(300f, rect.Width, 0.5f);
        Assert.Equal(250f, rect.Height, 0.5f);
    }
}
