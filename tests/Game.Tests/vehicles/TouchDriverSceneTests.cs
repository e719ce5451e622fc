using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The autopilot in touch mode on the career scene as a phone loads it: it drives the truck with
/// nothing but fingers on the HUD's on-screen controls — no key, no pad, never as the vehicle's
/// driver at the driver seam — every finger on a control where the HUD lays it out, the first
/// press a reaction time after the decision that asked for it, and a gear left in R tapped back
/// to D once.
/// </summary>
public sealed class TouchDriverSceneTests
{
    private const int Fps = 60;
    private const int Frames = 25 * Fps;
    private const int GearFrame = 12 * Fps;
    private static readonly int Late = (int)Math.Round(Reaction<VehicleControls>.Seconds * Fps);

    [Theory]
    [InlineData(2, GameSettings.WheelSteering)]
    [InlineData(4, GameSettings.SliderSteering)]
    public void The_truck_is_driven_by_fingers_on_the_on_screen_controls_alone(int level, string steering)
    {
        using var world = RealGame.Start("Level_1", level, new WorldSetup
        {
            Seed = 1, Platform = 11, Autopilot = true, AutopilotMode = AutopilotMode.Touch,
            BeforeStart = runtime => runtime.Settings.SetString(GameSettings.SteeringKey, steering),
        });
        var runtime = world.Runtime;
        var input = runtime.Input;

        var everyKey = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        Vector3? start = null;
        WheeledVehicle? vehicle = null;
        TouchDriver? driver = null;
        HudCameraScript? hud = null;
        int? firstThrottleDecision = null, firstGasPress = null, backInDrive = null;
        int steered = 0, onGas = 0;
        for (var f = 0; f < Frames; f++)
        {
            world.Run();
            var pilot = runtime.Scenes.ActiveScene.Find("Autopilot");
            var autopilot = pilot?.GetComponent<Autopilot>();
            driver ??= pilot?.GetComponent<TouchDriver>();
            vehicle = autopilot?.Vehicle;
            if (vehicle is null) continue;
            hud ??= FindHud(runtime);
            start ??= vehicle.GameObject.Transform.Position;

            Assert.Null(vehicle.Driver);
            Assert.False(input.HasGamepad);
            Assert.DoesNotContain(everyKey, input.GetKey);
            var touch = vehicle.touchControls!;
            for (var i = 0; i < input.TouchCount; i++) AssertOnAControl(runtime, touch, hud!, input.GetTouch(i), f);

            if (autopilot!.Decision.Throttle > 0.1f) firstThrottleDecision ??= f;
            if (touch.Throttle > 0f)
            {
                firstGasPress ??= f;
                onGas++;
            }
            if (MathF.Abs(vehicle.Controls.Steer) > 0.1f) steered++;

            // A player left the gear in R: the hand taps it back to D, a reaction time later.
            if (f == GearFrame)
            {
                Assert.Equal(1f, hud!.direction);
                hud.switchGear();
            }
            if (f > GearFrame && hud!.direction > 0f) backInDrive ??= f;
        }

        Assert.NotNull(firstThrottleDecision);
        Assert.True(firstGasPress >= firstThrottleDecision + Late, $"gas pressed at frame {firstGasPress}, asked for at {firstThrottleDecision}");
        Assert.True(steered > Fps && onGas > Fps, $"{steered} frames steered, {onGas} on the gas");
        Assert.True(backInDrive is not null && backInDrive - GearFrame <= Fps, $"the gear came back to D at frame {backInDrive}");
        Assert.Equal(1, driver!.GearTaps);
        Assert.Equal(1f, hud!.direction);
        var moved = Vector3.Distance(start!.Value, vehicle!.GameObject.Transform.Position);
        Assert.True(moved > 100f, $"the truck moved only {moved:F0} m in {Frames / Fps} s");
    }

    private static HudCameraScript? FindHud(GameRuntime runtime)
    {
        HudCameraScript? hud = null;
        runtime.Scenes.ActiveScene.Walk(go => hud ??= go.GetComponent<HudCameraScript>());
        return hud;
    }

    /// <summary>A finger is on the gas, the brake, the steering (the wheel's zone or the slider), the reset key or the gear button.</summary>
    private static void AssertOnAControl(GameRuntime runtime, VehicleTouchControls touch, HudCameraScript hud, Touch finger, int frame)
    {
        var gui = new Vector2(finger.Position.X, runtime.Gui.ScreenHeight - finger.Position.Y);
        touch.GetLayout(out var pad, out var gas, out var brake);
        var steering = touch.steering is Rotation wheel ? wheel.TouchZone : pad;
        var controls = FindControls(runtime);
        var onGear = controls is not null && controls.ButtonRect(hud.gearButton, out var gear) && gear.Contains(gui);
        Assert.True(gas.Contains(gui) || brake.Contains(gui) || steering.Contains(gui) || touch.GetResetButton().Contains(gui) || onGear,
            $"frame {frame}: {finger} is on none of the controls");
    }

    private static HudDrivingControls? FindControls(GameRuntime runtime)
    {
        HudDrivingControls? controls = null;
        runtime.Scenes.ActiveScene.Walk(go => controls ??= go.GetComponent<HudDrivingControls>());
        return controls;
    }
}
