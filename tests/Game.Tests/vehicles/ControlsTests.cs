/*
 * Drives the on-screen steering wheel, buttons, spinner, control switch and engine sound through
 * simulated input, and compares their state after a counted number of frames. Input goes in
 * through the world's Hand; a test sets it, runs one or more frames, then reads the component. The
 * touch tests use helpers that build the wheel, turn angles into pointer positions and send one
 * event per frame, so the expected totals depend on how many events were sent. The screen size
 * fixes both the wheel's rectangles and its spring-back step.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The steering wheel's geometry and angle arithmetic, the pressed-look buttons, the spinner, the control switch and the engine note.</summary>
public sealed class ControlsTests
{
    private const int Phone = 11;

    /// <summary>
    /// The object is built inactive so that the texture is in place before the component is
    /// activated, and one frame runs before a test reads the rectangles. A size of 0 leaves the
    /// texture unset, which is the fallback case.
    /// </summary>
    private static Rotation Wheel(VehicleWorld world, int textureSize)
    {
        var go = world.Inactive("Steering", Vector3.Zero);
        var wheel = go.AddComponent<Rotation>();
        if (textureSize > 0) wheel.texture_steering = new Texture2D(textureSize, textureSize);
        go.SetActive(true);
        world.Run();
        return wheel;
    }

    /// <summary>
    /// The expected numbers are fractions of the screen. The side is (texture + 110) / 800 of the
    /// width: 366 / 800 × 1920 = 878.4, or 110 / 800 × 1280 = 176 without a texture. The wheel's x
    /// is 1/20 of the width and its y 13/24 of the height. The zone starts at −1/16 of the width
    /// and 5/12 of the height, and is 1/2 of the width by 5/6 of the height.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 256, 96f, 585f, 878.4f, -120f, 450f, 960f, 900f)]
    [InlineData(800, 480, 256, 40f, 260f, 366f, -50f, 200f, 400f, 400f)]
    [InlineData(1280, 720, 0, 64f, 390f, 176f, -80f, 300f, 640f, 600f)] // no texture: 110/800 of the width
    public void The_wheel_and_its_touch_zone_scale_with_the_screen(int w, int h, int texture, float x, float y, float side, float zx, float zy, float zw, float zh)
    {
        using var world = new VehicleWorld(Phone, w, h);
        var wheel = Wheel(world, texture);
        Assert.Equal(new Rect(x, y, side, side), Round(wheel.SteeringRect));
        Assert.Equal(new Rect(zx, zy, zw, zh), Round(wheel.TouchZone));
    }

    /// <summary>
    /// Two decimals absorb the float error of the scaling, so that a value such as 878.4 can be
    /// compared for equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    /// <summary>A pointer position (pixels from the bottom-left) 100 px from the wheel's centre at <paramref name="degrees"/>.</summary>
    private static Vector2 At(Rotation wheel, float degrees)
    {
        // 0° points right and angles grow anticlockwise, because y counts up from the bottom of
        // the screen; 90° is 100 px straight above the centre.
        var r = degrees * MathUtil.Deg2Rad;
        return wheel.Centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * 100f;
    }

    /// <summary>One finger: down at the first angle, then a move event at each further angle, one per frame.</summary>
    private static void Gesture(VehicleWorld world, Rotation wheel, params float[] degrees)
    {
        // The list is refilled before each frame, so the wheel sees one event at a time under the
        // same finger id. The last event stays in the list: the finger is still down when this
        // returns, and Lift ends it.
        var touches = world.Hand.Touches;
        for (var i = 0; i < degrees.Length; i++)
        {
            touches.Clear();
            touches.Add((1, At(wheel, degrees[i]), i == 0 ? TouchPhase.Began : TouchPhase.Moved));
            world.Run();
        }
    }

    private static void Lift(VehicleWorld world, Rotation wheel, float degrees)
    {
        // The Ended event lasts one frame, and that frame already takes the first spring-back
        // step. Clearing the list afterwards keeps the same lift from being reported again.
        world.Hand.Touches.Clear();
        world.Hand.Touches.Add((1, At(wheel, degrees), TouchPhase.Ended));
        world.Run();
        world.Hand.Touches.Clear();
    }

    /// <summary>
    /// With 10.5, 40.5, 70.5 the first drag has no earlier turn to count, and the second counts 10
    /// to 40, giving −30; the turn from 40 to 70 would need another event. The half degrees keep
    /// each angle as far as possible from a whole number, so a small float error cannot carry it
    /// past one.
    /// </summary>
    [Theory]
    // Each drag counts the turn between the two points before it: one event behind the finger.
    [InlineData(new[] { 10.5f, 40.5f }, 0f)]
    [InlineData(new[] { 10.5f, 40.5f, 70.5f }, -30f)]
    [InlineData(new[] { 10.5f, 40.5f, 70.5f, 100.5f }, -60f)]
    [InlineData(new[] { 100.5f, 70.5f, 40.5f }, 30f)]           // clockwise: the angle falls, the turn grows
    [InlineData(new[] { -20.5f, -50.5f, -80.5f }, 30f)]
    [InlineData(new[] { 170.5f, -170.5f, -160.5f }, 0f)]         // across the ±180° line: no jump
    [InlineData(new[] { 10.5f, -10.5f, -40.5f }, 0f)]            // across 0°: not counted either
    [InlineData(new[] { 10.5f, 10.5f, 10.5f }, 0f)]              // a finger that does not move
    public void Dragging_turns_the_wheel_by_the_whole_degrees_between_recorded_points(float[] degrees, float total)
    {
        using var world = new VehicleWorld(Phone, 1920, 1080);
        var wheel = Wheel(world, 256);
        Gesture(world, wheel, degrees);
        Assert.Equal(total, wheel.Total);
        Assert.False(wheel.IsMouseUp);
    }

    [Fact]
    public void A_finger_that_lifts_lets_the_wheel_spring_back_by_a_step_per_frame_and_a_touch_outside_the_zone_is_ignored()
    {
        using var world = new VehicleWorld(Phone, 1920, 1080);
        var wheel = Wheel(world, 256);
        Gesture(world, wheel, 100.5f, 70.5f, 40.5f, 10.5f);
        // Three drags of 30° count as two, because of the lag of one event, so the total is 60 and
        // not 90. The lift below does not add the missing turn either.
        Assert.Equal(60f, wheel.Total);
        Lift(world, wheel, 10.5f);
        // 0.0175 × 1920 = 33.6 per frame: 60 → 26.4 at once, then 0 (not past it).
        Assert.Equal(60f - 33.6f, wheel.Total, 3);
        Assert.True(wheel.IsMouseUp);
        world.Run();
        Assert.Equal(0f, wheel.Total);
        Assert.False(wheel.IsMouseUp);

        // Far right of the screen: not the wheel's.
        world.Hand.Touches.Add((2, new Vector2(1800f, 200f), TouchPhase.Began));
        // At 1920 px wide the touch zone ends at x = −120 + 960 = 840, so both the start at 1800
        // and the move to 1700 lie outside it.
        world.Run();
        world.Hand.Touches.Clear();
        world.Hand.Touches.Add((2, new Vector2(1700f, 300f), TouchPhase.Moved));
        world.Run();
        Assert.Equal(0f, wheel.Total);
    }

    [Fact]
    public void On_the_desktop_the_axis_turns_it_8_a_frame_clamped_at_270_and_springs_back_when_the_keys_and_the_mouse_let_go()
    {
        using var world = new VehicleWorld(platform: 0, 1280, 720);
        var wheel = Wheel(world, 256);
        world.Hand.Horizontal = 0.75f;
        // Each frame adds 0.75 × 8 = 6, so five frames give 30.
        world.Run(5);
        Assert.Equal(30f, wheel.Total);
        // The keys steer the truck themselves: their turn of the wheel is only shown.
        Assert.Equal(0f, wheel.Steer);
        world.Hand.Horizontal = null;
        world.Run();
        // 0.0175 × 1280 = 22.4 a frame: 7.6, then it would be −14.8, so 0 and it stops.
        Assert.Equal(7.6f, wheel.Total, 3);
        world.Run();
        Assert.Equal(0f, wheel.Total);
        Assert.False(wheel.IsMouseUp);

        // The mouse dragged round the wheel clockwise turns it and steers; let go, it springs back.
        var centre = wheel.Centre;
        world.Hand.Mouse = centre + new Vector2(-80f, 0f);
        world.Hand.MouseButton = true;
        world.Run();
        // The mouse button went down at 180°, left of the centre, and the angles then fall to
        // 60.5°: clockwise, which raises the total. The check after the loop sets only a lower
        // bound; exact sums are tested with touches.
        foreach (var deg in new[] { 150.5f, 120.5f, 90.5f, 60.5f })
        {
            var a = deg * MathF.PI / 180f;
            world.Hand.Mouse = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80f;
            world.Run();
        }
        Assert.True(wheel.Total > 20f, $"turned {wheel.Total}");
        Assert.True(wheel.Steer > 0f);
        world.Hand.MouseButton = false;
        // Twenty steps of 22.4 cover 448, more than the limit of 270, so the wheel is home however
        // far it had turned.
        world.Run(20);
        Assert.Equal(0f, wheel.Total);
        Assert.Equal(0f, wheel.Steer);

        // A click far from the wheel (a button on the right) takes nothing of it.
        world.Hand.Mouse = new Vector2(1200f, 600f);
        // At 1280 px wide the zone ends at x = −80 + 640 = 560, well short of this click.
        world.Hand.MouseButton = true;
        world.Run();
        world.Hand.Mouse = new Vector2(1150f, 500f);
        world.Run();
        world.Hand.MouseButton = false;
        world.Run();
        Assert.Equal(0f, wheel.Total);

        world.Hand.Horizontal = 1f;
        // At 8 a frame, 33 frames give 264 and the 34th would give 272, so 40 frames press the
        // wheel against its limit.
        world.Run(40);
        Assert.Equal(270f, wheel.Total);
    }

    // ---- pressed-look buttons ----

    private sealed class Buttons
    {
        /// <summary>
        /// The button is activated after its sprites and camera are set, and then runs one frame.
        /// HudBtnScript is handed its camera; BtnScript is given none, so in that case the camera
        /// carries the MainCamera tag.
        /// </summary>
        public Buttons(VehicleWorld world, bool hud)
        {
            var cam = world.Inactive(hud ? "Hud Camera" : "Main Camera", new Vector3(0f, 0f, -10f));
            if (!hud) cam.Tag = "MainCamera";
            Camera = cam.AddComponent<Camera>();
            Camera.orthographic = true;
            Camera.orthographicSize = 3.6f;
            cam.SetActive(true);
            Normal = Sprite.Create(new Texture2D(8, 8));
            Pressed = Sprite.Create(new Texture2D(8, 8));
            Button = world.Inactive("Button", new Vector3(3f, 0f, 0f));
            Renderer = Button.AddComponent<SpriteRenderer>();
            Renderer.sprite = Normal;
            // Centred on x = 3 and 2 wide, the collider spans x from 2 to 4, so the test's other
            // point at −3 is clear of it.
            Button.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 0.2f);
            if (hud)
            {
                var b = Button.AddComponent<HudBtnScript>();
                b.hudCamera = Camera;
                b.normalBtnSprite = Normal;
                b.pressBtnSprite = Pressed;
            }
            else
            {
                var b = Button.AddComponent<BtnScript>();
                b.normalBtnSprite = Normal;
                b.pressBtnSprite = Pressed;
            }
            Button.SetActive(true);
            world.Run();
        }

        public Camera Camera { get; }
        public Sprite Normal { get; }
        public Sprite Pressed { get; }
        public GameObject Button { get; }
        public SpriteRenderer Renderer { get; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_on_the_button_shows_it_pressed_a_release_anywhere_shows_it_normal_and_sliding_on_does_not_press(bool hud)
    {
        using var world = new VehicleWorld(platform: 0, 1280, 720);
        var b = new Buttons(world, hud);
        var on = b.Camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        var off = b.Camera.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
        var hand = world.Hand;

        hand.Mouse = new Vector2(on.X, on.Y);
        hand.MouseButton = true;
        world.Run();
        Assert.Same(b.Pressed, b.Renderer.sprite);
        // The pointer leaves while the mouse button is still held, which must not end the pressed
        // look; the release does that.
        hand.Mouse = new Vector2(off.X, off.Y);
        world.Run();
        Assert.Same(b.Pressed, b.Renderer.sprite);
        hand.MouseButton = false;
        world.Run();
        Assert.Same(b.Normal, b.Renderer.sprite);

        // Pressed elsewhere, then slid onto the button: no pressed look.
        hand.MouseButton = true;
        // The pointer still rests where it was released, off the button, so this press begins
        // outside. The mouse button then stays down during the slide, and no new press occurs on
        // the collider.
        world.Run();
        hand.Mouse = new Vector2(on.X, on.Y);
        world.Run(3);
        Assert.Same(b.Normal, b.Renderer.sprite);
    }

    // ---- spinner, control switch, engine note ----

    [Theory]
    [InlineData(true, false, false, 90f, 0f, 0f)]
    [InlineData(false, true, false, 0f, 90f, 0f)]
    [InlineData(false, false, true, 0f, 0f, 90f)]
    public void The_spinner_turns_speed_degrees_a_second_about_its_own_axes(bool x, bool y, bool z, float ex, float ey, float ez)
    {
        using var world = new VehicleWorld();
        var go = world.Inactive("Ring", Vector3.Zero);
        // Tilted, so that its own axes are not the world's.
        go.Transform.Rotation = MathUtil.FromEuler(0f, 0f, 30f);
        var spin = go.AddComponent<ObjectRotation>();
        (spin.speed, spin.x, spin.y, spin.z) = (90f, x, y, z);
        go.SetActive(true);
        // Sixty frames are one second, so 90° a second makes a quarter turn.
        world.Run(60);
        // The tilt stands on the left, so the spin is applied in the ring's own frame; the reverse
        // order would describe a turn about the world's axes.
        var expected = MathUtil.FromEuler(0f, 0f, 30f) * MathUtil.FromEuler(ex, ey, ez);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.9999 allows an error of about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.Rotation)) > 0.9999f, $"{go.Transform.EulerAngles}");
    }

    [Fact]
    public void The_first_touch_switches_to_the_car_controls_and_later_touches_change_nothing()
    {
        using var world = new VehicleWorld();
        world.Ground();
        var general = world.Scene.CreateObject("General");
        var car = world.Scene.CreateObject("CarController", general.Transform);
        car.SetActive(false);
        var joystick = world.Scene.CreateObject("JoystickContoller", general.Transform);
        var thief = world.Scene.CreateObject("Thief");
        var crate = world.Inactive("Crate", new Vector3(0f, 3f, 0f));
        // The script sits on a falling crate, so landing on the ground supplies the touch. It is
        // given no references to the objects it switches, so their names must stay exactly as
        // spelled above.
        crate.AddComponent<Rigidbody>().mass = 10f;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<shiftcontrol>();
        crate.SetActive(true);

        // After 20 frames the crate is still falling and nothing has switched; 60 more give it
        // time to land.
        world.Run(20);
        Assert.False(car.ActiveSelf);
        Assert.True(joystick.ActiveSelf);
        world.Run(60);
        Assert.True(car.ActiveSelf);
        Assert.False(joystick.ActiveSelf);
        Assert.False(thief.ActiveSelf);

        // Set back by hand, then touched again: the same switch, nothing more.
        car.SetActive(false);
        // The joystick is already off, so the car that was just set inactive is what makes a
        // second switch visible.
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        world.Run(90);
        Assert.True(car.ActiveSelf);
        Assert.False(joystick.ActiveSelf);
        Assert.True(general.ActiveSelf);
    }

    [Fact]
    public void The_engine_note_rises_with_the_revs_and_falls_back_off_the_throttle()
    {
        using var world = new VehicleWorld();
        world.Ground();
        var truck = world.Truck(new Vector3(0f, 0.05f, 0f));
        var note = truck.GetComponent<TruckEngineSound>()!;
        var source = truck.GetComponent<CargoTown.Engine.Audio.AudioSource>()!;
        // A second without throttle lets the pitch settle before it is taken as the idle value for
        // the later comparison.
        world.Run(60);
        var idle = note.Pitch;
        Assert.Equal(note.idlePitch, idle, 2);

        world.Hand.Vertical = 1f;
        world.Run(4 * 60);
        Assert.True(note.Pitch > idle + 0.3f, $"pitch {note.Pitch} at {truck.GetComponent<WheeledVehicle>()!.CurrentSpeed} km/h");
        Assert.Equal(note.Pitch, source.pitch);
        Assert.True(source.loop);

        var high = note.Pitch;
        world.Hand.Vertical = 0f;
        // The check asks only for a fall below the peak, not for a return to idle, since the truck
        // may still be rolling after two seconds.
        world.Run(2 * 60);
        Assert.True(note.Pitch < high);
    }
}
