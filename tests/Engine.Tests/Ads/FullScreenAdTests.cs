/*
 * Steps an AdWorld frame by frame to take a card from load to close, and compares what the service
 * reports with what the GameWatcher in the scene saw. Each test builds its own world, gets an ad
 * from LoadAndWait, calls Show, then steps to just before or just after a moment that matters: the
 * close button at 3 s, the reward at 5 s. The watcher's counts are never reset, so a later assert
 * still includes earlier presses. Ad callbacks run on another thread and therefore collect into
 * locked lists.
 */
using CargoTown.Engine.Ads;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Tests.Ads;

/// <summary>Full-screen cards: the pause notices around them, the pointer they take, the close button and the reward.</summary>
public sealed class FullScreenAdTests
{
    /// <summary>
    /// World.Step takes frames, so 3 * Second is 180 frames, or 3 s of card time.
    /// </summary>
    private const int Second = 60;

    [Fact]
    public void A_shown_ad_pauses_the_game_takes_the_pointer_and_resumes_it_when_closed()
    {
        using var world = new AdWorld();
        var ad = world.LoadAndWait(AdFormat.Interstitial);
        // This tap gives the baseline of one press and one release; the counts of 1 further down
        // mean that the card let nothing more through.
        world.Tap(new System.Numerics.Vector2(100, 100));
        Assert.Equal(1, world.Watcher.Presses);

        ad.Show();
        Assert.True(world.Service.IsShowingFullScreen);
        // Show puts the card up at once, but the pause notice is only delivered by the next frame.
        Assert.Empty(world.Watcher.Pauses);
        world.Step();
        Assert.Equal(new[] { true }, world.Watcher.Pauses);

        // The game's buttons under the card get nothing, and the close button is not there yet.
        world.Tap(world.CloseButton);
        world.Tap(new System.Numerics.Vector2(640, 360));
        Assert.True(world.Service.IsShowingFullScreen);
        // Only nine frames have run since Show (one step and two taps of four), so an unforced
        // Close is refused just as the tap on the button was.
        Assert.False(world.Service.Close());
        Assert.Equal(1, world.Watcher.Presses);

        world.Step(3 * Second);
        Assert.True(world.Service.Shown!.CanClose);
        world.Tap(world.CloseButton);

        Assert.False(world.Service.IsShowingFullScreen);
        // The resume notice arrives within the four frames of the closing tap, with no extra step.
        Assert.Equal(new[] { true, false }, world.Watcher.Pauses);
        // Neither the closing tap nor its release reached the game; the next press does.
        Assert.Equal(1, world.Watcher.Presses);
        Assert.Equal(1, world.Watcher.Releases);
        world.Tap(new System.Numerics.Vector2(640, 360));
        Assert.Equal(2, world.Watcher.Presses);
    }

