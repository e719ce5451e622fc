/*
 * Checks where MiniMapView puts the map on the screen and how MiniMapMarker follows the active
 * truck. The viewport is tested first as a plain calculation without a world, then on a camera in
 * a running one. It is a Vector4 of screen fractions, with the lower left corner in X and Y and
 * the size in Z and W, so the tests multiply by the screen size to compare pixels.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The mini-map's viewport and the truck's arrow on it.</summary>
public sealed class MiniMapViewTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]   // 4:3
    [InlineData(2560, 1080)]  // 21:9
    [InlineData(800, 480)]
    public void The_map_is_a_square_in_its_corner_clear_of_the_edges_on_every_screen_shape(int width, int height)
    {
        foreach (var corner in Enum.GetValues<MiniMapCorner>())
        {
            // Size, side gap and vertical gap are all fractions of the screen height. At 1280 by
            // 720 that is a square of 244.8 pixels, 21.6 from the side and 187.2 from the top or
            // bottom.
            var v = MiniMapView.ViewportFor(width, height, corner, 0.34f, 0.03f, 0.26f);
            Assert.Equal(v.Z * width, v.W * height, 2);
            Assert.Equal(0.34f * height, v.W * height, 2);
            // Clear of the edges by the margin, in pixels of the screen's height.
            var left = v.X * width;
            var right = width - (v.X + v.Z) * width;
            var bottom = v.Y * height;
            var top = height - (v.Y + v.W) * height;
            var onRight = corner is MiniMapCorner.TopRight or MiniMapCorner.BottomRight;
            var onTop = corner is MiniMapCorner.TopRight or MiniMapCorner.TopLeft;
            Assert.Equal(0.03f * height, onRight ? right : left, 2);
            Assert.Equal(0.26f * height, onTop ? top : bottom, 2);
            Assert.True(left >= 0 && right >= 0 && bottom >= 0 && top >= 0);
        }
    }

    [Fact]
    public void A_screen_narrower_than_the_map_gets_the_full_width_and_an_empty_screen_gets_no_map()
    {
        // Half the height is 500 pixels but only 300 are available across, so the width stops at
        // the full screen.
        var v = MiniMapView.ViewportFor(300, 1000, MiniMapCorner.TopRight, 0.5f, 0f, 0f);
        Assert.Equal(1f, v.Z, 4);
        Assert.Equal(new Vector4(0f, 0f, 0f, 0f), MiniMapView.ViewportFor(0, 0, MiniMapCorner.TopRight, 0.34f, 0.03f, 0.03f));
        // A gap larger than the screen has room for still keeps the map on the screen.
        Assert.Equal(0f, MiniMapView.ViewportFor(1280, 720, MiniMapCorner.TopRight, 0.34f, 0.03f, 0.9f).Y);
    }

    [Fact]
    public void The_camera_gets_the_viewport_and_frames_the_town()
    {
        using var world = new LevelWorld(level: 1, width: 1280, height: 720);
        var go = world.Inactive("Map Camera", new Vector3(0f, 200f, 0f));
        var camera = go.AddComponent<Camera>();
        var view = go.AddComponent<MiniMapView>();
        view.worldHalfExtent = 250f;
        go.SetActive(true);
        world.Run();
        Assert.True(camera.orthographic);
        Assert.Equal(250f, camera.orthographicSize);
        // Only worldHalfExtent was set, so this also fixes the view's default corner, size and
        // gaps.
        Assert.Equal(MiniMapView.ViewportFor(1280, 720, MiniMapCorner.TopRight, 0.34f, 0.03f, 0.03f), camera.viewportRect);
    }

    [Fact]
    public void The_arrow_stands_over_the_truck_in_play_turned_its_way()
    {
        using var world = new LevelWorld(level: 1);
        var trucks = new[] { world.Empty("Truck1", new Vector3(5f, 0f, 5f), active: false), world.Empty("Truck2", new Vector3(40f, 1f, -20f), active: false) };
        trucks[1].Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var go = world.Inactive("Arrow");
        var marker = go.AddComponent<MiniMapMarker>();
        marker.trucks = trucks;
        go.SetActive(true);
        world.Run();
        Assert.Null(marker.Followed);
        trucks[1].SetActive(true);
        world.Run();
        Assert.Same(trucks[1], marker.Followed);
        // The height is 70 itself, not 70 above the truck's own y of 1.
        Assert.Equal(new Vector3(40f, 70f, -20f), go.Transform.Position);
        var forward = go.Transform.Forward;
        // A heading of 90 degrees faces along +x; a y of 0 shows the arrow turns without tilting.
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
    }
}
