/*
 * Drives the HUD's on-screen controls through simulated input and checks what the real trucks do
 * in response. Each test builds a PlayWorld through World, puts touches, mouse or throttle into
 * w.Hand, runs frames, then reads the HUD, the driven vehicle and that vehicle's touchControls.
 * Input set on w.Hand stays in force until it is changed, so Hold and TapFinger finish each press
 * with a lift and an empty touch list. Frame counts are read at 60 a second, so 120 frames are 2
 * s. Screen points count y upwards and the controls' layout rectangles count it downwards, so
 * tests flip y before comparing the two.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Shell;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Play;

/// <summary>
/// The HUD's driving controls in the real HUD prefab with the real trucks: shown on a phone and on
/// a desktop only by the setting, one set of pedals that fingers press, the steering wheel, the
/// gear, the nitro and its cool-down, the speedometer, and the stolen car under touch.
/// </summary>
public sealed class HudDrivingControlsTests
{
    /// <summary>
    /// The platform number that World passes on for a phone; the tests pass 0 for a desktop.
    /// </summary>
    private const int Phone = 11;
    private const string Controls = "Hud Camera/Hud/Controls/";
    /// <summary>
    /// Object names looked up under the Controls path; a renamed object in the prefab has to be
    /// renamed here too.
    /// </summary>
    private static readonly string[] DrivingButtons = { "Race", "Break", "Gear", "Nitro", "Horn Button", "Steering Wheel" };
    /// <summary>
    /// These sit under "Hud Camera/Hud/Top Right/", not under Controls, and are expected to be
    /// active whatever the platform or the setting.
    /// </summary>
    private static readonly string[] StayingButtons = { "Pause Button", "Light Button", "Camera Inside" };

    /// <summary>An interface pass that paints nothing and writes down every rounded box it is asked to fill.</summary>
    private sealed class BoxLog : IDrawPass, IGuiPainter, IFontMetrics
    {
        /// <summary>
        /// Holds the boxes from each frame run with this log, in drawing order. The matrix is
        /// dropped, so a rectangle is as the caller gave it, before any transform.
        /// </summary>
        public List<(Rect Rect, Color Color)> Boxes { get; } = new();
        public IGuiPainter? Painter => this;
        public void DrawScene(GameRuntime runtime) { }
        public void Present(GameRuntime runtime) { }
        public IFontMetrics MetricsFor(float fontSize) => this;
        public void DrawTexture(in Matrix3x2 matrix, Rect dest, Texture2D texture, Rect source, Color tint) { }
        public void FillRoundedRect(in Matrix3x2 matrix, Rect rect, float radius, Color color) => Boxes.Add((rect, color));
        public void FillRoundedBand(in Matrix3x2 matrix, Rect rect, float radius, float from, float to, Color fromColor, Color toColor) { }
        public void DrawText(in Matrix3x2 matrix, Rect rect, string text, GuiStyle style, Color tint) { }
        public float BaseSize => 20f;
        /// <summary>
        /// Text measures 10 units a character whatever the character or font size, so layout needs
        /// no real font.
        /// </summary>
        public float Advance(char c) => 10f;
    }

    /// <summary>
    /// Builds a level 2 world in the given scene and stores both settings through beforeStart, so
    /// they are there before the HUD starts. The defaults are the touch setting off and wheel
    /// steering; the caller disposes the world.
    /// </summary>
    private static PlayWorld World(int platform, bool setting = false, string steering = GameSettings.WheelSteering, string scene = "Level_1") =>
        new(2, scene: scene, platform: platform, beforeStart: r =>
        {
            r.Settings.SetBool(GameSettings.TouchControlsKey, setting);
            r.Settings.SetString(GameSettings.SteeringKey, steering);
        });

    /// <summary>A finger put down on <paramref name="path"/> and held there for <paramref name="frames"/> frames.</summary>
    private static void Hold(PlayWorld w, string path, int frames, int id = 1)
    {
        // Taken once, before the press, so the finger stays at this point even if the control
        // moves under it.
        var at = w.ScreenPointOf(path);
        for (var i = 0; i < frames; i++)
        {
            // The list is rebuilt for each frame so that it holds one entry for this finger: Began
            // on the first frame, Stationary afterwards.
            w.Hand.Touches.Clear();
            w.Hand.Touches.Add((id, at, i == 0 ? TouchPhase.Began : TouchPhase.Stationary));
            w.Run();
        }
        // The lift gets a frame of its own, so a hold of 120 runs 121 frames and whatever the
        // caller reads next is one frame after the release. The list is then emptied, or the ended
        // touch would be fed in again on the next frame.
        w.Hand.Touches.Clear();
        w.Hand.Touches.Add((id, at, TouchPhase.Ended));
        w.Run();
        w.Hand.Touches.Clear();
    }

    /// <summary>A finger tapped on <paramref name="path"/>: down one frame, lifted the next.</summary>
    private static void TapFinger(PlayWorld w, string path) => Hold(w, path, 1, id: 7);

    /// <summary>
    /// Checks the pictures and the vehicle's own touch stage together: if only one of them followed
    /// the setting, there would be buttons that do nothing or invisible areas that still react.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]   // a desktop by default: the keys and the pad drive
    [InlineData(0, true, true)]     // a desktop with the setting on
    [InlineData(Phone, false, true)] // a phone always
    public void The_driving_controls_show_on_a_phone_and_on_a_desktop_only_with_the_setting(int platform, bool setting, bool shown)
    {
        using var w = World(platform, setting);
        w.Run(2);
        foreach (var name in DrivingButtons) Assert.Equal(shown, w.At(Controls + name).ActiveInHierarchy);
        foreach (var name in StayingButtons) Assert.True(w.At("Hud Camera/Hud/Top Right/" + name).ActiveInHierarchy, name);
        var touch = w.Hud.vControl!.touchControls!;
        Assert.Equal(shown, touch.IsShown);
        Assert.Equal(shown, touch.PedalsPlaced);
    }

    /// <summary>
    /// Starts as a desktop with the setting off, turns it on while paused, and expects the pedals
    /// within two frames of the resume, without reloading the level.
    /// </summary>
    [Fact]
    public void The_setting_changed_over_the_pause_panel_counts_at_the_resume()
    {
        using var w = World(0);
        w.Run(2);
        Assert.False(w.At(Controls + "Race").ActiveInHierarchy);
        w.Hud.pauseFunction();
        w.Run();
        w.Runtime.Settings.SetBool(GameSettings.TouchControlsKey, true);
        w.Hud.resumeFunction();
        w.Run(2);
        Assert.True(w.At(Controls + "Race").ActiveInHierarchy);
        // The mouse presses the pedal as a finger would.
        w.Hand.Mouse = w.ScreenPointOf(Controls + "Race");
        // The button stays down for the whole 1.5 s, and the speed is read with no frame run after
        // the release.
        w.Hand.MouseButton = true;
        w.RunSeconds(1.5f);
        w.Hand.MouseButton = false;
        Assert.True(w.Hud.vControl!.ForwardSpeed > 2f, $"{w.Hud.vControl.ForwardSpeed} m/s after 1.5 s of the mouse on the pedal");
    }

    /// <summary>
    /// Covers free driving as well as a level, and throttle from the axis on a phone as well as on
    /// a desktop.
    /// </summary>
    [Theory]
    [InlineData(0, "Level_1")]
    [InlineData(Phone, "Level_1")]
    [InlineData(0, "Level_0")]
    public void The_speedometer_reads_the_driven_trucks_speed_in_kmh(int platform, string scene)
    {
        using var w = World(platform, scene: scene);
        w.Run(2);
        var number = w.At("Hud Camera/Hud/Speedometer/Speed Number").GetComponent<TextMesh>()!;
        Assert.True(w.At("Hud Camera/Hud/Speedometer/Speed Panel").ActiveInHierarchy);
        Assert.Equal("0", number.text);
        var truck = w.Hud.DrivenVehicle!;
        w.Hand.Vertical = 1f;
        w.RunSeconds(4f);
        // The speed is read after the last frame and must match the text exactly, so the HUD has
        // to refresh the number every frame from the current speed. MathF.Round sends halves to
        // the even number: 20.5 shows as 20.
        var kmh = truck.CurrentSpeed;
        Assert.True(kmh > 15f, $"{kmh} km/h after 4 s of throttle");
        Assert.Equal(((int)MathF.Round(kmh)).ToString(System.Globalization.CultureInfo.InvariantCulture), number.text);
    }

    [Fact]
    public void A_phone_draws_and_hit_tests_one_set_of_pedals_and_a_finger_on_it_moves_the_truck()
    {
        using var w = World(Phone);
        w.Run(2);
        var log = new BoxLog();
        // One frame is drawn into the log, which gives the boxes of a single frame rather than a
        // sum over several.
        w.Run(1, log);
        // The HUD's pedal pictures are the one set; the vehicle's own controls draw no pedals of theirs.
        var gas = Color.FromHex("#18A999");
        var brake = Color.FromHex("#FF8C1A");
        // Either pedal colour counts, opaque or at 0.6 alpha.
        bool PedalColour(Color c) => Near(c, gas) || Near(c, gas.WithAlpha(0.6f)) || Near(c, brake) || Near(c, brake.WithAlpha(0.6f));
        // Counts a pedal picture only if its renderer is enabled and its object is active in the
        // scene.
        var pictures = new[] { "Race", "Break" }.Count(n => w.At(Controls + n).GetComponent<SpriteRenderer>() is { Enabled: true, IsActiveAndEnabled: true });
        // Together with the next check this proves that no box in a pedal colour was drawn: two
        // pictures plus two boxes from the vehicle's controls would give 4.
        Assert.Equal(2, pictures + log.Boxes.Count(b => PedalColour(b.Color)));
        Assert.Equal(2, pictures);

        // The rectangles the controls stage hit-tests are where the pictures are.
        var touch = w.Hud.vControl!.touchControls!;
        // The out values come in the order steering pad, accelerator, brake; the pad is not needed
        // here.
        touch.GetLayout(out _, out var gasRect, out var brakeRect);
        var race = w.ScreenPointOf(Controls + "Race");
        // Flips y from the screen's upward count to the layout's downward one: on a screen 720
        // high, a point at 100 becomes 620.
        Assert.True(gasRect.Contains(new Vector2(race.X, w.Runtime.Gui.ScreenHeight - race.Y)), $"{gasRect} misses the accelerator at {race}");
        var stop = w.ScreenPointOf(Controls + "Break");
        Assert.True(brakeRect.Contains(new Vector2(stop.X, w.Runtime.Gui.ScreenHeight - stop.Y)), $"{brakeRect} misses the brake at {stop}");
        // Catches brake and accelerator areas that overlap, where one finger could press both.
        Assert.False(brakeRect.Contains(new Vector2(race.X, w.Runtime.Gui.ScreenHeight - race.Y)));

        var truck = w.Hud.vControl!;
        Hold(w, Controls + "Race", 120);
        Assert.True(truck.ForwardSpeed > 3f, $"{truck.ForwardSpeed} m/s after 2 s on the accelerator");
        // Let go and on the brake: it slows down hard.
        var moving = truck.ForwardSpeed;
        // 20 frames are a third of a second, and more than 2 m/s must go in that time, so merely
        // rolling without throttle should not be enough to pass.
        Hold(w, Controls + "Break", 20);
        Assert.True(truck.ForwardSpeed < moving - 2f, $"{truck.ForwardSpeed} m/s after a third of a second on the brake from {moving}");
    }

    /// <summary>
    /// Compares all four channels, alpha included, within 0.01. One step of an 8-bit channel is
    /// about 0.004, so small rounding passes while alpha 0.6 and 1 stay distinct.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;

    /// <summary>
    /// The angles are measured anticlockwise from the right with y upwards, so falling numbers turn
    /// clockwise. Each case moves the finger through 120 degrees in four steps of 30.
    /// </summary>
    [Theory]
    [InlineData(new[] { 150.5f, 120.5f, 90.5f, 60.5f, 30.5f }, 1)]  // clockwise on the screen: right
    [InlineData(new[] { 30.5f, 60.5f, 90.5f, 120.5f, 150.5f }, -1)] // anticlockwise: left
    public void The_steering_wheel_steers_the_truck_the_way_it_is_turned(float[] degrees, int side)
    {
        using var w = World(Phone);
        w.Run(2);
        var wheel = w.At(Controls + "Steering Wheel").GetComponent<Rotation>()!;
        var truck = w.Hud.vControl!;
        for (var i = 0; i < degrees.Length; i++)
        {
            var a = degrees[i] * MathUtil.Deg2Rad;
            w.Hand.Touches.Clear();
            // Places the finger 60 units from the wheel's centre at this angle. The first position
            // only takes hold of the wheel; the turn comes from the moves after it.
            w.Hand.Touches.Add((2, wheel.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f, i == 0 ? TouchPhase.Began : TouchPhase.Moved));
            w.Run();
        }
        // The sign is followed through the whole chain: the wheel's turn, the steering input, then
        // the angle of the truck's wheels. Right is positive in all three.
        Assert.Equal(side, MathF.Sign(wheel.Total));
        Assert.Equal(side, MathF.Sign(truck.Controls.Steer));
        Assert.True(MathF.Abs(truck.Controls.Steer) > 0.5f, $"steer {truck.Controls.Steer} for a turn of {wheel.Total}");
        Assert.Equal(side, MathF.Sign(truck.SteerAngle));
        // The finger vanishes without an Ended touch, and steering must still be back at exactly 0
        // within 30 frames, half a second.
        w.Hand.Touches.Clear();
        w.Run(30);
        Assert.Equal(0f, truck.Controls.Steer);
    }

    [Fact]
    public void With_the_slider_setting_the_controls_own_pad_steers_and_no_wheel_shows()
    {
        using var w = World(Phone, steering: GameSettings.SliderSteering);
        w.Run(2);
        Assert.False(w.At(Controls + "Steering Wheel").ActiveInHierarchy);
        var truck = w.Hud.vControl!;
        truck.touchControls!.GetLayout(out var pad, out _, out _);
        // Touches the pad a twentieth of its width in from the left edge, at mid height, with y
        // flipped back from layout to screen. That must give more than half of full left steering.
        w.Hand.Touches.Add((2, new Vector2(pad.X + pad.Width * 0.05f, w.Runtime.Gui.ScreenHeight - pad.Center.Y), TouchPhase.Began));
        w.Run();
        Assert.True(truck.Controls.Steer < -0.5f, $"steer {truck.Controls.Steer}");
    }

    [Fact]
    public void Gear_in_R_makes_the_accelerator_back_up_and_the_brake_stop_and_D_drives_again()
    {
        using var w = World(Phone);
        w.Run(2);
        var truck = w.Hud.vControl!;
        var gear = w.At(Controls + "Gear").GetComponent<SpriteRenderer>()!;
        Assert.Equal("gear forward", gear.sprite!.Name);
        // A tap toggles the gear. The HUD's direction of -1 is what turns the accelerator into
        // reverse.
        TapFinger(w, Controls + "Gear");
        Assert.Equal("gear reverse", gear.sprite!.Name);
        Assert.Equal(-1f, w.Hud.direction);

        Hold(w, Controls + "Race", 150);
        Assert.True(truck.ForwardSpeed < -1.5f, $"{truck.ForwardSpeed} m/s after 2.5 s on the accelerator in R");
        Assert.True(truck.IsReversing);
        // The accelerator still looks pressed while it backs up; the brake does not.
        Hold(w, Controls + "Break", 120);
        // Allows a slow roll either way, but the check that follows is tighter forwards: -0.4
        // passes both, while 0.4 passes here and fails there.
        Assert.True(MathF.Abs(truck.ForwardSpeed) < 0.5f, $"{truck.ForwardSpeed} m/s after 2 s on the brake in R");
        // Held on at a stand, the brake in R does not drive forward.
        Assert.True(truck.ForwardSpeed < 0.3f);

        TapFinger(w, Controls + "Gear");
        Assert.Equal("gear forward", gear.sprite!.Name);
        Hold(w, Controls + "Race", 120);
        Assert.True(truck.ForwardSpeed > 2f, $"{truck.ForwardSpeed} m/s after 2 s on the accelerator in D");
    }

    [Fact]
    public void The_accelerator_looks_pressed_in_R_and_the_brake_does_not()
    {
        using var w = World(Phone);
        w.Run(2);
        TapFinger(w, Controls + "Gear");
        var at = w.ScreenPointOf(Controls + "Race");
        // The touches are set by hand because Hold lifts the finger before it returns, and the
        // pictures have to be read while it is still down.
        w.Hand.Touches.Add((1, at, TouchPhase.Began));
        w.Run();
        w.Hand.Touches.Clear();
        w.Hand.Touches.Add((1, at, TouchPhase.Stationary));
        w.Run(30);
        Assert.Equal("race pressed", w.At(Controls + "Race").GetComponent<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal("brake", w.At(Controls + "Break").GetComponent<SpriteRenderer>()!.sprite!.Name);
    }

    [Fact]
    public void Nitro_boosts_for_its_time_then_cools_down_with_a_sweep_and_cannot_fire_meanwhile()
    {
        using var w = World(Phone);
        w.Run(2);
        var truck = w.Hud.vControl!;
        var nitro = truck.GetComponent<NitroBoost>()!;
        var shade = w.At(Controls + "Nitro/Cool Down").GetComponent<SpriteRenderer>()!;
        Assert.False(shade.Enabled);

        // Under way (where the tyres hold the push, not at a standing start): half a second of
        // throttle alone, then half a second more with the nitro.
        w.Hand.Vertical = 1f;
        // The throttle stays on for the rest of the test, so the plain and the boosted half second
        // differ only by the nitro and the speed already reached.
        w.RunSeconds(3f);
        var start = truck.ForwardSpeed;
        w.RunSeconds(0.5f);
        var plain = truck.ForwardSpeed - start;
        TapFinger(w, Controls + "Nitro");
        Assert.True(nitro.Boosting);
        Assert.Equal(nitro.extraDriveForce, truck.ExtraDriveForce);
        var before = truck.ForwardSpeed;
        w.RunSeconds(0.5f);
        var boosted = truck.ForwardSpeed - before;
        Assert.True(boosted > plain * 1.3f, $"gained {boosted} m/s in 0.5 s with the nitro, {plain} without");
        Assert.Equal("nitro pressed", w.At(Controls + "Nitro").GetComponent<SpriteRenderer>()!.sprite!.Name);

        // After 1.5 s the push is over; the cool-down shows and a press does nothing.
        w.RunSeconds(1.1f);
        // The tap's 2 frames, 0.5 s and 1.1 s put this about 1.63 s after the press, just past the
        // 1.5 s of boost.
        Assert.False(nitro.Boosting);
        Assert.Equal(0f, truck.ExtraDriveForce);
        Assert.True(shade.Enabled);
        var early = shade.sprite!.Name;
        TapFinger(w, Controls + "Nitro");
        Assert.False(nitro.Boosting);
        // Calls the HUD directly as well, so the refusal is shown to come from the cool-down and
        // not from a tap that missed the button.
        Assert.False(w.Hud.fireNitro());
        Assert.Equal(0f, truck.ExtraDriveForce);
        w.RunSeconds(3f);
        Assert.True(shade.Enabled);
        // About 4.7 s after the press, the shade must show a different sprite from the one at 1.6
        // s, which proves that the sweep advances.
        Assert.NotEqual(early, shade.sprite!.Name);

        // 8 s after the first press it is ready again: the sweep is gone and it fires.
        w.RunSeconds(3.5f);
        // 3.5 s more brings the time since the first press to about 8.2 s, past the 8 s wait. The
        // refused presses in between must not have restarted it.
        Assert.True(nitro.Ready);
        Assert.False(shade.Enabled);
        TapFinger(w, Controls + "Nitro");
        Assert.True(nitro.Boosting);
    }

    /// <summary>
    /// Gear and nitro are pressed through the mouse click path, with no touches at all.
    /// </summary>
    [Fact]
    public void The_nitro_and_the_gear_work_by_mouse_on_a_desktop_with_the_controls_shown()
    {
        using var w = World(0, setting: true);
        w.Run(2);
        w.Click(Controls + "Gear");
        Assert.Equal(-1f, w.Hud.direction);
        w.Click(Controls + "Nitro");
        Assert.True(w.Hud.vControl!.GetComponent<NitroBoost>()!.Boosting);
    }

    [Fact]
    public void A_paused_level_holds_the_nitros_boost_and_its_wait()
    {
        using var w = World(Phone);
        w.Run(2);
        var nitro = w.Hud.vControl!.GetComponent<NitroBoost>()!;
        Assert.True(w.Hud.fireNitro());
        w.RunSeconds(1f);
        w.Hud.pauseFunction();
        w.RunSeconds(3f);
        w.Hud.resumeFunction();
        w.Run();
        Assert.True(nitro.Boosting);
        // CoolDownLeft is a share of the 8 s wait: about 1 s used leaves 7/8, or 0.87. Had the 3 s
        // pause counted, it would be near 0.5 and the 1.5 s boost would be over.
        Assert.InRange(nitro.CoolDownLeft, 0.8f, 0.9f);
    }

    [Fact]
    public void The_stolen_car_moves_under_the_huds_pedals_on_a_phone()
    {
        using var w = World(Phone, scene: "Level_0");
        w.Run(2);
        const string run = "Free Driving Extras/Chase Run";
        // The test switches on the run's marker objects itself instead of driving to them, and the
        // director moves to its next phase in response.
        var director = w.At(run + "/General").GetComponent<ChaseDirector>()!;
        // The truck has reached the marker, and the thief gets into the car.
        w.At(run + "/General/switchControl").SetActive(true);
        w.Run(2);
        Assert.Equal(ChaseDirector.Phase.OnFoot, director.CurrentPhase);
        // On foot the whole Controls group is switched off, not its buttons one by one; it must
        // come back once the car is taken.
        Assert.False(w.At("Hud Camera/Hud/Controls").ActiveSelf);
        w.At(run + "/General/CarController").SetActive(true);
        w.Run(2);
        Assert.Equal(ChaseDirector.Phase.InStolenCar, director.CurrentPhase);
        Assert.True(w.At(Controls + "Race").ActiveInHierarchy);

        var car = w.At(run + "/Stolen Car").GetComponent<WheeledVehicle>()!;
        // DrivenVehicle changes to the stolen car while vControl still refers to the truck, so
        // code that wants the vehicle under the player's control has to use DrivenVehicle.
        Assert.Same(car, w.Hud.DrivenVehicle);
        // The pattern also fails when touchControls is null, so this covers the car having touch
        // controls at all.
        Assert.True(car.touchControls is { IsShown: true, PedalsPlaced: true });
        Hold(w, Controls + "Race", 90);
        Assert.True(car.ForwardSpeed > 2f, $"the stolen car at {car.ForwardSpeed} m/s after 1.5 s on the accelerator");
        // The parked truck takes nothing from the finger.
        Assert.True(w.Hud.vControl!.CurrentSpeed < 1f);
    }
}
