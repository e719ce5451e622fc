/*
 * Checks where a script target ends up on the screen, and what is said when it can't be pressed.
 * Build fills one scene with a single camera and an object for each case, and both tests play a
 * one-target script against it. Good targets are compared by mouse position in pixels, measured
 * from the bottom left; bad ones must raise a ScriptException with the line of their command.
 */
using System.Numerics;
using CargoTown.Engine.Automation;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Input;

/// <summary>
/// The scripts below reach these fields by name, so renaming one breaks the test data. The first
/// three cover the kinds of reference a target may go through; emptyButton is left null and count
/// is no object at all, for the error cases.
/// </summary>
public sealed class MenuFixture : Component
{
    public GameObject? playButton;
    public Transform? playTransform;
    public Marker? marker;
    public GameObject? emptyButton;
    public int count;
}

public sealed class Marker : Component { }

public class ScriptTargetTests
{
    private const int Ui = 5;

    // An orthographic camera 5 units half-high on a 1280 x 720 screen: one unit is 72 pixels.
    private static void Build(Scene scene)
    {
        var cam = scene.CreateObject("UICamera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Layer = 7;
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        // Only layer 5 is drawn, so no camera shows Secret on layer 9.
        camera.cullingMask = 1 << Ui;

        var play = scene.CreateObject("Play");
        play.Layer = Ui;
        // Two units right and one up from the centre at 640, 360 is 640 + 144 = 784 and 360 + 72 =
        // 432.
        play.Transform.Position = new Vector3(2, 1, 0);

        var buttons = scene.CreateObject("Buttons");
        var pause = scene.CreateObject("Pause Button", buttons.Transform);
        pause.Layer = Ui;
        pause.Transform.Position = new Vector3(-4, 3, 0);
        var marker = pause.AddComponent<Marker>();

        // This inactive object shares its name with the next and is created first. A lookup that
        // took it would press at 496, 360 instead of 928, 216.
        var hidden = scene.CreateObject("Dup");
        hidden.Layer = Ui;
        hidden.Transform.Position = new Vector3(-2, 0, 0);
        hidden.SetActive(false);
        var shown = scene.CreateObject("Dup");
        shown.Layer = Ui;
        shown.Transform.Position = new Vector3(4, -2, 0);

        var secret = scene.CreateObject("Secret");
        secret.Layer = 9;
        var far = scene.CreateObject("Far");
        far.Layer = Ui;
        // At 72 pixels a unit this lies 7200 pixels right of the centre, far beyond the screen
        // edge.
        far.Transform.Position = new Vector3(100, 0, 0);

        var menu = scene.CreateObject("Menu").AddComponent<MenuFixture>();
        menu.playButton = play;
        menu.playTransform = play.Transform;
        menu.marker = marker;
    }

    /// <summary>
    /// Script points count y from the top, so 0.2 becomes 0.8 x 720 = 576 from the bottom.
    /// </summary>
    [Theory]
    [InlineData("Play", 784, 432)]
    [InlineData("MenuFixture.playButton", 784, 432)]
    [InlineData("MenuFixture.playTransform", 784, 432)]
    [InlineData("MenuFixture.marker", 352, 576)]
    [InlineData("\"Pause Button\"", 352, 576)]
    [InlineData("\"Buttons/Pause Button\"", 352, 576)]
    [InlineData("Dup", 928, 216)]
    [InlineData("0.25,0.2", 320, 576)]
    public void A_target_is_pressed_where_its_camera_draws_it(string target, float x, float y)
    {
        using var w = new InputWorld(build: Build);
        w.Play("down " + target);
        w.Step();
        Assert.True(w.Input.GetMouseButtonDown(0));
        var p = w.Input.MousePosition;
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }

    [Theory]
    [InlineData("Nobody", "no object named 'Nobody' in scene 'Test'")]
    [InlineData("Secret", "no enabled camera shows layer 9 of 'Secret'")]
    [InlineData("Far", "'Far' is off the screen of camera 'UICamera'")]
    [InlineData("MenuFixture.emptyButton", "MenuFixture.emptyButton on 'Menu' is empty")]
    [InlineData("MenuFixture.nothing", "has no field 'nothing'")]
    [InlineData("MenuFixture.count", "is a Int32, not an object")]
    [InlineData("NoSuchScript.field", "no component 'NoSuchScript' and no object named 'NoSuchScript.field'")]
    public void A_target_that_cannot_be_pressed_stops_the_run_when_its_command_starts(string target, string problem)
    {
        using var w = new InputWorld(build: Build);
        w.Play("wait 2\ntap " + target);
        // The bad target must not be noticed during the two waiting frames, only when the tap
        // begins on the third.
        w.Step(2);
        var e = Assert.Throws<ScriptException>(() => w.Step());
        Assert.Equal(2, e.Line);
        Assert.StartsWith("test.txt line 2: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
