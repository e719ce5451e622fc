/*
 * Tests the pixels and geometry made in code instead of loaded from files. Panel textures are
 * checked by sampling pixels, and their sharing by loading scenes and comparing texture
 * references. ShapeMesh is followed from its list of parts to the mesh its renderer holds,
 * including a rebuild. The last tests pin the byte arithmetic that premultiplies colour by alpha
 * before upload.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

public class PanelAndShapeTests
{
    /// <summary>
    /// Pixels lie row by row at 4 bytes each, red first, so (x, y) starts at byte (y · width + x) ·
    /// 4. Larger y is lower in the panel, as the shadow test relies on.
    /// </summary>
    private static Color Pixel(Texture2D t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i] / 255f, t.Pixels[i + 1] / 255f, t.Pixels[i + 2] / 255f, t.Pixels[i + 3] / 255f);
    }

    /// <summary>
    /// The tolerance of 0.02 is about five steps of 255, enough for byte rounding and a little
    /// blending.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 0.02f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");

    [Fact]
    public void A_panel_texture_has_its_fill_inside_its_edge_round_corners_and_a_shadow_below()
    {
        var fill = Color.FromHex("#1E2A3A").WithAlpha(0.88f);
        var edge = Color.FromHex("#3A4E66");
        var texture = PanelTexture.Create(200, 100, 20, fill, 3, edge, 10, 5, new Color(0, 0, 0, 0.4f));
        // The margin surrounds the panel on four sides, so panel coordinates are shifted by m
        // before a pixel is sampled.
        var m = PanelTexture.Margin(10, 5);
        Assert.Equal(200 + 2 * m, texture.Width);
        Assert.Equal(100 + 2 * m, texture.Height);

        // The shadow sits under the middle; over the navy at 88 % it only darkens a little.
        var centre = Pixel(texture, texture.Width / 2, texture.Height / 2);
        // Fill at 0.88 over shadow at 0.4 gives 0.88 + 0.12 · 0.4 = 0.928, above the fill's own
        // alpha.
        Assert.True(centre.A > 0.9f);
        Assert.True(MathF.Abs(centre.B - fill.B) < 0.04f);
        // The edge is 3 wide, so the pixel one step in from the panel's left side lies inside it.
        Near(edge, Pixel(texture, m + 1, texture.Height / 2));
        // Just inside the rounded corner's bounding square but outside the curve: only shadow.
        Assert.True(Pixel(texture, m + 1, m + 1).A < 0.45f);
        // The shadow drops: there is more of it below the panel than above it.
        var below = Pixel(texture, texture.Width / 2, m + 100 + 4).A;
        // Both samples are taken about 4 pixels outside the panel, so a shadow that did not drop
        // would give nearly equal values.
        var above = Pixel(texture, texture.Width / 2, m - 4).A;
        Assert.True(below > above + 0.05f, $"below {below}, above {above}");
        // The outermost pixel must be fully clear, or the shadow would be cut off visibly at the
        // texture's border.
        Assert.Equal(0f, Pixel(texture, 0, 0).A);
    }

    [Fact]
    public void Panels_that_look_alike_share_one_texture_across_loads_and_a_different_look_gets_its_own()
    {
        // A and B match in size and look while C differs only in fill, so a shared texture has to
        // be keyed on more than the size.
        var runtime = CodeScenes.Runtime(("Menu", s =>
        {
            s.CreateObject("A").AddComponent<PanelSprite>().size = new Vector2(300, 120);
            s.CreateObject("B").AddComponent<PanelSprite>().size = new Vector2(300, 120);
            var other = s.CreateObject("C").AddComponent<PanelSprite>();
            other.size = new Vector2(300, 120);
            other.fill = Color.FromHex("#E94F37");
        }));
        runtime.Start();
        Texture2D TextureOf(string name) => runtime.Scenes.ActiveScene.Find(name)!.GetComponent<SpriteRenderer>()!.sprite!.Texture;
        var first = TextureOf("A");
        Assert.Same(first, TextureOf("B"));
        Assert.NotSame(first, TextureOf("C"));
        Assert.Equal(300 + 2 * PanelTexture.Margin(10, 5), first.Width);

        // The scene's objects are built anew, so getting the same texture back means it is held
        // outside the scene. Frames run before the lookup so that the load has been carried out.
        runtime.Scenes.LoadScene("Menu");
        runtime.RunFrame(1f / 60f);
        Assert.Same(first, TextureOf("A"));

        // A new graphics context drops what was made; the panel is painted again.
        runtime.Resources.Forget();
        runtime.Scenes.LoadScene("Menu");
        runtime.RunFrame(1f / 60f);
        Assert.NotSame(first, TextureOf("A"));
    }

    [Fact]
    public void Rounded_box_distance_is_negative_inside_zero_on_the_edge_and_round_at_corners()
    {
        var half = new Vector2(50, 20);
        // Measured from the centre, the nearest side is 20 away, the smaller half size, and inside
        // counts as negative.
        Assert.Equal(-20f, PanelTexture.RoundedBoxDistance(Vector2.Zero, half, 5), 4);
        Assert.Equal(0f, PanelTexture.RoundedBoxDistance(new Vector2(50, 0), half, 5), 4);
        // The corner is cut by the radius: the square's corner lies outside by r·(√2 − 1).
        Assert.Equal(5f * (MathF.Sqrt(2) - 1f), PanelTexture.RoundedBoxDistance(new Vector2(50, 20), half, 5), 3);
    }

    [Fact]
    public void A_shape_mesh_builds_its_parts_with_their_copies_into_the_renderer_at_wake()
    {
        MeshRenderer? renderer = null;
        ShapeMesh? shapes = null;
        var runtime = CodeScenes.Runtime(("Street", s =>
        {
            var house = s.CreateObject("House");
            shapes = house.AddComponent<ShapeMesh>();
            // The first box has 24 vertices, so the windows start at vertex 24. It is 6 high and
            // centred at y = 3, so its roof line is y = 6, where the cone is set.
            shapes.parts.Add(new MeshPart { size = new Vector3(4, 6, 4), position = new Vector3(0, 3, 0), color = Color.FromHex("#E8C39E") });
            // Two floors of three windows on the front (-z) face.
            shapes.parts.Add(new MeshPart
            {
                size = new Vector3(0.8f, 1f, 0.1f), position = new Vector3(-1.2f, 2, -2.02f), color = Color.FromHex("#2D3A4A"),
                repeat = new Vector3(3, 2, 1), spacing = new Vector3(1.2f, 2.5f, 0),
            });
            shapes.parts.Add(new MeshPart { shape = ShapeKind.Cone, size = new Vector3(5, 2, 5), position = new Vector3(0, 6, 0), sides = 4, emission = 0.25f });
        }));
        runtime.Start();
        // The house was given no MeshRenderer by the test, so finding one shows that ShapeMesh
        // supplied it during start-up.
        renderer = shapes!.GetComponent<MeshRenderer>();

        Assert.NotNull(renderer);
        var mesh = renderer!.mesh!;
        Assert.Same(shapes.Mesh, mesh);
        // One box, 3 · 2 · 1 = 6 window copies and a four-sided cone with its base make 24 + 144 +
        // 24 = 192 vertices.
        Assert.Equal(24 + 6 * 24 + (4 * 3 + 4 * 3), mesh.VertexCount);
        Assert.Equal(Color.FromHex("#2D3A4A"), mesh.Colors[24]);
        Assert.Equal(Color.FromHex("#2D3A4A"), mesh.Colors[24 + 6 * 24 - 1]);
        // The cone stands on y = 6 and is 2 high; its width of 5 gives the radius of 2.5 checked
        // next.
        Assert.Equal(8f, mesh.Bounds.Max.Y, 4);
        Assert.Equal(2.5f, mesh.Bounds.Max.X, 3);
        // The copies step 1.2 m along x and 2.5 m up from the first window.
        var windows = mesh.Positions[24..(24 + 6 * 24)];
        // Window centres lie at x = -1.2, 0 and 1.2 and at y = 2 and 4.5. Adding half a window,
        // 0.4 by 0.5, gives -1.6 to 1.6 and 1.5 to 5.
        Assert.Equal(-1.6f, windows.Min(p => p.X), 3);
        Assert.Equal(1.6f, windows.Max(p => p.X), 3);
        Assert.Equal(1.5f, windows.Min(p => p.Y), 3);
        Assert.Equal(5f, windows.Max(p => p.Y), 3);
        Assert.Equal(-2.07f, windows.Min(p => p.Z), 3);
        // Glow belongs to a part: the last window vertex has none, while the mesh's final vertex,
        // on the cone, has 0.25.
        Assert.Equal(0f, mesh.Emission![24 + 6 * 24 - 1]);
        Assert.Equal(0.25f, mesh.Emission[^1]);

        runtime.RunFrame(1f / 60f);
        var version = mesh.Version;
        // Rebuild refills the mesh in place, so the renderer's reference stays good and the higher
        // version is the sign of new content. Box and cone remain, 24 vertices apiece.
        shapes.parts.RemoveAt(1);
        shapes.Rebuild();
        Assert.Same(mesh, renderer.mesh);
        Assert.True(mesh.Version > version);
        Assert.Equal(24 + 24, mesh.VertexCount);
    }

    [Fact]
    public void Textures_go_up_premultiplied_so_filtering_never_bleeds_hidden_colour()
    {
        // Three RGBA pixels: alpha 128 turns 255 into 128, alpha 0 wipes out the hidden colour,
        // and alpha 255 leaves the pixel as it was.
        var straight = new byte[] { 255, 255, 255, 128, 200, 100, 50, 0, 10, 20, 30, 255 };
        var result = new byte[straight.Length];
        GpuResources.Premultiply(straight, result);
        Assert.Equal(new byte[] { 128, 128, 128, 128, 0, 0, 0, 0, 10, 20, 30, 255 }, result);
    }

    [Fact]
    public void Font_atlases_go_up_as_premultiplied_grey_and_alpha_pairs()
    {
        // White glyph pixels at full, half, no and a little coverage, and a grey one at half.
        var pairs = new byte[] { 255, 255, 255, 128, 255, 0, 255, 1, 100, 128 };
        // Works in place on two bytes per pixel, grey then alpha. The last pair gives 100 · 128 /
        // 255 = 50.2, stored as 50, and alpha itself is unchanged.
        FontAtlas.PremultiplyGreyAlpha(pairs);
        Assert.Equal(new byte[] { 255, 255, 128, 128, 0, 0, 1, 1, 50, 128 }, pairs);
    }
}
