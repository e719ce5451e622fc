/*
 * Runs the town scenes through the game runtime and checks what moves in them. The nested Town is
 * the shared harness: it starts a runtime with a fixed seed and a data folder of its own, stores
 * the level number, starts the scene and runs one frame. Tests then move time on in fixed steps of
 * 1/60 s and read the objects' state between steps. Warnings and errors gather in Problems, which
 * the animal and carton tests expect to be empty at the end.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Levels.City;
using CargoTown.Game.Traffic;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The park animals, the cartons, the arrows and the free-driving props in the real town scenes,
/// run headless frame by frame.
/// </summary>
public sealed class ParkAndPropsSceneTests
{
    private const float Frame = 1f / 60f;

    private sealed class Town : IDisposable
    {
        private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-park-").FullName;

        public Town(string scene, int level, bool autopilot = false)
        {
            var log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Warning };
            // Hooked up before the runtime is made, so trouble during installation and scene start
            // is caught too.
            log.Written += (l, m) => Problems.Add($"{l}: {m}");
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = log, Autopilot = autopilot, Seed = 1 },
                GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            // The level number has to be in the store before Start, so that the scene's objects
            // find it when they come up.
            Runtime.Store.SetInt("Level", level);
            Runtime.Start(scene);
            Run(1);
        }

        public GameRuntime Runtime { get; }
        public List<string> Problems { get; } = new();
        public Scene Scene => Runtime.Scenes.ActiveScene;
        /// <summary>
        /// Scene and Map are looked up afresh at each use, so they follow a change of scene. Map
        /// needs a scene with a City object.
        /// </summary>
        public CityMap Map => Scene.Find("City")!.GetComponent<CityBuilder>()!.Map!;

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
        }

        /// <summary>
        /// Rounded rather than cut, because 0.5 divided by a float 1/60 may land a hair below 30
        /// and a bare cast would then lose a frame. Half a second is 30 frames, 5.5 s are 330.
        /// </summary>
        public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Frame));

        public GameObject Animal(string name) => Scene.Find("Park Animals")!.Transform.Find(name)!.GameObject;

        public void Dispose()
        {
            Runtime.Dispose();
            // The runtime is disposed first, as files it holds open could block the delete. An
            // IOException is swallowed so that a leftover folder doesn't fail the test.
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }

    public static TheoryData<string, int> Scenes => new() { { "Level_0", 0 }, { "Level_1", 3 } };

    /// <summary>
    /// Clip names differ from model to model, even in case ("run", "Run", "RunLoop"), and are asked
    /// for exactly as written here. The arrays in the animal test share this list's index.
    /// </summary>
    private static readonly (string Name, string Clip)[] Runners =
    {
        ("LION", "run"), ("BEAR", "run"), ("HIPPOPOTAMUS", "run"), ("Deer new2", "RunLoop"), ("Wolf", "Run"),
    };

    /// <summary>On a park's lawn: a park cell, or the strip of lawn round a pond (its rim stands 2 m inside the water's cells).</summary>
    private static bool OnLawn(CityMap map, Vector3 p)
    {
        var (cx, cz) = map.CellOf(p);
        var kind = map.KindAt(cx, cz);
        if (kind == CellKind.Park) return true;
        if (kind != CellKind.Water) return false;
        // Probes a 3 by 3 grid of points 1.8 m apart around p. A point on water passes when a park
        // cell lies 1.8 m away along an axis or about 2.5 m away on a diagonal; further out in a
        // pond the probes find only water and it fails.
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                var (nx, nz) = map.CellOf(p + new Vector3(dx * 1.8f, 0f, dz * 1.8f));
                if (map.KindAt(nx, nz) == CellKind.Park) return true;
            }
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_park_animal_runs_its_route_with_its_run_clip_and_never_leaves_the_lawns(string scene, int level)
    {
        using var town = new Town(scene, level);
        var map = town.Map;
        var start = new Vector3[Runners.Length];
        var startNode = new int[Runners.Length];
        for (var i = 0; i < Runners.Length; i++)
        {
            var animal = town.Animal(Runners[i].Name);
            start[i] = animal.Transform.Position;
            startNode[i] = animal.GetComponent<Way_Points>()!.currentNodeIndex;
        }
        town.Run(2);
        var legBefore = new float[Runners.Length];
        for (var i = 0; i < Runners.Length; i++) legBefore[i] = town.Animal(Runners[i].Name).Transform.Find("Leg FL")!.LocalEulerAngles.X;
        var nodesPassed = new int[Runners.Length];
        var lastNode = (int[])startNode.Clone();
        for (var step = 0; step < 60; step++)   // 30 s, looked at every half second
        {
            town.RunSeconds(0.5f);
            for (var i = 0; i < Runners.Length; i++)
            {
                var (name, clip) = Runners[i];
                var animal = town.Animal(name);
                var at = animal.Transform.Position;
                Assert.True(OnLawn(map, at), $"{scene}: {name} left the park at {at} after {(step + 1) * 0.5f} s");
                Assert.True(animal.GetComponent<Animation>()!.IsPlaying(clip), $"{name} is not playing '{clip}'");
                var node = animal.GetComponent<Way_Points>()!.currentNodeIndex;
                // Compared with the last look, not with the start, so a route that comes round to
                // its first node still counts. Two changes within one half second count as one,
                // which makes the total a lower bound.
                if (node != lastNode[i]) nodesPassed[i]++;
                lastNode[i] = node;
            }
        }
        for (var i = 0; i < Runners.Length; i++)
        {
            var animal = town.Animal(Runners[i].Name);
            Assert.True(nodesPassed[i] >= 4, $"{Runners[i].Name} passed only {nodesPassed[i]} nodes in 30 s");
            // A changed leg angle shows that the clip really poses the model, which IsPlaying
            // alone doesn't prove.
            Assert.NotEqual(legBefore[i], animal.Transform.Find("Leg FL")!.LocalEulerAngles.X);
            Assert.NotEqual(start[i], animal.Transform.Position);
        }
        Assert.Empty(town.Problems);
    }

    [Fact]
    public void The_doe_walks_her_path_then_stops_and_her_own_grazing_clip_takes_over()
    {
        using var town = new Town("Level_0", 0);
        var doe = town.Animal("Doe");
        var follower = doe.GetComponent<Way_Points>()!;
        var clip = doe.GetComponent<Animation>()!;
        var start = doe.Transform.Position;
        // The two looks, at about 4 s and 9.5 s, lie on either side of the end of her walk. At the
        // first the follower is on and her own clip off; at the second they have changed places.
        town.RunSeconds(4f);
        Assert.True(follower.Enabled);
        Assert.False(clip.Enabled);
        Assert.True(Vector3.Distance(start, doe.Transform.Position) > 4f);
        town.RunSeconds(5.5f);
        Assert.False(follower.Enabled);
        Assert.True(clip.Enabled);
        Assert.True(clip.IsPlaying("Graze"));
        var stopped = doe.Transform.Position;
        var neck = doe.Transform.Find("Body/Neck")!;
        var pose = neck.LocalEulerAngles.X;
        town.RunSeconds(1f);
        // The position must match exactly while the neck's angle differs: she grazes on the spot.
        Assert.Equal(stopped, doe.Transform.Position);
        Assert.NotEqual(pose, neck.LocalEulerAngles.X);
        Assert.True(OnLawn(town.Map, stopped));
    }

    [Fact]
    public void In_a_goods_level_the_cartons_ride_the_rack_of_the_truck_the_autopilot_drives_and_the_arrow_points_ahead()
    {
        using var town = new Town("Level_1", 2, autopilot: true);
        var load = town.Scene.Find("Cargo Load")!.GetComponent<CartonLoad>()!;
        var arrow = town.Scene.Find("Objective Arrow");
        town.RunSeconds(1f);
        var truck = load.Truck!;
        Assert.NotNull(truck);
        Assert.Equal(4, load.Cartons.Count);
        Assert.NotNull(truck.Transform.Find("Roof Rack"));
        // The null-conditional calls turn a missing arrow or rider into a failed comparison
        // instead of a null reference exception.
        Assert.Same(truck, arrow?.GetComponent<TruckRider>()?.Truck);

        var start = truck.Transform.Position;
        town.RunSeconds(40f);
        // A run that was won or lost would have changed the scene, and the checks below would then
        // say nothing about this drive.
        Assert.Equal("Level_1", town.Scene.Name);
        Assert.True(Vector3.Distance(start, truck.Transform.Position) > 150f, "the truck hardly moved");
        var rack = truck.Transform.Find("Roof Rack")!;
        foreach (var carton in load.Cartons)
        {
            // Taken into the rack's own axes, so the limits hold wherever the truck is and
            // whichever way it faces. A carton that slid off or stayed behind on the road falls
            // outside them.
            var local = rack.InverseTransformPoint(carton.Transform.Position);
            Assert.InRange(local.X, -0.95f, 0.95f);
            Assert.InRange(local.Z, -1.4f, 1.4f);
            Assert.InRange(local.Y, -0.05f, 0.2f);
            Assert.NotNull(carton.GetComponent<MeshRenderer>()?.mesh);
        }

        // The arrow over the cab looks level along the route to the first target still to take,
        // at the road 30 m on.
        var route = town.Scene.Find("Guidance")!.GetComponent<GuidanceRoute>()!;
        Assert.NotNull(arrow);
        Assert.True(arrow!.ActiveInHierarchy);
        var pointer = arrow.GetComponent<Arrow>()!;
        Assert.True(route.HasRoute);
        var ahead = route.PointAhead(truck.Transform.Position, pointer.aheadMetres);
        var towards = ahead - arrow.Transform.Position;
        // Height is dropped before normalising, because the arrow hangs above the road yet points
        // level. A dot product over 0.99 allows it to be about 8 degrees off.
        towards = Vector3.Normalize(new Vector3(towards.X, 0f, towards.Z));
        Assert.True(Vector3.Dot(towards, arrow.Transform.Forward) > 0.99f);
        Assert.Empty(town.Problems);
    }

    [Fact]
    public void A_level_without_goods_has_no_cartons()
    {
        using var town = new Town("Level_1", 3);
        town.RunSeconds(1f);
        // The Cargo Load object exists in a level without goods as well; it is its list that stays
        // empty.
        var load = town.Scene.Find("Cargo Load")!.GetComponent<CartonLoad>()!;
        Assert.Empty(load.Cartons);
        Assert.Null(town.Scene.Find("Carton"));
    }

    [Fact]
    public void In_free_driving_the_tour_arrow_takes_a_checkpoint_the_truck_drives_through_and_the_van_parks()
    {
        using var town = new Town("Level_0", 0);
        town.Run(2);
        var truck = town.Scene.FindWithTag("Truck")!;
        var tour = town.Scene.Find("Tour Arrow")!.GetComponent<ArrowScript>()!;
        Assert.Same(truck.Transform, tour.Transform.Parent);
        var first = town.Scene.Find("Free Drive Props")!.Transform.Find("Tour/Checkpoint 1")!.GameObject;
        Assert.Same(first, tour.Waypoint);

        // Put the truck on the street 20 m short of the first checkpoint and drive it through.
        var body = truck.GetComponent<Rigidbody>()!;
        truck.Transform.Position = first.Transform.Position + new Vector3(-20f, 0.05f, -3.5f);
        // A yaw of 90 degrees faces the truck along +X, toward the checkpoint and in line with the
        // velocity set below.
        truck.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        // At most 240 frames, or 4 s: at 10 m/s that is 40 m for a gap of 20 m. The loop ends as
        // soon as the checkpoint switches off.
        for (var i = 0; i < 240 && first.ActiveSelf; i++)
        {
            // Set anew each frame so that nothing slows the truck on the way; the vertical speed
            // is left to the physics.
            body.velocity = new Vector3(10f, body.velocity.Y, 0f);
            town.Run(1);
        }
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, tour.Index);
        // The arrow's two components each keep an index, and both must have moved on. They count
        // from zero, so index 1 goes with Checkpoint 2.
        var list = tour.GetComponent<ArrowCollider>()!;
        Assert.Equal(1, list.Index);
        Assert.Equal("Checkpoint 2", list.waypoint!.Name);

        var van = town.Scene.Find("Delivery Van")!.GetComponent<targetOnly>()!;
        town.RunSeconds(40f);
        var goal = van.target!.Transform.Position;
        var at = van.Transform.Position;
        // Measured on the ground plane, so a difference in height between van and goal doesn't
        // count.
        Assert.True(new Vector2(at.X - goal.X, at.Z - goal.Z).Length() < 3f, $"the van stands at {at}, its goal is {goal}");
    }
}