    [Fact]
    public void A_press_held_when_the_card_comes_up_ends_in_the_game_before_the_card_takes_the_pointer()
    {
        using var world = new AdWorld();
        var ad = world.LoadAndWait(AdFormat.AppOpen);
        world.Hand.Mouse = new System.Numerics.Vector2(300, 300);
        world.Hand.MouseButton = true;
        world.Step(2);
        // The game has already counted this press. If the card took the pointer now, the game
        // would be left with a press that never ends, so the release two frames later must still
        // reach it.
        ad.Show();
        world.Step(2);
        world.Hand.MouseButton = false;
        world.Step(2);
        Assert.Equal(1, world.Watcher.Presses);
        Assert.Equal(1, world.Watcher.Releases);

        world.Tap(new System.Numerics.Vector2(300, 300));
        Assert.Equal(1, world.Watcher.Presses);
        Assert.True(world.Service.IsShowingFullScreen);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Backspace")]
    [InlineData("pad B")]
    [InlineData("rebound F9")]
    public void The_back_control_closes_the_card_once_the_button_shows_and_never_reaches_the_game(string back)
    {
        using var world = new AdWorld();
        // KeyCode.None stands for the pad case, which PressBack turns into the pad's button.
        var key = back switch { "Escape" => KeyCode.Escape, "Backspace" => KeyCode.Backspace, "rebound F9" => KeyCode.F9, _ => KeyCode.None };
        if (back == "rebound F9") world.Runtime.Input.Bindings.SetKey(InputBindings.Back, 0, KeyCode.F9);
        world.Hand.Pad = true;
        var ad = world.LoadAndWait(AdFormat.Interstitial);
        ad.Show();
        world.Step();
        // One frame into the card the press must not close it, nor leak to the game, which the
        // zero below also covers.
        PressBack(world, key);
        Assert.True(world.Service.IsShowingFullScreen);

        world.Step(3 * Second);
        PressBack(world, key);
        Assert.False(world.Service.IsShowingFullScreen);
        Assert.Equal(0, world.Watcher.BackPresses);
        // With the card gone the same control must count, which shows that the zero came from the
        // card and not from a dead binding.
        PressBack(world, key);
        Assert.Equal(1, world.Watcher.BackPresses);
    }

    [Fact]
    public void A_rewarded_card_grants_its_reward_only_when_watched_to_the_end()
    {
        using var world = new AdWorld();
        var rewards = new List<int>();
        var early = world.LoadAndWait(AdFormat.Rewarded);
        early.Show(_ => { lock (rewards) rewards.Add(Environment.CurrentManagedThreadId); });
        // 4 s lies between the close button at 3 s and the reward at 5 s, so the card can be
        // closed with the reward still unearned.
        world.Step(4 * Second);
        Assert.True(world.Service.Close());
        // Runs past the 5 s mark, so a reward left pending by the early close would show up here.
        world.Step(2 * Second);
        Assert.Empty(rewards);

        // No card comes within a minute of the last one closing.
        world.Step((int)LocalAdService.CardSpacing * Second);
        var watched = world.LoadAndWait(AdFormat.RewardedInterstitial);
        Assert.True(watched.Show(_ => { lock (rewards) rewards.Add(Environment.CurrentManagedThreadId); }));
        // Brackets the reward at 300 frames: none after 298, one after 302.
        world.Step(5 * Second - 2);
        Assert.Empty(rewards);
        world.Step(4);
        Assert.Single(rewards);
        Assert.NotEqual(world.TestThread, rewards[0]);
        Assert.True(world.Service.Shown!.RewardEarned);
        world.Step(3 * Second);
        Assert.True(world.Service.Close());
        // Closing an already rewarded card must not grant a second reward.
        world.Step(5);
        Assert.Single(rewards);
    }

    [Fact]
    public void An_ad_shows_once_and_not_over_another()
    {
        using var world = new AdWorld();
        var first = world.LoadAndWait(AdFormat.Interstitial);
        var second = world.LoadAndWait(AdFormat.Interstitial);
        var opened = new List<string>();
        var threads = new List<int>();
        first.OnAdFullScreenContentOpened += () => { lock (opened) { opened.Add("first opened"); threads.Add(Environment.CurrentManagedThreadId); } };
        first.OnAdFullScreenContentClosed += () => { lock (opened) { opened.Add("first closed"); threads.Add(Environment.CurrentManagedThreadId); } };
        second.OnAdFullScreenContentOpened += () => { lock (opened) opened.Add("second opened"); };

        first.Show();
        // Refused because the first card is up; the second ad stays unspent, as CanShowAd confirms
        // below.
        second.Show();
        world.Step();
        Assert.Same(first, world.Service.Shown!.Ad);
        Assert.False(first.CanShowAd());
        Assert.True(second.CanShowAd());

        // The card has been up for one frame, so only a forced close can end it this early.
        Assert.True(world.Service.Close(force: true));
        first.Show();
        world.Step(2);
        Assert.False(world.Service.IsShowingFullScreen);
        Assert.Equal(new[] { "first opened", "first closed" }, opened);
        Assert.DoesNotContain(world.TestThread, threads);
    }

    /// <summary>Presses and lets go of <paramref name="key"/>, or of the pad's B when it is none.</summary>
    private static void PressBack(AdWorld world, KeyCode key)
    {
        if (key == KeyCode.None) world.Hand.PadButtons.Add(GamepadButton.East);
        else world.Hand.Keys.Add(key);
        // One frame down and one frame up, so that the next call is seen as a new press and not as
        // a held one.
        world.Step();
        world.Hand.PadButtons.Clear();
        world.Hand.Keys.Clear();
        world.Step();
    }
}
