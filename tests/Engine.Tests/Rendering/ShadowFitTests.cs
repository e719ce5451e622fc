using System.Numerics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

/// <summary>Where the sun's shadow map is placed, and which renderers count as software ones.</summary>
public class ShadowFitTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    [Fact]
    public void The_map_lies_ahead_of_the_eye_where_it_looks_and_its_depth_is_the_light_s()
    {
        var fit = new ShadowFit(new Vector3(10f, 4f, 20f), Vector3.UnitX, Sun, 45f, 1024);
        // The view's ground ahead is inside the box (in clip space, x and y within ±1), the ground
        // far behind the camera is not.
        var ahead = Vector4.Transform(new Vector4(40f, 0f, 20f, 1f), fit.ViewProjection);
        var behind = Vector4.Transform(new Vector4(-50f, 0f, 20f, 1f), fit.ViewProjection);
        Assert.True(MathF.Abs(ahead.X) < 1f && MathF.Abs(ahead.Y) < 1f, $"ahead at {ahead}");
        Assert.False(MathF.Abs(behind.X) < 1f && MathF.Abs(behind.Y) < 1f, $"behind at {behind}");
        // Nearer the sun along its light is nearer in depth: a roof shades the street below it.
        var roof = new Vector3(30f, 20f, 20f);
        var street = roof + Sun * (20f / -Sun.Y);
        var a = Vector4.Transform(new Vector4(roof, 1f), fit.ViewProjection);
        var b = Vector4.Transform(new Vector4(street, 1f), fit.ViewProjection);
        Assert.Equal(a.X, b.X, 3);
        Assert.Equal(a.Y, b.Y, 3);
        Assert.True(a.Z < b.Z);
        Assert.InRange(a.Z, -1f, 1f);
        Assert.InRange(b.Z, -1f, 1f);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.037f)]
    [InlineData(3.3f)]
    [InlineData(-17.77f)]
    public void As_the_eye_moves_the_map_moves_in_whole_texels_so_its_texels_stay_put_on_the_ground(float move)
    {
        var first = new ShadowFit(new Vector3(-150f, 4.5f, -199.5f), Vector3.UnitX, Sun, 45f, 1024);
        var moved = new ShadowFit(new Vector3(-150f + move, 4.5f, -199.5f + move * 0.3f), Vector3.UnitX, Sun, 45f, 1024);
        var shift = moved.Centre - first.Centre;
        var across = Vector3.Dot(shift, first.Right) / first.TexelSize;
        var up = Vector3.Dot(shift, first.Up) / first.TexelSize;
        Assert.Equal(MathF.Round(across), across, 2);
        Assert.Equal(MathF.Round(up), up, 2);
        // A point on the ground falls on the same place within a texel in both maps, but one whole
        // texel step apart: sampled the same, so the edge of a shadow does not crawl.
        var ground = new Vector4(-120f, 0f, -197f, 1f);
        var p = Vector4.Transform(ground, first.ViewProjection);
        var q = Vector4.Transform(ground, moved.ViewProjection);
        var texels = (p.X - q.X) * 0.5f * 1024f;
        Assert.Equal(MathF.Round(texels), texels, 1);
    }

    [Fact]
    public void Casters_are_what_can_throw_a_shadow_into_the_box_tall_ones_up_the_light_included()
    {
        var fit = new ShadowFit(Vector3.Zero, Vector3.UnitZ, Sun, 45f, 1024);
        Assert.True(fit.Touches(fit.Centre, 1f));
        // A tower 150 m up the light from the box's middle still shades it.
        Assert.True(fit.Touches(fit.Centre - Sun * 150f, 5f));
        // Beside the box across the light, or far beyond it, nothing reaches in.
        Assert.False(fit.Touches(fit.Centre + fit.Right * 80f, 5f));
        Assert.False(fit.Touches(fit.Centre + Sun * 200f, 5f));
        // A big thing beside it reaches in by its size.
        Assert.True(fit.Touches(fit.Centre + fit.Right * 80f, 40f));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_renderer_on_the_processor_gets_the_small_map_and_a_gpu_the_large_one(string? renderer, bool software)
    {
        Assert.Equal(software, RenderSettings.IsSoftware(renderer));
        var settings = new RenderSettings { Renderer = renderer };
        var expected = renderer is null or "" || software ? ShadowQuality.Low : ShadowQuality.High;
        Assert.Equal(expected, settings.Automatic);
        Assert.Equal(expected, settings.Shadows);
        settings.RequestedShadows = ShadowQuality.Off;
        Assert.Equal(ShadowQuality.Off, settings.Shadows);
    }
}
