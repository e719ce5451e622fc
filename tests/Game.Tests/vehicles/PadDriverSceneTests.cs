using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The autopilot in pad mode on the career scene as the game loads it: it drives the truck with
/// nothing but the bound pad inputs of a gamepad reported to the input layer — no key, never as the
/// vehicle's driver at the driver seam — and the pad answers each decision a reaction time later.
/// </summary>
public sealed class PadDriverSceneTests
{
    private const int Fps = 60;
    private const int Frames = 25 * Fps;
    private static readonly int Late = (int)Math.Round(Reaction<VehicleControls>.Seconds * Fps);

    public enum Binding { Defaults, RightStickAndAButton }

    [Theory]
    [InlineData(2, Binding.Defaults)]
    [InlineData(4, Binding.RightStickAndAButton)]
    public void The_truck_is_driven_by_the_bound_pad_alone_a_reaction_time_late(int level, Binding binding)
    {
        using var world = RealGame.Start("Level_1", level, new WorldSetup
        {
            Seed = 1, Autopilot = true, AutopilotMode = AutopilotMode.Pad,
            BeforeStart = runtime =>
            {
                if (binding != Binding.RightStickAndAButton) return;
                runtime.Input.Bindings.SetPad(InputBindings.SteerLeft, 0, PadInput.RightStickLeft);
                runtime.Input.Bindings.SetPad(InputBindings.SteerRight, 0, PadInput.RightStickRight);
                runtime.Input.Bindings.SetPad(InputBindings.Accelerate, 0, PadInput.South);
            },
        });
        var runtime = world.Runtime;
        var input = runtime.Input;
        var stick = binding == Binding.Defaults ? GamepadAxis.LeftStickX : GamepadAxis.RightStickX;
        var otherStick = binding == Binding.Defaults ? GamepadAxis.RightStickX : GamepadAxis.LeftStickX;

        var decisions = new VehicleControls[Frames];
        var everyKey = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        Vector3? start = null;
        WheeledVehicle? vehicle = null;
        var steered = 0;
        var throttled = 0;
        for (var f = 0; f < Frames; f++)
        {
            world.Run();
            var autopilot = runtime.Scenes.ActiveScene.Find("Autopilot")?.GetComponent<Autopilot>();
            vehicle = autopilot?.Vehicle;
            if (vehicle is null) continue;
            start ??= vehicle.GameObject.Transform.Position;
            decisions[f] = autopilot!.Decision;

            Assert.Null(vehicle.Driver);
            Assert.True(input.HasGamepad);
            Assert.DoesNotContain(everyKey, input.GetKey);
            var vertical = input.GetAxisRaw(InputState.Vertical);
            Assert.Equal(new VehicleControls(input.GetAxisRaw(InputState.Horizontal), MathF.Max(0f, vertical), MathF.Max(0f, -vertical),
                input.GetAction(InputBindings.Handbrake)), vehicle.Controls with { Reset = false });
            Assert.Equal(0f, input.GetGamepadAxis(otherStick));

            if (f < Late) continue;
            // What the pad shows now is what the autopilot decided a reaction time ago, no sooner.
            var answered = decisions[f - Late];
            Assert.Equal(Math.Clamp(answered.Steer, -1f, 1f), input.GetGamepadAxis(stick), 1e-3f);
            Assert.Equal(answered.Back, input.GetGamepadAxis(GamepadAxis.LeftTrigger), 1e-3f);
            if (binding == Binding.Defaults)
            {
                Assert.Equal(answered.Throttle, input.GetGamepadAxis(GamepadAxis.RightTrigger), 1e-3f);
            }
            else
            {
                // A button for the throttle: pressed from halfway, and the trigger left alone.
                Assert.Equal(0f, input.GetGamepadAxis(GamepadAxis.RightTrigger));
                if (answered.Throttle >= InputState.PadPressThreshold) Assert.True(input.GetGamepadButton(GamepadButton.South), $"frame {f}: A not pressed for the throttle");
            }
            if (answered.Handbrake) Assert.True(input.GetGamepadButton(GamepadButton.West), $"frame {f}: no hand brake for the decision of frame {f - Late}");
            if (MathF.Abs(answered.Steer) > 0.1f) steered++;
            if (answered.Throttle > 0.1f) throttled++;
        }

        Assert.True(steered > Fps && throttled > Fps, $"{steered} frames steered, {throttled} on the throttle");
        var moved = Vector3.Distance(start!.Value, vehicle!.GameObject.Transform.Position);
        Assert.True(moved > 100f, $"the truck moved only {moved:F0} m in {Frames / Fps} s");
    }
}
