/*
 * Runs the career scene with the autopilot working the controls and checks what arrives at the
 * input layer and at the vehicle. Career starts the world and applies the chosen bindings before
 * the scene starts; the tests then step it frame by frame. The first test records which bound
 * controls are down in each frame and afterwards measures reaction delay and press length from
 * that record. The other two cover allocation during steady driving, and letting go of the
 * controls on pause and taking them up again on resume.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The autopilot in keys mode on the career scene as the game loads it: it drives the truck with
/// nothing but presses of the player's bound driving keys, through the input layer — never as the
/// vehicle's driver at the driver seam — a reaction time late, and every press held at least the shortest
/// press.
/// </summary>
public sealed class KeyDriverSceneTests
{
    private const int Fps = 60;
    private const int Frames = 30 * Fps;

    public enum Binding { Defaults, Rebound, SecondSlot }

    private static HeadlessWorld Career(int level, Binding binding, AutopilotMode mode = AutopilotMode.Keys) =>
        RealGame.Start("Level_1", level, new WorldSetup
        {
            Seed = 1, Autopilot = true, AutopilotMode = mode,
            // Fingers need the phone's on-screen controls.
            Platform = mode == AutopilotMode.Touch ? 11 : 0,
            BeforeStart = runtime => Bind(runtime.Input.Bindings, binding),
        });

    private static void Bind(InputBindings b, Binding binding)
    {
        // Only slot 0 is changed here, so whatever sits in the second slot stays bound. The
        // defaults case needs no branch and leaves the bindings as they are.
        if (binding == Binding.Rebound)
        {
            b.SetKey(InputBindings.SteerLeft, 0, KeyCode.J);
            b.SetKey(InputBindings.SteerRight, 0, KeyCode.U);
            b.SetKey(InputBindings.Accelerate, 0, KeyCode.I);
            b.SetKey(InputBindings.Reverse, 0, KeyCode.K);
            b.SetKey(InputBindings.Handbrake, 0, KeyCode.N);
        }
        else if (binding == Binding.SecondSlot)
        {
            // Only the letter keys are left: the driver must find them in the second slot.
            for (var id = InputBindings.SteerLeft; id <= InputBindings.Reverse; id++) b.SetKey(id, 0, KeyCode.None);
        }
    }

    public static TheoryData<int, Binding> Runs => new()
    {
        { 2, Binding.Defaults },
        { 2, Binding.Rebound },
        { 5, Binding.SecondSlot },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_truck_is_driven_by_the_bound_keys_alone_late_and_held(int level, Binding binding)
    {
        using var career = Career(level, binding);
        var runtime = career.Runtime;
        var input = runtime.Input;
        var bindings = input.Bindings;
        var bound = new KeyCode[5];
        for (var id = InputBindings.SteerLeft; id <= InputBindings.Handbrake; id++)
        {
            // The first slot wins and the second counts only when the first is empty. Indexing by
            // id relies on the driving ids lying within 0 to 4. A press of the unused slot's key
            // fails the test below.
            bound[id] = bindings[id].Key(0) != KeyCode.None ? bindings[id].Key(0) : bindings[id].Key(1);
        }
        var everyKey = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Distinct().ToArray();

        // One row per frame and one column per control; frames before the autopilot has a vehicle
        // stay false.
        var pressed = new bool[Frames, bound.Length];
        var firstDecision = -1;
        var firstPress = -1;
        Vector3? start = null;
        GameObject? truck = null;
        var driver = (KeyDriver?)null;
        for (var f = 0; f < Frames; f++)
        {
            career.Run();
            // The autopilot object may not exist in the first frames, so the lookup repeats until
            // it succeeds and is then kept.
            driver ??= career.Scene.Find("Autopilot")?.GetComponent<KeyDriver>();
            var autopilot = driver?.GetComponent<Autopilot>();
            var vehicle = autopilot?.Vehicle;
            if (vehicle is null) continue;
            truck ??= vehicle.GameObject;
            start ??= truck.Transform.Position;

            // With no driver attached and setsControls off, the autopilot has no direct way to the
            // vehicle, which leaves the input layer as the source of its controls.
            Assert.Null(vehicle.Driver);
            Assert.False(autopilot!.setsControls);
            // What drives the truck is what the keyboard path makes of the keys this frame.
            var vertical = input.GetAxisRaw(InputState.Vertical);
            // Throttle and brake share one signed axis: a vertical of -1 gives throttle 0 and back
            // 1. Reset is masked because it is not derived from these inputs.
            Assert.Equal(new VehicleControls(input.GetAxisRaw(InputState.Horizontal), MathF.Max(0f, vertical), MathF.Max(0f, -vertical),
                input.GetAction(InputBindings.Handbrake)), vehicle.Controls with { Reset = false });

            if (firstDecision < 0 && autopilot.Decision != VehicleControls.None) firstDecision = f;
            foreach (var key in everyKey)
            {
                if (!input.GetKey(key)) continue;
                var id = Array.IndexOf(bound, key);
                Assert.True(id >= 0, $"frame {f}: {key} is down, which is bound to no driving control");
                pressed[f, id] = true;
                if (firstPress < 0) firstPress = f;
            }
        }

        Assert.True(firstDecision >= 0 && firstPress >= 0, "the autopilot never decided anything, or never pressed a key");
        // At 60 frames a second a reaction time of 0.2 s means at least 12 frames between the two;
        // the small tolerance absorbs floating-point error.
        Assert.True(firstPress - firstDecision >= KeyHands.ReactionSeconds * Fps - 1e-6,
            $"first decision at frame {firstDecision}, first key at frame {firstPress}");

        var shortest = (int)Math.Round(KeyHands.HoldSeconds * Fps);
        for (var id = 0; id < bound.Length; id++)
        {
            var presses = 0;
            var run = 0;
            for (var f = 0; f < Frames; f++)
            {
                // A press is measured at the first released frame after it, so one still down in
                // the last frame is neither counted nor checked for length.
                if (pressed[f, id]) { run++; continue; }
                if (run == 0) continue;
                presses++;
                Assert.True(run >= shortest, $"{bound[id]} held only {run} frames, ending at frame {f}");
                run = 0;
            }
            // Half a minute of town driving uses every key but the hand brake, which may wait for a stop.
            if (id != InputBindings.Handbrake) Assert.True(presses > 0, $"{bound[id]} ({bindings[id].Label}) was never pressed");
        }

        // Both values are set by now, because a decision is recorded only after a vehicle was
        // found. The distance is a straight line from the start, not the length of the route.
        var moved = Vector3.Distance(start!.Value, truck!.Transform.Position);
        Assert.True(moved > 100f, $"the truck moved only {moved:F0} m in {Frames / Fps} s");
    }

    [Theory]
    [InlineData(AutopilotMode.Keys)]
    [InlineData(AutopilotMode.Touch)]
    public void Driving_on_keys_or_fingers_allocates_nothing_frame_to_frame(AutopilotMode mode)
    {
        using var career = Career(3, Binding.Defaults, mode);
        // Runs before the measurement so that one-off allocations from loading and first use are
        // not charged to the steady five seconds.
        career.RunSeconds(20);
        var allocated = SteadyAllocation.Over(() => career.RunSeconds(5));
        Assert.True(allocated.Least == 0, $"five seconds of driving on {mode} allocated {allocated}");
    }

    [Theory]
    [InlineData(AutopilotMode.Keys)]
    [InlineData(AutopilotMode.Pad)]
    [InlineData(AutopilotMode.Touch)]
    public void The_hands_leave_the_controls_while_the_level_is_paused_and_come_back_on_resume(AutopilotMode mode)
    {
        using var career = Career(2, Binding.Defaults, mode);
        var runtime = career.Runtime;
        var input = runtime.Input;
        var everyKey = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        // Looks at keys, axes, the hand brake and touches together, so the same test serves keys,
        // pad and fingers.
        bool Touched() => everyKey.Any(input.GetKey) || input.GetAxis(InputState.Horizontal) != 0f || input.GetAxis(InputState.Vertical) != 0f
            || input.GetAction(InputBindings.Handbrake) || input.TouchCount > 0;
        void Run(int frames, Action check)
        {
            for (var f = 0; f < frames; f++)
            {
                career.Run();
                check();
            }
        }

        var touched = 0;
        Run(10 * Fps, () => touched += Touched() ? 1 : 0);
        // Ten seconds are 600 frames, and more than half must show input; otherwise the silence
        // checked during the pause would prove little.
        Assert.True(touched > 5 * Fps, $"the controls were worked in only {touched} frames of ten seconds");

        var hud = runtime.Scenes.ActiveScene.Find("Hud Camera")!.GetComponent<CargoTown.Game.Play.HudCameraScript>()!;
        hud.pauseFunction();
        // What was on its way still lands, and the shortest press runs out; then nothing.
        Run((int)((KeyHands.ReactionSeconds + KeyHands.HoldSeconds) * Fps) + 1, () => { });
        Run(3 * Fps, () => Assert.False(Touched(), "a control is worked on the pause menu"));

        hud.resumeFunction();
        touched = 0;
        Run(3 * Fps, () => touched += Touched() ? 1 : 0);
        // A third of the 180 frames is enough, which leaves room for the reaction time before the
        // hands return.
        Assert.True(touched > Fps, $"the controls were worked in only {touched} frames after the resume");
    }
}
