/*
 * Pins down the shape of the easing curves that Easing.Evaluate computes from a progress value.
 * Rules shared by many curves run over lists built from the EaseType enum, while a table of known
 * points tells one curve from another. Back and elastic curves leave the range 0 to 1 on purpose,
 * so they get tests of their own for how far and how often. The last test covers Interpolate,
 * which applies a curve to a pair of values.
 */
using CargoTown.Engine.Tweening;

namespace CargoTown.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Read from the enum, so a curve added there is tested without a change here.
    /// </summary>
    public static TheoryData<EaseType> AllCurves()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// Chosen by name: an in-out curve whose name does not start with "InOut" would be left out of
    /// the midpoint test.
    /// </summary>
    public static TheoryData<EaseType> InOutCurves()
    {
        var data = new TheoryData<EaseType>();
        foreach (var e in Enum.GetValues<EaseType>())
        {
            if (e.ToString().StartsWith("InOut", StringComparison.Ordinal)) data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_leaves_0_and_arrives_at_1_without_a_jump(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve must already be next to them: a wrong phase or
        // exponent shows up here as a jump.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Progress_outside_the_range_is_clamped(EaseType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        // NaN fails every ordinary comparison, so a clamp made only of "less than" and "greater
        // than" checks would let it through. It has to count as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(InOutCurves))]
    public void In_out_curves_pass_the_middle_at_one_half_and_join_there(EaseType ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
        // Two decimals leave room for a steep slope at the middle but not for a gap between the
        // halves.
        Assert.Equal(Easing.Evaluate(ease, 0.5f - 1e-6f), Easing.Evaluate(ease, 0.5f + 1e-6f), 2);
    }

    /// <summary>
    /// The points follow from the usual formulas. InOutQuint at 0.75 is 1 - 16 * 0.25^5 = 0.984375,
    /// and OutElastic at 0.1 is 1 + 2^-1 * sin(30°) = 1.25. In and out curves mirror each other,
    /// out(t) = 1 - in(1 - t), so InElastic at 0.9 is 1 - 1.25 = -0.25.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(EaseType.InSine, 0.5f, 0.292893f)]
    [InlineData(EaseType.OutSine, 0.5f, 0.707107f)]
    [InlineData(EaseType.InOutSine, 0.25f, 0.146447f)]
    [InlineData(EaseType.InExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.InCirc, 0.5f, 0.133975f)]
    [InlineData(EaseType.OutCirc, 0.5f, 0.866025f)]
    [InlineData(EaseType.InBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.OutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.InBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(EaseType.OutElastic, 0.1f, 1.25f)]
    [InlineData(EaseType.InElastic, 0.9f, -0.25f)]
    public void Curves_take_their_known_values(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_curves_overshoot_by_ten_percent_at_their_extreme()
    {
        // With the usual constant the in-curve's lowest point is -0.1, at t = 2s / 3(s + 1).
        const float s = Easing.BackOvershoot;
        var tMin = 2f * s / (3f * (s + 1f));
        Assert.Equal(-0.1f, Easing.Evaluate(EaseType.InBack, tMin), 3);
        // The out-curve is the in-curve turned half round, so its peak lies at 1 - tMin, as far
        // above 1 as the other dips below 0.
        Assert.Equal(1.1f, Easing.Evaluate(EaseType.OutBack, 1f - tMin), 3);

        // InBack crosses zero again at s / (s + 1), about 0.63, so the loop has to stop before
        // that.
        for (var t = 0.01f; t < 0.6f; t += 0.01f)
        {
            Assert.True(Easing.Evaluate(EaseType.InBack, t) < 0f, $"InBack({t}) should still be below the start");
            Assert.True(Easing.Evaluate(EaseType.OutBack, 1f - t) > 1f, $"OutBack({1f - t}) should still be past the end");
        }
    }

    [Fact]
    public void Out_elastic_swings_around_1_inside_a_shrinking_envelope()
    {
        var crossings = 0;
        var previous = Easing.Evaluate(EaseType.OutElastic, 0.05f) - 1f;
        for (var t = 0.06f; t < 1f; t += 0.01f)
        {
            var offset = Easing.Evaluate(EaseType.OutElastic, t) - 1f;
            // A sample exactly on 1 is not counted, but it leaves previous at 0, so the next
            // sample off 1 counts that crossing, and only once.
            if (MathF.Sign(offset) != MathF.Sign(previous) && offset != 0f) crossings++;
            previous = offset;
            // The swing is a sine scaled by 2^(-10t), which can never exceed that factor. The
            // small addend allows for float rounding.
            Assert.True(MathF.Abs(offset) <= MathF.Pow(2f, -10f * t) + 1e-5f, $"OutElastic({t}) leaves its envelope");
        }
        Assert.True(crossings >= 4, $"expected several swings around 1, saw {crossings}");
        Assert.True(Easing.Evaluate(EaseType.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void Interpolate_blends_between_the_two_values_by_the_curve()
    {
        Assert.Equal(5f, Easing.Interpolate(0f, 10f, EaseType.Linear, 0.5f));
        Assert.Equal(-5f + 10f * 0.75f, Easing.Interpolate(-5f, 5f, EaseType.OutQuad, 0.5f), 5);
        // With a falling range an overshoot goes further down: OutBack at 0.6 is about 1.1, which
        // gives about -5.5.
        Assert.True(Easing.Interpolate(0f, -5f, EaseType.OutBack, 0.6f) < -5f);
    }
}
