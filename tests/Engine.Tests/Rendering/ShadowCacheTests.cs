/*
 * Checks when a shadow map drawn for one view may be reused for another, and which texels a moving
 * caster takes up in such a map. The first two tests build ShadowFit values and ask CanServe,
 * first for a table of changed views and then along a drive that replaces the kept map whenever it
 * is refused. The other two turn spheres into rectangles with TexelRect.Around, compare one with
 * projected points, and then check clipping and joining. Nothing is drawn; the results come from
 * arithmetic on the fits.
 */
using System.Numerics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

/// <summary>When the static casters' depth may be kept from an earlier frame, and where moving casters land in the map.</summary>
public class ShadowCacheTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));
    private static readonly Vector3 Eye = new(-150f, 4.5f, -199.5f);
    /// <summary>
    /// Scaled by the same 45 that the kept maps below use as their half size, so the two have to
    /// change together.
    /// </summary>
    private const float Slack = ShadowMap.SlackFraction * 45f;

    /// <summary>
    /// A row's first value is the message shown when it fails, and its last says whether the kept
    /// map should serve. The kept map is the one of the first row: 3 m ahead and 1 m aside still
    /// passes, 12 m ahead does not. The last row changes half size and resolution together.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float, int, bool> Moves => new()
    {
        { "the same view", Eye, Vector3.UnitX, Sun, 45f, 1024, true },
        { "a few metres on", Eye + new Vector3(3f, 0f, 1f), Vector3.UnitX, Sun, 45f, 1024, true },
        { "a little up, as the camera bobs", Eye + new Vector3(0f, 1.5f, 0f), Vector3.UnitX, Sun, 45f, 1024, true },
        { "a street further on", Eye + new Vector3(12f, 0f, 0f), Vector3.UnitX, Sun, 45f, 1024, false },
        { "turned round on the spot", Eye, -Vector3.UnitX, Sun, 45f, 1024, false },
        { "the sun moved", Eye, Vector3.UnitX, Vector3.Normalize(new Vector3(0.5f, -0.7f, 0.4f)), 45f, 1024, false },
        { "another quality", Eye, Vector3.UnitX, Sun, 70f, 2048, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_kept_map_serves_a_view_only_while_it_is_near_enough_in_the_same_light(string what, Vector3 eye, Vector3 forward, Vector3 sun, float half, int size, bool serves)
    {
        var kept = new ShadowFit(Eye, Vector3.UnitX, Sun, 45f, 1024);
        var wanted = new ShadowFit(eye, forward, sun, half, size);
        // A fit has to serve itself, or a refusal below could not be put down to what the row
        // changes.
        Assert.True(kept.CanServe(kept, Slack));
        Assert.True(serves == kept.CanServe(wanted, Slack), what);
    }

    [Fact]
    public void A_kept_map_never_lags_more_than_the_slack_so_the_street_ahead_stays_inside_it()
    {
        // Driving on in steps, keeping the map while it serves: the box wanted and the box used
        // are never further apart than the slack, which is well inside where shadows fade out.
        var kept = new ShadowFit(Eye, Vector3.UnitX, Sun, 45f, 1024);
        var redrawn = 0;
        for (var step = 1; step <= 100; step++)
        {
            // Measured from the starting eye, not the previous step: about 0.73 m a step.
            var wanted = new ShadowFit(Eye + new Vector3(step * 0.7f, 0f, step * 0.2f), Vector3.UnitX, Sun, 45f, 1024);
            if (!kept.CanServe(wanted, Slack))
            {
                kept = wanted;
                redrawn++;
            }
            // Taken after a possible replacement, so it is zero on a step that redrew. Only its
            // parts along the map's two axes are limited, not a shift along the light.
            var lag = wanted.Centre - kept.Centre;
            Assert.True(MathF.Abs(Vector3.Dot(lag, kept.Right)) <= Slack && MathF.Abs(Vector3.Dot(lag, kept.Up)) <= Slack, $"step {step}");
        }
        // 73 m driven: a handful of redraws, not one a step.
        Assert.InRange(redrawn, 5, 20);
    }

    [Theory]
    [InlineData(0f, 0f, 2.5f)]
    [InlineData(20f, -10f, 0.6f)]
    [InlineData(-30f, 25f, 4f)]
    public void A_moving_caster_s_rectangle_holds_every_texel_its_sphere_covers(float x, float z, float radius)
    {
        var fit = new ShadowFit(Vector3.Zero, Vector3.UnitZ, Sun, 45f, 1024);
        var centre = fit.Centre + new Vector3(x, 1f, z);
        var rect = ShadowMap.TexelRect.Around(fit, centre, radius, 1024);
        Assert.False(rect.IsEmpty);
        for (var i = 0; i < 64; i++)
        {
            // Points on the sphere, all round it.
            var a = i * 0.7f;
            var b = i * 1.3f;
            var p = centre + radius * new Vector3(MathF.Cos(a) * MathF.Sin(b), MathF.Cos(b), MathF.Sin(a) * MathF.Sin(b));
            var clip = Vector4.Transform(new Vector4(p, 1f), fit.ViewProjection);
            // Clip -1 to 1 becomes texel 0 to 1024, so clip 0 lands on 512.
            var tx = (clip.X + 1f) * 512f;
            var ty = (clip.Y + 1f) * 512f;
            Assert.InRange(tx, rect.X0, rect.X1);
            Assert.InRange(ty, rect.Y0, rect.Y1);
        }
        // And not much more: a texel of margin round the sphere's width.
        Assert.InRange(rect.X1 - rect.X0, 2f * radius / fit.TexelSize, 2f * radius / fit.TexelSize + 5f);
    }

    [Fact]
    public void Rectangles_stay_within_the_map_and_join_into_one_that_holds_both()
    {
        var fit = new ShadowFit(Vector3.Zero, Vector3.UnitZ, Sun, 45f, 1024);
        // With a half size of 45 the centre lands near texel 1023 and the radius spans about 34,
        // so the right side is cut at 1024 and the left stays near 988.
        var offEdge = ShadowMap.TexelRect.Around(fit, fit.Centre + fit.Right * 44.9f, 3f, 1024);
        Assert.Equal(1024, offEdge.X1);
        Assert.True(offEdge.X0 > 900);
        var outside = ShadowMap.TexelRect.Around(fit, fit.Centre + fit.Right * 200f, 3f, 1024);
        Assert.True(outside.IsEmpty);

        var a = new ShadowMap.TexelRect(10, 20, 30, 40);
        var b = new ShadowMap.TexelRect(25, 5, 60, 22);
        Assert.Equal(new ShadowMap.TexelRect(10, 5, 60, 40), a.Union(b));
        // An empty rectangle must add nothing from either side; taking plain minimums with the
        // default one would drag the corner to 0, 0.
        Assert.Equal(a, a.Union(outside));
        Assert.Equal(a, default(ShadowMap.TexelRect).Union(a));
    }
}
