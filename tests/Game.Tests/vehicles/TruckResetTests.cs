/*
 * Boots the real game without a window, wrecks the truck and checks that the reset puts it back on
 * a lane. The nested Run class owns the runtime, the held input and a temporary directory with the
 * trace; tests press keys or touches through Hand and step time with Frames. A typical test calls
 * Wreck, holds the reset for one frame and calls AssertOnTheLane before the truck can move on. The
 * remaining checks cover the clock charge, the trace, the stuck hint, a blocked lane and
 * rebinding.
 */
using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The reset control in the real scenes: a truck thrown off the road, on its side, is set down on
/// the nearest lane, upright, facing along it, at rest; a career level pays 5 s of its clock.
/// </summary>
public sealed class TruckResetTests
{
    /// <summary>A real scene, headless, with test-held input and the run trace written to a file.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// A directory of its own for each Run, so stored data and traces of different tests do not
        /// mix.
        /// </summary>
        private readonly string _dir = Directory.CreateTempSubdirectory("cargotown-reset-").FullName;

        public Run(string scene, int level = 0, int platform = 0)
        {
            var log = new Log { Output = TextWriter.Null };
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir, Log = log, Platform = platform, Seed = 3, TracePath = TracePath },
                GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            // The level and the input source are set before Start, so the scene finds them from
            // its first frame.
            Runtime.Store.SetInt("Level", level);
            Runtime.Input.AddSource(Hand);
            Runtime.Start(scene);
            // Past the career level's start, where the truck is let go.
            Frames(240);
        }

        public GameRuntime Runtime { get; }
        public HeldInput Hand { get; } = new();
        public string TracePath => Path.Combine(_dir, "trace.jsonl");
        public Scene Scene => Runtime.Scenes.ActiveScene;
        /// <summary>
        /// Looked up again on each access, so it follows a scene change; a GameObject kept by a
        /// test would not.
        /// </summary>
        public GameObject Truck => Scene.FindWithTag("Truck")!;
        public HudCameraScript? Hud => Scene.Find("Hud Camera")?.GetComponent<HudCameraScript>();

        /// <summary>
        /// The step is fixed at 1/60 s, so 60 frames are one second of game time whatever the
        /// machine's speed.
        /// </summary>
        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Runtime.RunFrame(1f / 60f);
        }

        /// <summary>Throws the truck 9 m sideways off its lane, onto its side, still sliding.</summary>
        public void Wreck()
        {
            var t = Truck.Transform;
            // The sideways move has to come before the rotation: once the truck is rolled by 80
            // degrees, its Right points mostly up or down.
            t.Position += t.Right * 9f + new Vector3(0f, 0.8f, 0f);
            t.Rotation = MathUtil.FromEuler(0f, 33f, 80f);
            // Gives the truck about 2.2 m/s, so that being at rest after the reset proves
            // something.
            Truck.GetComponent<Rigidbody>()!.velocity = new Vector3(2f, 0f, 1f);
            Frames(2);
            // These two checks guard the tests themselves: a truck still near its lane or on its
            // wheels would pass AssertOnTheLane without a reset. A roll of 80 degrees leaves Up.Y
            // at about 0.17, so 0.6 allows for some tipping in the two frames.
            Assert.True(Runtime.Navigation.Graph!.TryFindNearestPoint(t.Position, out var lane) && lane.Distance > 3f, "the wreck is still on its lane");
            Assert.True(t.Up.Y < 0.6f, "the wreck is still upright");
        }

        /// <summary>
        /// Returns the trace entries whose event is kind, in file order. The runtime is still alive
        /// and may be writing, so the file is opened with sharing for both reading and writing.
        /// </summary>
        public List<JsonElement> TraceLines(string kind)
        {
            var lines = new List<JsonElement>();
            using var stream = new FileStream(TracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } text)
            {
                var e = JsonDocument.Parse(text).RootElement;
                // Clone detaches the element from its JsonDocument, so the list can outlive the
                // loop.
                if (e.GetProperty("event").GetString() == kind) lines.Add(e.Clone());
            }
            return lines;
        }

        public void Dispose()
        {
            // The runtime goes first so that it lets go of its files before they are deleted. A
            // directory that still cannot be removed is left behind rather than failing the test.
            Runtime.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Call it right after the reset, as a driven truck soon breaks these limits. The distance is
    /// measured flat, because the truck's origin need not be at the lane's height.
    /// </summary>
    private static void AssertOnTheLane(Run run)
    {
        var t = run.Truck.Transform;
        var graph = run.Runtime.Navigation.Graph!;
        Assert.True(graph.TryFindNearestPoint(t.Position, out var lane));
        Assert.True(new Vector2(t.Position.X - lane.Position.X, t.Position.Z - lane.Position.Z).Length() < 0.05f, $"{lane.Distance} m off the lane");
        Assert.True(t.Up.Y > 0.999f, "not upright");
        var edge = graph.GetEdge(lane.Edge);
        var along = Vector3.Normalize(graph.GetNodePosition(edge.B) - graph.GetNodePosition(edge.A));
        var facing = Vector3.Dot(new Vector3(t.Forward.X, 0f, t.Forward.Z), along);
        // A one-way lane has to be faced from A to B, while on a two-way lane either direction
        // will do, so a dot product of -1 passes there. The limit of 0.999 allows about 2.6
        // degrees.
        Assert.True(edge.TwoWay ? MathF.Abs(facing) > 0.999f : facing > 0.999f, $"facing {facing} along a {(edge.TwoWay ? "two" : "one")}-way lane");
        Assert.True(run.Truck.GetComponent<Rigidbody>()!.velocity.Length() < 0.01f);
    }

    [Fact]
    public void In_a_career_level_the_reset_key_puts_a_wrecked_truck_on_its_lane_and_costs_5_s_of_the_clock()
    {
        using var run = new Run("Level_1", level: 2);
        var hud = run.Hud!;
        run.Wreck();
        var before = hud.mytime;
        run.Hand.Keys.Add(KeyCode.R);
        run.Frames(1);
        AssertOnTheLane(run);
        // The clock loses the 5 s charge and also the one frame that ran: from 100 it would go to
        // about 94.983.
        Assert.Equal(before - 5f - 1f / 60f, hud.mytime, 3);

        // Held, it does not go on resetting: one press, one reset.
        run.Frames(30);
        // The key is released only after 31 frames in all, and the count below has to be 1 still.
        run.Hand.Keys.Clear();
        run.Frames(2);
        Assert.Equal(1, run.Truck.GetComponent<TruckReset>()!.Resets);
        var reset = Assert.Single(run.TraceLines("reset"));
        Assert.Equal(run.Truck.Name, reset.GetProperty("name").GetString());
        Assert.Equal(5f, reset.GetProperty("charged").GetSingle());
    }

    [Fact]
    public void A_car_standing_on_the_nearest_spot_of_the_lane_is_not_landed_on()
    {
        // A patrol car touched ends a career level, so a truck set down on one lost the run the
        // instant the player asked for help.
        using var run = new Run("Level_1", level: 1);
        run.Wreck();
        var graph = run.Runtime.Navigation.Graph!;
        Assert.True(graph.TryFindNearestPoint(run.Truck.Transform.Position, out var lane));
        var patrol = run.Scene.FindWithTag(CollisionDetection.PoliceTag)!;
        // Without this the agent could drive the patrol car away from the spot where the test puts
        // it.
        patrol.GetComponent<NavMeshAgent>()!.Enabled = false;
        patrol.Transform.Position = lane.Position;
        run.Frames(2);

        run.Hand.Keys.Add(KeyCode.R);
        run.Frames(1);
        run.Hand.Keys.Clear();
        AssertOnTheLane(run);
        // Measured between the two middles. AssertOnTheLane has already passed, so the truck gave
        // way by taking another point on a lane, not by standing beside it.
        var gap = Vector3.Distance(run.Truck.Transform.Position, patrol.Transform.Position);
        Assert.True(gap > 5f, $"set down {gap:0.0} m from the patrol car's middle");
        // Two more seconds, so that a late contact with the patrol car would show as a changed
        // scene or a crash outcome.
        run.Frames(120);
        Assert.Equal("Level_1", run.Scene.Name);
        Assert.NotEqual(LevelOutcome.Crash, run.Runtime.Store.GetString(StoreKeys.GameOver));
    }

    [Theory]
    // scene, career level, platform, the hint
    [InlineData("Level_1", 1, 0, "Stuck? Press R to get back on the road (costs 5 s)")]
    [InlineData("Level_0", 0, 0, "Stuck? Press R to get back on the road")]
    [InlineData("Level_1", 1, 11, "Stuck? Tap the reset key to get back on the road (costs 5 s)")]
    public void A_truck_that_pushes_and_gets_nowhere_is_told_how_to_get_going_and_the_hint_goes_with_the_reset(string scene, int level, int platform, string hint)
    {
        using var run = new Run(scene, level, platform);
        var tip = run.Truck.GetComponent<ResetHint>()!;
        // Standing still without asking to move is not being stuck.
        run.Frames(240);
        Assert.Null(tip.Text);

        // Wedged: the pedal down, the truck held where it is.
        var body = run.Truck.GetComponent<Rigidbody>()!;
        // A kinematic body does not answer to the wheels' forces, so the truck pushes without
        // moving.
        body.isKinematic = true;
        if (platform == 11)
        {
            // A finger on the gas pedal, held.
            run.Truck.GetComponent<VehicleTouchControls>()!.GetLayout(out _, out var gas, out _);
            var at = new Vector2(gas.Center.X, run.Runtime.Gui.ScreenHeight - gas.Center.Y);
            run.Hand.Touches.Add((1, at, TouchPhase.Began));
            run.Frames(1);
            // Began belongs to the first frame only; from then on the same finger is reported as
            // held still.
            run.Hand.Touches[0] = (1, at, TouchPhase.Stationary);
        }
        else
        {
            run.Hand.Keys.Add(KeyCode.W);
        }
        // The hint is still absent after 2.5 s of pushing and has to be there one second later.
        // The 4 s of standing above were longer than that, so time alone does not bring it up.
        run.Frames(150);
        Assert.Null(tip.Text);
        run.Frames(60);
        Assert.Equal(hint, tip.Text);

        // Resets by a direct call while the pedal stays down, so the hint goes because of the
        // reset and not because the player let go.
        run.Truck.GetComponent<TruckReset>()!.PutBack();
        body.isKinematic = false;
        run.Frames(1);
        Assert.Null(tip.Text);
    }

    [Fact]
    public void In_free_driving_the_reset_costs_nothing_and_the_truck_drives_on()
    {
        using var run = new Run("Level_0");
        run.Wreck();
        run.Hand.Keys.Add(KeyCode.R);
        run.Frames(1);
        run.Hand.Keys.Clear();
        AssertOnTheLane(run);
        Assert.Equal(0f, Assert.Single(run.TraceLines("reset")).GetProperty("charged").GetSingle());

        // The reset must leave the truck drivable as well as standing still: it has to pass 5 m/s
        // within two seconds of throttle.
        var vehicle = run.Truck.GetComponent<WheeledVehicle>()!;
        run.Hand.Keys.Add(KeyCode.W);
        run.Frames(120);
        Assert.True(vehicle.ForwardSpeed > 5f, $"{vehicle.ForwardSpeed} m/s two seconds after the reset");
    }

    [Fact]
    public void On_a_phone_the_on_screen_reset_key_does_it()
    {
        using var run = new Run("Level_0", platform: 11);
        run.Wreck();
        var touch = run.Truck.GetComponent<VehicleTouchControls>()!;
        var key = touch.GetResetButton();
        // The button's rectangle counts y from the top of the screen and touches from the bottom,
        // hence the flip.
        var at = new Vector2(key.Center.X, run.Runtime.Gui.ScreenHeight - key.Center.Y);
        run.Hand.Touches.Add((1, at, TouchPhase.Began));
        run.Frames(1);
        run.Hand.Touches.Clear();
        AssertOnTheLane(run);
        Assert.Equal(1, run.Truck.GetComponent<TruckReset>()!.Resets);
    }

    [Fact]
    public void The_reset_is_a_rebindable_driving_control_and_a_new_key_resets_at_once()
    {
        using var run = new Run("Level_0");
        var bindings = run.Runtime.Input.Bindings;
        var rebindable = new List<int>();
        GameSettings.RebindableControls(bindings, rebindable);
        Assert.Contains(InputBindings.ResetVehicle, rebindable);
        Assert.Equal(KeyCode.R, bindings[InputBindings.ResetVehicle].Key(0));
        Assert.Equal(PadInput.Back, bindings[InputBindings.ResetVehicle].Pad(0));

        // Replaces the key in slot 0 while the scene is running, so the new binding has to work
        // without a restart.
        bindings.SetKey(InputBindings.ResetVehicle, 0, KeyCode.T);
        run.Wreck();
        run.Hand.Keys.Add(KeyCode.R);
        run.Frames(2);
        // The old key no longer resets. It stays held while T is added, so the reset that follows
        // can come only from T.
        Assert.Equal(0, run.Truck.GetComponent<TruckReset>()!.Resets);
        run.Hand.Keys.Add(KeyCode.T);
        run.Frames(1);
        AssertOnTheLane(run);
    }
}
