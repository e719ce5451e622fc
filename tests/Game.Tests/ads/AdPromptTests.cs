/*
 * Puts the ad panels and the components that ask for ads into a headless game and judges them
 * mainly by the calls written to the trace. Each test builds its own FacadeWorld, sets a component
 * up, switches its object on or steps frames, then reads what was traced, opened, logged or
 * stored. The trace grows from the moment the world starts, so a test that compares exact calls
 * first notes their count and skips that many. The last two tests load or leave scenes, so there
 * the order of storing values, stepping and creating objects matters.
 */
using CargoTown.Engine.Interaction;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Ads;

namespace CargoTown.Game.Tests.Ads;

/// <summary>The ad prompt panels, the components that ask for ads with their objects, the privacy and link handlers.</summary>
public sealed class AdPromptTests
{
    /// <summary>
    /// Frames in one second of game time. Step counts frames of FacadeWorld.Frame, 1/60 second, so
    /// the two values must change together.
    /// </summary>
    private const int Second = 60;

    [Fact]
    public void The_countdown_reads_5_to_1_in_real_seconds_then_asks_for_the_rewarded_interstitial()
    {
        using var world = new FacadeWorld();
        var panel = world.Facade.RewardPanel!;
        var msg = panel.GameObject.AddComponent<TextMesh>();
        panel.msg = msg;
        // The menus slow the game down; the countdown must not slow with it.
        world.Runtime.Time.TimeScale = 0.2f;
        // Only changes are kept, so hundreds of frames shrink to five entries, and a count that
        // jumped back would add a sixth.
        var texts = new List<string>();
        panel.GameObject.SetActive(true);
        // Six seconds leave one to spare for a count of five. Slowed to 0.2, the count would need
        // 25 seconds and the list would come out short. The text is read before each step, so "5
        // sec" must already be there when the panel has just opened.
        for (var i = 0; i < 6 * Second && panel.GameObject.ActiveSelf; i++)
        {
            if (texts.Count == 0 || texts[^1] != msg.text) texts.Add(msg.text);
            world.Step();
        }

        Assert.Equal(new[] { "Ads Starting in 5 sec", "Ads Starting in 4 sec", "Ads Starting in 3 sec", "Ads Starting in 2 sec", "Ads Starting in 1 sec" }, texts);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(5, panel.i);
        Assert.Equal("ShowRewardedInterStitial", world.TracedCalls().Last());
    }

    /// <summary>
    /// A null call stands for the panel that must ask for nothing when it is refused.
    /// </summary>
    [Theory]
    [InlineData(true, "ShowInterstitial")]
    [InlineData(false, null)]
    public void No_thanks_closes_the_panel_resets_it_and_asks_for_an_interstitial_only_on_the_rewarded_interstitial_panel(bool rewardPanel, string? call)
    {
        using var world = new FacadeWorld();
        AdCountdownPanel panel = rewardPanel ? world.Facade.RewardPanel! : world.Facade.UnlockPanel!;
        panel.GameObject.SetActive(true);
        // 125 frames pass two ticks, taking 5 to 3. The five extra frames keep the check off the
        // tick itself, and the next one is due only at 180.
        world.Step(2 * Second + 5);
        Assert.Equal(3, panel.i);
        var before = world.TracedCalls().Count;

        panel.Nothanks();
        // Longer than the three seconds left, so a countdown still running would end in here and
        // add its own request to the calls.
        world.Step(6 * Second);

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(5, panel.i);
        var calls = world.TracedCalls().Skip(before).ToList();
        if (call is null) Assert.Empty(calls);
        else Assert.Equal(new[] { call }, calls);
    }

    [Fact]
    public void A_panel_hidden_from_outside_keeps_its_count_for_the_next_opening()
    {
        using var world = new FacadeWorld();
        var panel = world.Facade.UnlockPanel!;
        panel.GameObject.SetActive(true);
        world.Step(2 * Second + 5);
        panel.GameObject.SetActive(false);
        // Five hidden seconds would use up the remaining count of 3 if the panel went on counting
        // while inactive.
        world.Step(5 * Second);
        Assert.Equal(3, panel.i);
        panel.GameObject.SetActive(true);
        // The resumed count has to run out by itself within StepUntil's 900 frames, which closes
        // the panel and sends the request.
        world.StepUntil(() => !panel.GameObject.ActiveSelf);
        Assert.Equal("ShowRewardedVideo", world.TracedCalls().Last());
    }

    [Theory]
    [InlineData(AdType.Int, new[] { "ShowInterstitial" }, new string[0])]
    [InlineData(AdType.RectBanner, new[] { "ShowRectBanner" }, new[] { "HideRectBanner" })]
    public void An_event_ad_asks_when_its_object_shows_and_hides_the_rectangle_when_it_goes(AdType type, string[] onShow, string[] onHide)
    {
        using var world = new FacadeWorld();
        var dialog = world.Runtime.Scenes.ActiveScene.CreateObject("Dialog");
        // The object stays inactive until the type is set, so the request made on activation is
        // the one for this case.
        dialog.SetActive(false);
        var ad = dialog.AddComponent<OnEventAd>();
        ad.type = type;
        var start = world.TracedCalls().Count;
        dialog.SetActive(true);
        // No frame is stepped in between: the request has to be traced within SetActive itself.
        Assert.Equal(onShow, world.TracedCalls().Skip(start));
        dialog.SetActive(false);
        Assert.Equal(onShow.Concat(onHide), world.TracedCalls().Skip(start));
    }

