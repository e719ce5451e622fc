/*
 * Tests KeyHands on a simulated clock, without a scene or vehicle. Play feeds it one decision per
 * frame and collects the keys it reports as pressed, and the tests compare the two streams.
 * Steady, random and single-frame decisions show the reaction delay, the independence from later
 * decisions and the minimum hold. The last test calls Decide, Press and Clear by hand to show that
 * clearing drops pending and pressed keys alike.
 */
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The keys driver's hands: a person's reaction time between deciding and the key, and a finger's shortest press.</summary>
public sealed class KeyHandsTests
{
    /// <summary>
    /// Every driving key at once, used as a full decision and as the upper limit for random ones.
    /// </summary>
    private const DriveKeys All = DriveKeys.SteerLeft | DriveKeys.SteerRight | DriveKeys.Accelerate | DriveKeys.Reverse | DriveKeys.Handbrake;

    /// <summary>
    /// Runs the hands as a frame does: the input is polled (the keys pressed) and then the driver
    /// decides, on one clock. Returns the keys pressed in each frame.
    /// </summary>
    private static DriveKeys[] Play(KeyHands hands, float fps, int frames, Func<int, DriveKeys> decide)
    {
        var pressed = new DriveKeys[frames];
        var dt = 1.0 / fps;
        for (var f = 0; f < frames; f++)
        {
            // The clock starts one frame in, not at zero.
            var now = (f + 1) * dt;
            // Pressing comes before deciding, so a decision can show up in the next frame at the
            // earliest. Swapping the two calls would shift the measured delays.
            pressed[f] = hands.Press(now);
            hands.Decide(now, decide(f));
        }
        return pressed;
    }

    [Theory]
    [InlineData(30f, DriveKeys.SteerLeft)]
    [InlineData(60f, DriveKeys.Accelerate)]
    [InlineData(60f, DriveKeys.Reverse | DriveKeys.Handbrake)]
    [InlineData(144f, DriveKeys.SteerRight)]
    [InlineData(1000f, DriveKeys.Handbrake)]
    [InlineData(9000f, DriveKeys.SteerLeft | DriveKeys.Accelerate)] // more decisions in a reaction time than the queue holds
    public void A_decision_reaches_the_keys_a_reaction_time_later_and_no_sooner(float fps, DriveKeys keys)
    {
        var dt = 1.0 / fps;
        // Half a second of no keys comes first and a full second follows: at 60 fps the decision
        // falls on frame 30 of 90.
        var decidedAt = (int)(0.5 * fps);
        var pressed = Play(new KeyHands(), fps, (int)(1.5 * fps), f => f >= decidedAt ? keys : DriveKeys.None);

        var first = Array.FindIndex(pressed, p => p != DriveKeys.None);
        Assert.True(first >= 0, "the keys never went down");
        Assert.Equal(keys, pressed[first]);
        var late = (first - decidedAt) * dt;
        // A key can only go down on a frame, so up to one frame is added to the reaction time: 12
        // to 13 frames at 60 fps. The extra hundredth of a frame covers rounding.
        Assert.InRange(late, KeyHands.ReactionSeconds, KeyHands.ReactionSeconds + dt * 1.01);
        // Once down, the keys must stay down without a gap while the decision is unchanged.
        Assert.All(pressed[first..], p => Assert.Equal(keys, p));
    }

    [Theory]
    [InlineData(1, 60f)]
    [InlineData(2, 60f)]
    [InlineData(3, 144f)]
    [InlineData(4, 24f)]
    public void Nothing_decided_within_the_reaction_time_has_reached_the_keys(int seed, float fps)
    {
        // Two drivers that decide alike until a moment and differently after it press alike until
        // a reaction time after that moment.
        var frames = (int)(3 * fps);
        var split = frames / 2;
        var shared = Decisions(new Random(seed), frames);
        var other = Decisions(new Random(seed + 100), frames);
        var a = Play(new KeyHands(), fps, frames, f => shared[f]);
        var b = Play(new KeyHands(), fps, frames, f => f < split ? shared[f] : other[f]);

        var dt = 1.0 / fps;
        // The random streams may happen to agree for a while after the split, so the gap can be
        // longer than the reaction time; only the lower limit is checked. First throws if the
        // outputs never differ.
        var firstDifference = Enumerable.Range(0, frames).First(f => a[f] != b[f]);
        Assert.True((firstDifference - split) * dt >= KeyHands.ReactionSeconds - 1e-9,
            $"the keys differed {(firstDifference - split) * dt:F3} s after the decisions did");
    }

