/*
 * Checks how a distance in metres becomes label text: steps of 5 m up to 100 m, steps of 10 m
 * beyond, kilometres with one decimal from about 995 m, and zero for a negative distance or NaN.
 */
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

public sealed class RouteDistanceLabelTests
{
    [Theory]
    [InlineData(0f, "0 m")]
    [InlineData(2.4f, "0 m")]
    [InlineData(2.6f, "5 m")]
    [InlineData(42.4f, "40 m")]
    [InlineData(97.4f, "95 m")]
    [InlineData(97.6f, "100 m")]
    [InlineData(412.5f, "410 m")]
    [InlineData(994.9f, "990 m")]
    [InlineData(995.1f, "1.0 km")]
    [InlineData(1249f, "1.2 km")]
    [InlineData(-3f, "0 m")]
    [InlineData(float.NaN, "0 m")]
    [InlineData(52000f, "52.0 km")]
    public void The_label_rounds_a_distance_as_a_driver_reads_it(float metres, string text)
    {
        var label = new RouteDistanceLabel();
        Assert.Equal(text, label.TextFor(metres));
        // The same words whether kept from before or made afresh.
        Assert.Equal(text, label.TextFor(metres));
    }
}
