/*
 * Pins down how animation curves turn a time into a value and how clips turn played time into clip
 * time. The curve tests build small key sets, mostly through the Curve helper, and sample them
 * with Evaluate, either at chosen times or in fine steps across the whole range. The clip tests
 * need no runtime, because TimeAt and Length are worked out from the clip alone.
 */
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// Adds to the key list directly and in the order given, so a test can hand over unsorted keys.
    /// </summary>
    private static AnimationCurve Curve(bool smooth, params (float T, float V)[] keys)
    {
        var c = new AnimationCurve { smooth = smooth };
        foreach (var (t, v) in keys) c.keys.Add(new AnimationCurve.Key(t, v));
        return c;
    }

    /// <summary>
    /// Times outside the keys take the nearest end value: -1 gives 0 and 9 gives 6. Between keys
    /// the value is proportional, so 1.5 lies half-way from 10 to 6 and gives 8.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 8f)]
    [InlineData(2f, 6f)]
    [InlineData(9f, 6f)]
    public void A_linear_curve_runs_straight_between_keys_and_holds_its_ends(float t, float expected) =>
        Assert.Equal(expected, Curve(false, (0, 0), (1, 10), (2, 6)).Evaluate(t), 4);

    [Fact]
    public void A_smooth_curve_passes_its_keys_eases_at_the_ends_and_never_overshoots()
    {
        var smooth = Curve(true, (0, 0), (1, 10), (2, 10), (3, 0));

        Assert.Equal(10f, smooth.Evaluate(1f), 4);
        // The two middle keys are both 10, so the stretch between them must stay flat; a curve
        // that carried its upward slope through the key would bulge above 10 here.
        Assert.Equal(10f, smooth.Evaluate(1.5f), 4);
        // Slow out of the first key: below the straight line early on.
        Assert.True(smooth.Evaluate(0.1f) < 1f);
        for (var t = 0f; t <= 3f; t += 0.01f) Assert.InRange(smooth.Evaluate(t), -1e-4f, 10f + 1e-4f);
    }

    [Fact]
    public void A_smooth_curve_through_rising_keys_keeps_rising()
    {
        // The slopes of the three segments are 25, 1.25 and 140, and such sharp changes would make
        // a carelessly smoothed curve dip between keys.
        var smooth = Curve(true, (0, 0), (0.2f, 5), (1, 6), (1.1f, 20));
        var previous = float.MinValue;
        for (var t = 0f; t <= 1.1f; t += 0.005f)
        {
            var v = smooth.Evaluate(t);
            // The small tolerance lets rounding noise through while still catching a real fall.
            Assert.True(v >= previous - 1e-4f, $"falls at {t}");
            previous = v;
        }
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        var c = Curve(false, (1, 10), (0, 0));
        Assert.Equal(2.5f, c.Evaluate(0.25f), 4);
        // The curve has already been evaluated once, so the added key must also take effect
        // afterwards: 0.75 now lies half-way between (0.5, 0) and (1, 10), giving 5.
        c.AddKey(0.5f, 0f);
        Assert.Equal(5f, c.Evaluate(0.75f), 4);
    }

    [Fact]
    public void An_empty_curve_is_zero_and_a_single_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, AnimationCurve.Constant(4f).Evaluate(-2f));
    }

    /// <summary>
    /// The clip is 2 long. Loop takes the remainder, so 4.25 gives 0.25. PingPong repeats every 4
    /// and runs backwards in the second half, so 2.5 gives 1.5 and 4.5 gives 0.5. Once and
    /// ClampForever both stay at 2 past the end.
    /// </summary>
    [Theory]
    [InlineData(AnimationClip.WrapMode.Once, 2.5, 2f)]
    [InlineData(AnimationClip.WrapMode.ClampForever, 7.0, 2f)]
    [InlineData(AnimationClip.WrapMode.Loop, 2.5, 0.5f)]
    [InlineData(AnimationClip.WrapMode.Loop, 4.25, 0.25f)]
    [InlineData(AnimationClip.WrapMode.PingPong, 0.5, 0.5f)]
    [InlineData(AnimationClip.WrapMode.PingPong, 2.5, 1.5f)]
    [InlineData(AnimationClip.WrapMode.PingPong, 4.5, 0.5f)]
    [InlineData(AnimationClip.WrapMode.Once, 1.25, 1.25f)]
    public void Play_time_maps_to_clip_time_by_the_wrap_mode(AnimationClip.WrapMode mode, double played, float clipTime) =>
        Assert.Equal(clipTime, new AnimationClip("c", 2f, mode).TimeAt(played), 4);

    [Fact]
    public void A_clip_without_a_length_takes_its_last_key_or_event()
    {
        var clip = new AnimationClip("c");
        clip.AddCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 0.8f, 1));
        clip.AddEvent(1.2f, "Ping");
        // The last key is at 0.8 and the event at 1.2; the later of the two sets the length.
        Assert.Equal(1.2f, clip.Length, 4);
    }
}
