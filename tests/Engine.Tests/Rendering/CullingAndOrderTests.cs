/*
 * Covers the decisions made before and around drawing: which spheres the view volume keeps, in
 * which order blended things are drawn, how a box's bounds follow a transform, and how the sky's
 * colour varies with elevation. The culling test takes a camera from Eye and builds a Frustum from
 * its combined matrix. The others call the sorting, bounds and sky helpers directly with small
 * hand-made values.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

public class CullingAndOrderTests
{
    /// <summary>
    /// Field of view and orthographic size stay at the camera's defaults, so the rows near the side
    /// and top edges depend on those defaults as well as on the values set here.
    /// </summary>
    private static Camera Eye(bool orthographic)
    {
        Camera? camera = null;
        var runtime = CodeScenes.Runtime(("View", s =>
        {
            var go = s.CreateObject("Camera");
            go.Transform.Position = new Vector3(0, 0, -10);
            camera = go.AddComponent<Camera>();
            camera.orthographic = orthographic;
            camera.farClipPlane = 100f;
        }));
        runtime.Start();
        return camera!;
    }

    /// <summary>
    /// Depth counts from the camera at z = -10: a centre at z = 89 is 99 ahead and inside the far
    /// plane at 100, while one at 120 with radius 5 starts 125 ahead and is dropped.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 10f, 1f, true)]     // straight ahead
    [InlineData(false, 0f, 0f, -20f, 1f, false)]   // behind the camera
    [InlineData(false, 0f, 0f, 89f, 1f, true)]     // just inside the far plane
    [InlineData(false, 0f, 0f, 120f, 5f, false)]   // past the far plane
    [InlineData(false, 30f, 0f, 10f, 1f, false)]   // far off to the right
    [InlineData(false, 22f, 0f, 10f, 1.5f, true)]  // straddling the right edge
    [InlineData(true, 0f, 4.9f, 0f, 0.2f, true)]   // inside the top of an orthographic view
    [InlineData(true, 0f, 6f, 0f, 0.5f, false)]    // above it
    public void The_view_volume_keeps_what_can_be_seen(bool ortho, float x, float y, float z, float radius, bool visible)
    {
        var camera = Eye(ortho);
        var frustum = Frustum.FromViewProjection(camera.ViewMatrix * camera.ProjectionMatrix);
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Blended_things_draw_by_sorting_order_then_far_to_near_then_scene_order()
    {
        // Order -1 goes first although it is nearest, and order 1 goes last. Within order 0,
        // distance 9 comes before 2, and the tie at 2 is settled by sequence, 1 before 3.
        // List.Sort is not stable, so the comparer itself must break ties.
        var items = new List<DrawItem>
        {
            new(1, 5f, 0, false, 0),
            new(0, 2f, 1, false, 1),
            new(0, 9f, 2, true, 2),
            new(0, 2f, 3, false, 3),
            new(-1, 1f, 4, false, 4),
        };
        items.Sort(DrawItemOrder.Instance);
        Assert.Equal(new[] { 4, 2, 1, 3, 0 }, items.Select(i => i.Index));

        var translucent = new List<TranslucentItem> { new(null!, 3f, 0), new(null!, 8f, 1), new(null!, 3f, 2) };
        translucent.Sort(TranslucentOrder.Instance);
        Assert.Equal(new[] { 1, 0, 2 }, translucent.Select(t => t.Sequence));
    }

    [Fact]
    public void A_transformed_box_bounds_the_turned_box()
    {
        var box = Bounds.FromMinMax(new Vector3(-1, -1, -2), new Vector3(1, 1, 2));
        // The quarter turn swaps the half sizes 1 and 2 between x and z. The rotation stands first
        // so that it turns the box about its own centre; after the move it would swing the box
        // away from x = 10.
        var turned = box.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.Equal(10f, turned.Center.X, 4);
        Assert.Equal(2f, turned.Extents.X, 4);
        Assert.Equal(1f, turned.Extents.Z, 4);
    }

    [Fact]
    public void The_sky_runs_from_the_horizon_colour_at_eye_level_to_the_top_colour_overhead()
    {
        var horizon = Color.FromHex("#DCEBF5");
        var top = Color.FromHex("#5C9BD6");
        Assert.Equal(horizon.ToString(), SkyGradient.At(0f, horizon, top).ToString());
        Assert.Equal(top.ToString(), SkyGradient.At(SkyGradient.TopElevation, horizon, top).ToString());
        var last = horizon.B;
        for (var e = 0.1f; e <= SkyGradient.TopElevation; e += 0.1f)
        {
            var c = SkyGradient.At(e, horizon, top);
            // Red and blue are both lower at the top than at the horizon, so blue may only fall as
            // the elevation climbs; the 1e-6 allows for rounding.
            Assert.True(c.R <= horizon.R && c.R >= top.R);
            Assert.True(c.B <= last + 1e-6f);
            last = c.B;
        }

        // A camera looking 30° down sees the horizon above the middle of its picture.
        var rotation = MathUtil.FromEuler(30, 0, 0);
        // With a half angle of 30°, the upper edge of the picture looks 30° above the view axis,
        // which cancels the downward tilt and gives elevation 0.
        var tan = MathF.Tan(30f * MathUtil.Deg2Rad);
        Assert.Equal(-30f * MathUtil.Deg2Rad, SkyGradient.Elevation(rotation, 0f, tan), 4);
        Assert.Equal(0f, SkyGradient.Elevation(rotation, 1f, tan), 4);
    }
}