    [Theory]
    [InlineData(1, 60f)]
    [InlineData(5, 60f)]
    [InlineData(6, 30f)]
    [InlineData(7, 240f)]
    public void Every_press_is_held_at_least_the_shortest_press_however_the_decisions_flicker(int seed, float fps)
    {
        var frames = (int)(10 * fps);
        var flicker = Decisions(new Random(seed), frames);
        var pressed = Play(new KeyHands(), fps, frames, f => flicker[f]);

        var dt = 1.0 / fps;
        var presses = 0;
        foreach (var key in Enum.GetValues<DriveKeys>().Where(k => k != DriveKeys.None))
        {
            // Holds the frame in which the current press began, or -1 while the key is up.
            var down = -1;
            for (var f = 0; f < frames; f++)
            {
                var held = (pressed[f] & key) != 0;
                if (held && down < 0) down = f;
                // Goes on only in the frame of a release, so a press still down at the end is not
                // judged.
                if (held || down < 0) continue;
                presses++;
                Assert.True((f - down) * dt >= KeyHands.HoldSeconds - 1e-9, $"{key} held {(f - down) * dt:F3} s from frame {down}");
                down = -1;
            }
        }
        // Without enough finished presses the hold check above could pass without testing
        // anything.
        Assert.True(presses > 20, $"only {presses} presses: the stream did not flicker");
    }

    [Fact]
    public void A_one_frame_decision_is_one_shortest_press_and_then_let_go()
    {
        const float fps = 60f;
        var pressed = Play(new KeyHands(), fps, 60, f => f == 10 ? DriveKeys.SteerRight : DriveKeys.None);

        var held = pressed.Select((p, f) => (p, f)).Where(x => x.p == DriveKeys.SteerRight).Select(x => x.f).ToArray();
        // Comparing with an unbroken range of frame numbers proves a single press with no gap.
        Assert.Equal(Enumerable.Range(held[0], held.Length), held);
        Assert.Equal(10 + 12, held[0]); // 0.2 s at 60 fps
        Assert.InRange(held.Length / fps, KeyHands.HoldSeconds, KeyHands.HoldSeconds + 1.01 / fps);
        // Except removes SteerRight from the set of values seen, so None must be all that remains;
        // a mix of SteerRight with another key would fail.
        Assert.All(pressed.Except(new[] { DriveKeys.SteerRight }), p => Assert.Equal(DriveKeys.None, p));
    }

    [Fact]
    public void Letting_go_forgets_what_was_on_its_way()
    {
        var hands = new KeyHands();
        hands.Decide(1.0, All);
        Assert.Equal(All, hands.Press(1.3));
        // This decision would be due at 1.5, before the check at 1.6, so only Clear can keep it
        // from the keys.
        hands.Decide(1.3, DriveKeys.Accelerate);
        hands.Clear();
        Assert.Equal(DriveKeys.None, hands.Press(1.6));
        Assert.Equal(DriveKeys.None, hands.Pressed);
    }

    /// <summary>A driver that changes its mind often: each frame a one-in-four chance of new keys.</summary>
    private static DriveKeys[] Decisions(Random random, int frames)
    {
        var keys = new DriveKeys[frames];
        var current = DriveKeys.None;
        for (var f = 0; f < frames; f++)
        {
            // The upper limit of Next is exclusive, so adding one lets all keys together be drawn.
            // A draw may also repeat the current keys.
            if (random.Next(4) == 0) current = (DriveKeys)random.Next((int)All + 1);
            keys[f] = current;
        }
        return keys;
    }
}