    [Fact]
    public void Ads_enable_disable_asks_for_both_ads_at_the_bottom_right_and_hides_the_rectangle()
    {
        using var world = new FacadeWorld();
        // The rectangle loads nothing before initialisation, so without this no banner would ever
        // become visible.
        world.Initialize();
        var dialog = world.Runtime.Scenes.ActiveScene.CreateObject("Exit Dialog");
        dialog.SetActive(false);
        dialog.AddComponent<adsenabledisable>();
        var start = world.TracedCalls().Count;
        dialog.SetActive(true);
        // The load takes some frames, and the banner is visible only once it has ended.
        world.Step(Second);
        Assert.Equal(CargoTown.Engine.Ads.AdPosition.BottomRight, Assert.Single(world.Service.VisibleBanners()).Position);
        dialog.SetActive(false);
        Assert.Equal(new[] { "ShowInterstitial", "ShowRectBanner", "HideRectBanner" }, world.TracedCalls().Skip(start));
        Assert.Empty(world.Service.VisibleBanners());
    }

    [Fact]
    public void A_tapped_link_opens_the_address_of_the_first_record_with_its_name()
    {
        using var world = new FacadeWorld();
        var go = world.Runtime.Scenes.ActiveScene.CreateObject("Terms");
        go.AddComponent<RichTextLabel>();
        var href = go.AddComponent<HrefManager>();
        href.hyperLinkDetails.Add(new HyperLinkDetails { hyperlinkName = "terms", hyperlinkURL = "https://example.org/terms" });
        href.hyperLinkDetails.Add(new HyperLinkDetails { hyperlinkName = "privacy", hyperlinkURL = "https://example.org/privacy" });
        // Shares its name with the record before it, so a search that took the last match would
        // open this address instead.
        href.hyperLinkDetails.Add(new HyperLinkDetails { hyperlinkName = "privacy", hyperlinkURL = "https://example.org/second" });
        world.Step();

        href.OnHrefClick("privacy");
        // An unknown name is logged like any other but opens nothing, which is why one address is
        // expected after two clicks.
        href.OnHrefClick("nothing-by-this-name");

        Assert.Equal(new[] { "https://example.org/privacy" }, world.Opened);
        Assert.Contains("Click on the privacy", world.Log);
        Assert.Contains("Click on the nothing-by-this-name", world.Log);
    }

    [Fact]
    public void The_privacy_button_shows_when_its_scene_starts_and_opens_the_policy()
    {
        using var world = new FacadeWorld();
        var button = world.Runtime.Scenes.ActiveScene.CreateObject("Privacy");
        // Hidden by hand, so only the start of ConsentAvailability in the next frame can make it
        // active.
        button.SetActive(false);
        var holder = world.Runtime.Scenes.ActiveScene.CreateObject("Consent Availability");
        var consent = holder.AddComponent<ConsentAvailability>();
        consent.PrivacyStatusBtn = button;
        consent.PrivacyPolicyURL = "https://example.org/privacy";
        world.Step();
        Assert.True(button.ActiveSelf);
        Assert.False(consent.IsGdprApplicable);
        consent.PrivacyStatusChange();
        Assert.Equal(new[] { "https://example.org/privacy" }, world.Opened);
    }

    [Fact]
    public void Answering_again_in_a_later_scene_stores_the_answer_re_initialises_and_stays()
    {
        using var world = new FacadeWorld();
        // Both values are stored before the manager exists, so it starts as for a player who has
        // already answered. The 1 also lets the later 0 show that the new answer was written.
        world.Runtime.Store.SetInt("userConsent", 1);
        world.Runtime.Store.SetInt("TermsShown", 1);
        world.Runtime.Scenes.LoadScene(1);
        world.Step();
        // Read after the step, so that the objects below are created in scene 1 and not in the
        // start scene.
        var scene = world.Runtime.Scenes.ActiveScene;
        var background = scene.CreateObject("Background");
        var privacy = scene.CreateObject("Privacy");
        privacy.SetActive(false);
        var panel = scene.CreateObject("Terms");
        var manager = scene.CreateObject("Consent").AddComponent<UserConsentManager>();
        manager.Background = background;
        manager.PrivacyButton = privacy;
        manager.TermsPanel = panel;
        world.Step();
        Assert.False(background.ActiveSelf);
        Assert.True(privacy.ActiveSelf);
        var before = world.TracedCalls().Count;

        manager.OnClickNo();
        // Well past the 18 seconds after which the start scene moves on, so the unchanged scene
        // index shows that no such move happens here.
        world.Step(25 * Second);

        Assert.Equal(0, world.Runtime.Store.GetInt("userConsent"));
        Assert.Equal(1, world.Runtime.Store.GetInt("TermsShown"));
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new[] { "initialize" }, world.TracedCalls().Skip(before));
        Assert.Equal(1, world.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.True(world.Facade.InitSucceded);
    }

    [Fact]
    public void Without_a_facade_the_start_scene_still_moves_on_after_18_seconds()
    {
        using var world = new FacadeWorld();
        // Take the facade away, as in a start scene that has none.
        world.Facade.Destroy(world.Facade.GameObject);
        world.Step();
        Assert.Null(CargoTown.Game.Ads.AdsManagerWrapper.Instance);
        world.Runtime.Store.SetInt("TermsShown", 1);
        world.Runtime.Scenes.ActiveScene.CreateObject("Consent").AddComponent<UserConsentManager>();
        // The move is due at frame 1080. This stops at 1077, and the five frames below reach 1082,
        // so it must fall between the two checks.
        world.Step(18 * Second - 3);
        Assert.Equal(0, world.Runtime.Scenes.ActiveScene.BuildIndex);
        world.Step(5);
        Assert.Equal(1, world.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.DoesNotContain("ShowAppOpen", world.TracedCalls());
    }
}
