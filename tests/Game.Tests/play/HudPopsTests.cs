/*
 * Checks the static functions that give the HUD's pops their texts, rise, opacity and bounce, and
 * the one that gives a crash its shake. They are called with plain values and no scene is started,
 * so the tests share no state and can run in any order.
 */
using CargoTown.Game.Levels;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Play;

public sealed class HudPopsTests
{
    [Theory]
    [InlineData("startPosition", "Loaded")]
    [InlineData("startPosition1", "Loaded")]
    [InlineData("endPosition", "Delivered")]
    [InlineData("endPosition2", "Delivered")]
    [InlineData("gasStation", "Fuelled up")]
    [InlineData("repairShop", "Repaired")]
    [InlineData("sleepingPosition", "Rested")]
    [InlineData("Untagged", null)]
    [InlineData("", null)]
    public void A_stop_says_what_its_work_did_and_anything_else_says_nothing(string tag, string? text)
    {
        // Null, not an empty text, is what a tag without work gives, and the empty tag is treated
        // the same way.
        Assert.Equal(text, HudPops.StopText(tag));
    }

    [Theory]
    [InlineData(90, "+90 $")]
    [InlineData(200, "+200 $")]
    [InlineData(1500, "+1500 $")]
    public void The_money_pop_reads_the_amount_with_a_plus_and_the_dollar(int amount, string text)
    {
        Assert.Equal(text, HudPops.MoneyText(amount));
    }

    [Fact]
    public void A_pop_rises_all_the_way_comes_in_quickly_holds_and_fades_out_by_its_end()
    {
        Assert.Equal((0f, 0f), HudPops.RiseAndFade(0f));
        // The pair is rise and opacity over the pop's progress from 0 to 1. At a tenth it is
        // already fully opaque, at 0.8 it is partly faded, and past 1 it stays risen and
        // invisible.
        var (riseEarly, alphaEarly) = HudPops.RiseAndFade(0.1f);
        Assert.Equal(1f, alphaEarly);
        var (riseLate, alphaLate) = HudPops.RiseAndFade(0.8f);
        Assert.InRange(riseEarly, 0.1f, riseLate);
        Assert.InRange(alphaLate, 0.05f, 0.95f);
        Assert.Equal((1f, 0f), HudPops.RiseAndFade(1f));
        Assert.Equal((1f, 0f), HudPops.RiseAndFade(3f));
    }

    [Theory]
    [InlineData(-0.1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    public void A_counter_rests_at_its_size_outside_its_bounce(float t, float scale)
    {
        Assert.Equal(scale, HudPops.Bounce(t));
    }

    [Fact]
    public void A_counter_bounces_to_about_half_again_its_size_early_in_its_bounce()
    {
        var peak = 0f;
        // Samples the inside of the bounce in steps of a hundredth, as both ends rest at 1 and
        // would hide the peak.
        for (var t = 0.01f; t < 1f; t += 0.01f) peak = MathF.Max(peak, HudPops.Bounce(t));
        Assert.InRange(peak, 1.3f, 1.5f);
        Assert.True(HudPops.Bounce(0.3f) > HudPops.Bounce(0.9f));
    }

    [Theory]
    [InlineData(18f, 1f / 3f)]    // a crash just hard enough
    [InlineData(10f, 1f / 3f)]    // below the threshold (it never comes, but no weaker shake)
    [InlineData(39f, 2f / 3f)]    // halfway to full
    [InlineData(60f, 1f)]
    [InlineData(120f, 1f)]        // no stronger than full
    public void A_crash_shakes_from_a_third_at_the_threshold_to_full_at_full_speed(float kmh, float strength)
    {
        // Grows in a straight line from a third at 18 to 1 at 60. For 39: (39 - 18) / (60 - 18) =
        // 0.5, and 1/3 + 0.5 * 2/3 = 2/3. Four decimals are compared because thirds are not exact
        // in a float.
        Assert.Equal(strength, CrashFeedback.ShakeStrength(kmh, 18f, 60f), 4);
    }
}
