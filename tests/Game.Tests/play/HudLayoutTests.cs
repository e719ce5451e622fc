using System.Numerics;
using CargoTown.Engine.Ads;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Tests.Play;

/// <summary>
/// The HUD prefab on screens from 4:3 to 21:9: every picture it shows lies 3 % or more inside the
/// screen's edges and below the top banner, and no two parts of it cover each other — checked on
/// the painted pixels of each sprite, as a player would see them.
/// </summary>
public sealed class HudLayoutTests
{
    private const string Hud = "Hud Camera/Hud/";

    /// <summary>A screen rectangle, pixels from the bottom-left.</summary>
    private readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;

        public Box Union(Box o) => new(MathF.Min(Left, o.Left), MathF.Min(Bottom, o.Bottom), MathF.Max(Right, o.Right), MathF.Max(Top, o.Top));

        public override string ToString() => $"[{Left:0},{Bottom:0} – {Right:0},{Top:0}]";
    }

    /// <summary>Where the painted part of <paramref name="renderer"/>'s sprite lands on the screen.</summary>
    private static Box PaintedBox(Camera camera, SpriteRenderer renderer)
    {
        var sprite = renderer.sprite!;
        var t = sprite.Texture;
        int x0 = t.Width, y0 = t.Height, x1 = -1, y1 = -1;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                if (t.Pixels[(y * t.Width + x) * 4 + 3] < 40) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        }
        var size = sprite.Size;
        var ppu = sprite.PixelsPerUnit;
        // Texture rows run down from the top; the sprite's local y runs up from its pivot.
        var left = x0 / ppu - sprite.Pivot.X * size.X;
        var right = (x1 + 1) / ppu - sprite.Pivot.X * size.X;
        var top = (t.Height - y0) / ppu - sprite.Pivot.Y * size.Y;
        var bottom = (t.Height - y1 - 1) / ppu - sprite.Pivot.Y * size.Y;
        var m = renderer.Transform.LocalToWorldMatrix;
        var a = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(left, bottom, 0f), m));
        var b = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(right, top, 0f), m));
        return new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The painted boxes of every shown sprite under <paramref name="root"/>, by path.</summary>
    private static Dictionary<string, Box> Boxes(Camera camera, GameObject root)
    {
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers);
        var boxes = new Dictionary<string, Box>();
        foreach (var r in renderers)
        {
            if (r.sprite is null || !r.Enabled) continue;
            boxes[r.GameObject.Path] = PaintedBox(camera, r);
        }
        return boxes;
    }

    /// <summary>Every part of the HUD shown at once, as it is when all of them are out (on a phone, with the driving controls).</summary>
    private static PlayWorld EverythingOut(int width, int height)
    {
        var w = new PlayWorld(3, width: width, height: height, platform: 11);
        w.Run();
        w.At(Hud + "Objective/Text").GetComponent<TextMesh>()!.text = "Take goods to Shopping Mall";
        w.At(Hud + "Progress Bar").SetActive(true);
        w.At(Hud + "Progress Bar/Fill").Transform.LocalScale = Vector3.One;
        w.At(Hud + "Objective Dialog/Objective Check").SetActive(true);
        w.Run();
        // The board and the checklist where they rise to.
        var board = w.At(Hud + "Objective Dialog").Transform;
        board.Position = board.Position with { Y = -0.3f };
        var list = w.At(Hud + "Check List").Transform;
        list.Position = list.Position with { Y = w.Hud.checkListDialogOldPosition.Y + 5f };
        return w;
    }

    public static IEnumerable<object[]> Screens() => new[]
    {
        new object[] { 1024, 768 }, // 4:3
        new object[] { 800, 480 },  // the design screens
        new object[] { 960, 640 },
        new object[] { 1280, 800 }, // 16:10
        new object[] { 1280, 720 }, // 16:9
        new object[] { 1920, 1080 },
        new object[] { 2560, 1080 }, // 21:9
        new object[] { 3440, 1440 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_part_of_the_hud_keeps_clear_of_the_edges_the_banner_and_each_other(int width, int height)
    {
        using var w = EverythingOut(width, height);
        var camera = w.Hud.HudCamera!;
        var boxes = Boxes(camera, w.At("Hud Camera/Hud"));
        // The title strip passes through; it has a test of its own.
        boxes.Remove("Hud Camera/Hud/Level Strip");
        Assert.True(boxes.Count >= 25, $"only {boxes.Count} sprites shown");
        var banner = AdSize.Of(AdSizeKind.Adaptive).ToPixels(width, height).Height;
        var mx = width * 0.03f;
        var my = height * 0.03f;
        foreach (var (path, box) in boxes)
        {
            Assert.True(box.Left >= mx && box.Right <= width - mx, $"{path} {box} is within 3 % of a side of {width}x{height}");
            Assert.True(box.Bottom >= my, $"{path} {box} is within 3 % of the bottom of {width}x{height}");
            Assert.True(box.Top <= height - banner, $"{path} {box} reaches under the {banner:0} px banner of {width}x{height}");
        }
        // The steering wheel is drawn in screen space, from the top-left.
        var wheel = w.At(Hud + "Controls/Steering Wheel").GetComponent<Game.Vehicles.Rotation>()!.SteeringRect;
        var wheelBox = new Box(wheel.X, height - wheel.YMax, wheel.XMax, height - wheel.Y);
        Assert.True(wheelBox.Left >= mx && wheelBox.Bottom >= my, $"the wheel {wheelBox} is within 3 % of an edge of {width}x{height}");
        boxes[Hud + "Controls/Steering Wheel"] = wheelBox;
        // No picture of one part covers a picture of another.
        var parts = new[] { "life and time", "Top Right", "Controls", "Speedometer", "Objective", "Objective Dialog", "Progress Bar", "Check List" };
        string PartOf(string path) => parts.Single(p => path.StartsWith("Hud Camera/Hud/" + p + "/", StringComparison.Ordinal) || path == "Hud Camera/Hud/" + p);
        var list = boxes.Select(b => (Part: PartOf(b.Key), Path: b.Key, Box: b.Value)).ToList();
        Assert.Equal(parts.Length, list.Select(b => b.Part).Distinct().Count());
        foreach (var a in list)
        {
            foreach (var b in list)
            {
                if (string.CompareOrdinal(a.Part, b.Part) >= 0) continue;
                // The checklist slides over the left side for a few seconds at a stop, where the truck
                // stands; the wheel is drawn over it so the driver can always go on.
                if (a.Part == "Check List" && b.Path.EndsWith("/Steering Wheel", StringComparison.Ordinal)) continue;
                Assert.False(a.Box.Overlaps(b.Box), $"{a.Path} {a.Box} covers {b.Path} {b.Box} on {width}x{height}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_title_strip_waits_off_the_screen_shows_whole_in_the_middle_and_leaves_it_entirely(int width, int height)
    {
        using var w = new PlayWorld(12, width: width, height: height);
        w.Run();
        var camera = w.Hud.HudCamera!;
        var strip = w.At(Hud + "Level Strip").GetComponent<SpriteRenderer>()!;
        var waiting = PaintedBox(camera, strip);
        Assert.True(waiting.Left > width, $"waiting at {waiting} on {width}x{height}");
        // At 2 s the slide in has ended and the slide out not yet moved it.
        w.RunSeconds(2f);
        var shown = PaintedBox(camera, strip);
        Assert.True(shown.Left >= width * 0.03f && shown.Right <= width * 0.97f, $"shown at {shown} on {width}x{height}");
        Assert.InRange((shown.Left + shown.Right) * 0.5f, width * 0.5f - 2f, width * 0.5f + 2f);
        w.RunSeconds(1.1f);
        var gone = PaintedBox(camera, strip);
        Assert.True(gone.Right < 0f, $"left at {gone} on {width}x{height}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_pause_panel_fits_the_screen_and_its_buttons_can_be_hit(int width, int height)
    {
        using var w = new PlayWorld(3, width: width, height: height);
        w.Run();
        w.Hud.pauseFunction();
        w.Run(2);
        var camera = w.Hud.HudCamera!;
        var boxes = Boxes(camera, w.At("Hud Camera/Pause Menu"));
        var panel = boxes["Hud Camera/Pause Menu/Background"];
        Assert.True(panel.Left >= width * 0.03f && panel.Right <= width * 0.97f && panel.Bottom >= height * 0.03f && panel.Top <= height * 0.97f, $"{panel} on {width}x{height}");
        // The shade covers the whole screen behind it.
        var shade = boxes["Hud Camera/Pause Menu/Shade"];
        Assert.True(shade.Left <= 1f && shade.Bottom <= 1f && shade.Right >= width - 1f && shade.Top >= height - 1f, $"shade {shade}");
        w.Click("Hud Camera/Pause Menu/Resume");
        Assert.False(w.Hud.isPause);
    }

    [Fact]
    public void The_time_bar_shrinks_toward_its_left_end_and_changes_colour_with_the_earnings_tier()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var camera = w.Hud.HudCamera!;
        var bar = w.At(Hud + "life and time/Time Bar").GetComponent<SpriteRenderer>()!;
        var full = PaintedBox(camera, bar);
        var colours = new List<Color> { bar.color };
        // The clock stopped (the pause menu would hide the bar), so the bar shows what the test sets.
        w.Hud.isPause = true;
        foreach (var share in new[] { 0.6f, 0.4f, 0.2f })
        {
            w.Hud.timeBarValue = share;
            w.Run();
            colours.Add(bar.color);
        }
        var part = PaintedBox(camera, bar);
        Assert.Equal(full.Left, part.Left, 0);
        Assert.InRange(part.Right - part.Left, (full.Right - full.Left) * 0.15f, (full.Right - full.Left) * 0.25f);
        Assert.Equal(4, colours.Distinct().Count());
    }

    [Fact]
    public void Free_driving_shows_the_buttons_and_the_speedometer_but_no_clock_lives_or_empty_strip()
    {
        using var w = new PlayWorld(0, scene: "Level_0", platform: 11);
        w.Run(2);
        var boxes = Boxes(w.Hud.HudCamera!, w.At("Hud Camera/Hud"));
        Assert.DoesNotContain(boxes.Keys, p => p.Contains("life and time") || p.EndsWith("/Objective"));
        Assert.Contains("Hud Camera/Hud/Top Right/Pause Button", boxes.Keys);
        Assert.Contains("Hud Camera/Hud/Controls/Race", boxes.Keys);
        Assert.Contains("Hud Camera/Hud/Speedometer/Speed Panel", boxes.Keys);
    }
}
