/*
 * Checks the two components that fit a layout drawn for one screen shape to another:
 * MultiResGameObject, designed for 960 by 640 unless told otherwise, and MultiresolutionObject,
 * for 800 by 480. Both multiply X by the screen's aspect ratio over the design's, while a
 * background is scaled to fill a camera's view. A test places an object with a known transform in
 * a ShellWorld of a given size, sets up the component, and only then runs the world, since the fit
 * happens at the start.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Shell;

public sealed class MultiResolutionTests
{
    /// <summary>
    /// X, Y and Z differ, so a mix-up of axes shows. The scale's X is 1, which makes the fitted X
    /// scale equal to the factor itself.
    /// </summary>
    private static readonly Vector3 StartPosition = new(3f, 2f, 1f);
    private static readonly Vector3 StartScale = new(1f, 4f, 5f);

    /// <summary>
    /// The factor is (w / h) / (960 / 640). For 1920 by 1080 that is 1.7778 / 1.5 = 1.185185, so X
    /// goes from 3 to 3.5556; 1024 by 768 is narrower than the design and gives 0.888889, which
    /// squeezes.
    /// </summary>
    [Theory]
    [InlineData(960, 640, 1f)]
    [InlineData(1440, 960, 1f)]
    [InlineData(1920, 1080, 1.185185f)]
    [InlineData(800, 480, 1.111111f)]
    [InlineData(1024, 768, 0.888889f)]
    [InlineData(2560, 1080, 1.580247f)]
    public void The_960_by_640_layout_is_stretched_by_the_aspect_ratio(int w, int h, float factor)
    {
        using var world = new ShellWorld(w, h);
        var go = Placed(world, "Play");
        go.AddComponent<MultiResGameObject>();

        world.Run();

        Assert.Equal(3f * factor, go.Transform.LocalPosition.X, 4);
        Assert.Equal(factor, go.Transform.LocalScale.X, 4);
        Assert.Equal(StartPosition with { X = 0 }, go.Transform.LocalPosition with { X = 0 });
        Assert.Equal(StartScale with { X = 0 }, go.Transform.LocalScale with { X = 0 });
    }

    [Fact]
    public void On_a_3_to_2_screen_nothing_moves_at_all()
    {
        using var world = new ShellWorld(1440, 960);
        var go = Placed(world, "Play");
        go.AddComponent<MultiResGameObject>();

        world.Run();

        // Compared without rounding: 1440 / 960 is 1.5 like the design, so the factor must come
        // out as exactly 1.
        Assert.Equal(StartPosition, go.Transform.LocalPosition);
        Assert.Equal(StartScale, go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true, false, 3.5556f, 1f)]
    [InlineData(false, true, 3f, 1.1852f)]
    [InlineData(false, false, 3f, 1f)]
    public void Position_and_scale_corrections_can_be_switched_off_one_by_one(bool position, bool scale, float x, float scaleX)
    {
        using var world = new ShellWorld(1920, 1080);
        var go = Placed(world, "Play");
        var fit = go.AddComponent<MultiResGameObject>();
        fit.MultiresPosition = position;
        fit.MultiresScale = scale;

        world.Run();

        Assert.Equal(x, go.Transform.LocalPosition.X, 4);
        Assert.Equal(scaleX, go.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Another_design_screen_uses_its_own_aspect()
    {
        using var world = new ShellWorld(1920, 1080);
        var go = Placed(world, "Play");
        var fit = go.AddComponent<MultiResGameObject>();
        // The design aspect becomes 800 / 480 = 1.6667, so the factor is 1.7778 / 1.6667 = 1.0667
        // and X becomes 3.2.
        fit.DefaultScreenWidth = 800;
        fit.DefaultScreenHeight = 480;

        world.Run();

        Assert.Equal(1.0667f, go.Transform.LocalScale.X, 4);
        Assert.Equal(3.2f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Both_fitters_turn_the_screen_to_landscape()
    {
        using var world = new ShellWorld(1920, 1080);
        world.Runtime.Screen.Orientation = ScreenOrientation.Portrait;
        Placed(world, "A").AddComponent<MultiResGameObject>();
        world.Run();
        Assert.Equal(ScreenOrientation.LandscapeLeft, world.Runtime.Screen.Orientation);

        // Without this change the landscape setting left by A would satisfy the second check.
        world.Runtime.Screen.Orientation = ScreenOrientation.AutoRotation;
        Placed(world, "B").AddComponent<MultiresolutionObject>();
        world.Run();
        Assert.Equal(ScreenOrientation.LandscapeLeft, world.Runtime.Screen.Orientation);
    }

    [Fact]
    public void A_background_covers_the_main_cameras_view()
    {
        using var world = new ShellWorld(1920, 1080);
        AddCamera(world, "Main Camera", 5f, main: true);
        var go = Placed(world, "Background");
        go.AddComponent<SpriteRenderer>().sprite = SpriteOfSize(10f, 5f);
        go.AddComponent<MultiResGameObject>().isBackground = true;

        world.Run();

        // A size of 5 is half the view's height, so the view is 17.778 by 10 and the 10 by 5
        // sprite needs 1.7778 and 2 to fill it. The start scale is replaced, not multiplied: Y
        // would be 8 otherwise, and Z goes from 5 to 1.
        Assert.Equal(1.7778f, go.Transform.LocalScale.X, 4);
        Assert.Equal(2f, go.Transform.LocalScale.Y, 5);
        Assert.Equal(1f, go.Transform.LocalScale.Z);
        // A background is only resized, never moved.
        Assert.Equal(StartPosition, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_background_follows_the_camera_it_names_rather_than_the_main_one()
    {
        using var world = new ShellWorld(1920, 1080);
        AddCamera(world, "Main Camera", 5f, main: true);
        var hud = AddCamera(world, "HUD Camera", 2.5f, main: false);
        var go = Placed(world, "Background");
        go.AddComponent<SpriteRenderer>().sprite = SpriteOfSize(10f, 5f);
        var fit = go.AddComponent<MultiResGameObject>();
        fit.isBackground = true;
        fit.camera = hud;

        world.Run();

        // The HUD camera's view is 8.889 by 5. The main camera, still in the scene, would give
        // 1.7778 and 2.
        Assert.Equal(0.8889f, go.Transform.LocalScale.X, 4);
        Assert.Equal(1f, go.Transform.LocalScale.Y, 5);
    }

    [Fact]
    public void A_background_without_a_sprite_renderer_is_left_alone()
    {
        using var world = new ShellWorld(1920, 1080);
        AddCamera(world, "Main Camera", 5f, main: true);
        var go = Placed(world, "Background");
        // There is a camera to fill, so only the sprite's size is missing. The ordinary stretch
        // must not step in either: it would make the X scale 1.1852.
        go.AddComponent<MultiResGameObject>().isBackground = true;

        world.Run();

        Assert.Equal(StartPosition, go.Transform.LocalPosition);
        Assert.Equal(StartScale, go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1920, 1080, 1.066667f)]
    [InlineData(800, 480, 1f)]
    [InlineData(960, 640, 0.9f)]
    public void The_800_by_480_fitter_stretches_position_and_scale(int w, int h, float factor)
    {
        using var world = new ShellWorld(w, h);
        var go = Placed(world, "Wheel");
        var renderer = go.AddComponent<SpriteRenderer>();
        var fit = go.AddComponent<MultiresolutionObject>();

        world.Run();

        Assert.Equal(3f * factor, go.Transform.LocalPosition.X, 4);
        Assert.Equal(factor, go.Transform.LocalScale.X, 4);
        Assert.Equal(StartScale with { X = 0 }, go.Transform.LocalScale with { X = 0 });
        Assert.Equal((800f, 480f), (fit.x, fit.y));
        Assert.Same(renderer, fit.Renderer);
    }

    [Fact]
    public void MultiScaleX_corrects_only_the_position_of_the_object_it_is_given()
    {
        using var world = new ShellWorld(1920, 1080);
        var go = Placed(world, "Button");

        // A static call that works at once: no component is added and no frame runs.
        MultiresolutionObject.MultiScaleX(go);

        Assert.Equal(3.2f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(StartScale, go.Transform.LocalScale);
    }

    [Fact]
    public void The_fit_happens_once_at_scene_start()
    {
        using var world = new ShellWorld(1920, 1080);
        var go = Placed(world, "Play");
        go.AddComponent<MultiResGameObject>();

        // A fit repeated on the next frame would compound: 1.1852 × 1.1852 = 1.4047.
        world.Run(5);

        Assert.Equal(1.1852f, go.Transform.LocalScale.X, 4);
    }

    private static GameObject Placed(ShellWorld world, string name)
    {
        var go = world.Create(name);
        go.Transform.LocalPosition = StartPosition;
        go.Transform.LocalScale = StartScale;
        return go;
    }

    private static Camera AddCamera(ShellWorld world, string name, float size, bool main)
    {
        var go = world.Create(name);
        // The tag marks the main camera; the HUD camera goes without it and is reached through the
        // fitter's camera field instead.
        if (main) go.Tag = "MainCamera";
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = size;
        return camera;
    }

    /// <summary>
    /// Sizes are in world units: 10 by 5 makes a 1000 by 500 texture. The factor 100 has to agree
    /// with DefaultPixelsPerUnit, or the expected background scales no longer hold. The casts drop
    /// any fraction of a pixel.
    /// </summary>
    private static Sprite SpriteOfSize(float width, float height) =>
        new(new Texture2D((int)(width * 100f), (int)(height * 100f)), Sprite.DefaultPixelsPerUnit);
}
