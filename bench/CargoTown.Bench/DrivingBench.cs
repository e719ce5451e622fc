using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CargoTown.Bench;

/// <summary>
/// One physics step of the free-driving city as the game loads it from its scene file — every
/// collider the city builder makes, the player's truck on its four ray-cast wheels driving up and
/// down the start straight — with 30 kinematic cars added, going to and fro along the streets.
/// Stepped through the engine's physics layer, then the same bodies copied into a bare Jitter2
/// world and stepped there. Reports our step time, its allocations and our layer's cost on top
/// of Jitter2's own step.
/// </summary>
public static class DrivingBench
{
    private const string Scene = "Level_0";
    private const int Cars = 30;
    private const int WarmupSteps = 600;
    private const int MeasuredSteps = 3000;
    private const float Dt = GameTime.FixedStep;
    private const float CarSpeed = 11f;
    private const float StreetSpan = 480f;
    private const string CarName = "Bench Car ";

    public static void Run(BenchOutput output)
    {
        var steps = output.Quick ? MeasuredSteps / 3 : MeasuredSteps;
        var dataDir = Directory.CreateTempSubdirectory("cargotown-bench-").FullName;
        try
        {
            var log = new Log { MinimumLevel = LogLevel.Warning };
            using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dataDir, Log = log }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(runtime);
            runtime.Start(Scene);
            runtime.RunFrame(Dt);
            var city = new City(runtime);

            // Ours runs alone first, so that the bare copy starts from a city in motion; then both
            // warm up together and are timed in turn.
            var ours = EngineStep(runtime, city);
            StepTimer.WarmUp(ours, WarmupSteps);
            using var world = new World();
            using var smallTableWorld = new World();
            var timing = StepTimer.Interleaved(WarmupSteps, steps, ours,
                BareStep(world, runtime.Physics.World, city, smallTable: false),
                BareStep(smallTableWorld, runtime.Physics.World, city, smallTable: true));
            BenchOutput.PhysicsFigures(output, Scene, timing);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The loaded scene's truck and the streets the cars use.</summary>
    private sealed class City
    {
        public City(GameRuntime runtime)
        {
            var scene = runtime.Scenes.ActiveScene;
            Truck = scene.FindWithTag("Truck") ?? throw new InvalidOperationException($"{Scene} has no truck.");
            Vehicle = Truck.GetComponent<WheeledVehicle>()!;
            Vehicle.Driver = Held;
            StartX = Truck.Transform.Position.X;
            // The east-west streets, every fourth cell of 14 m, both lanes: all but the truck's own,
            // since a kinematic car drives through whatever is in its way.
            var streets = new List<float>();
            for (var row = 0; row < 37; row += 4)
            {
                var z = -259f + (row + 0.5f) * 14f;
                if (MathF.Abs(z - Truck.Transform.Position.Z) > 7f) streets.Add(z);
            }
            Lanes = new Vector3[Cars];
            for (var i = 0; i < Cars; i++)
            {
                var lane = i % (2 * streets.Count);
                Lanes[i] = new Vector3(0f, 0.8f, streets[lane / 2] + (lane % 2 == 0 ? -3.5f : 3.5f));
            }
        }

        public GameObject Truck { get; }
        public WheeledVehicle Vehicle { get; }

        /// <summary>The bench's driver of the truck: what it holds counts from the next frame.</summary>
        public HeldControls Held { get; } = new(VehicleControls.None);
        public float StartX { get; }
        public Vector3[] Lanes { get; }

        /// <summary>Car <paramref name="i"/> at time <paramref name="t"/>: to and fro along its street.</summary>
        public Vector3 CarAt(int i, float t)
        {
            var s = (t * CarSpeed + i * 37f) % (2f * StreetSpan);
            var x = s < StreetSpan ? s : 2f * StreetSpan - s;
            return Lanes[i] with { X = x - StreetSpan * 0.5f };
        }

        /// <summary>Throttle along the straight, back up once past its far end, and again.</summary>
        public void Drive()
        {
            var x = Truck.Transform.Position.X;
            if (x > StartX + 250f) Held.Controls = new VehicleControls(0f, 0f, 1f, false);
            else if (x < StartX + 20f) Held.Controls = new VehicleControls(0f, 0.7f, 0f, false);
        }
    }

    private static Action EngineStep(GameRuntime runtime, City city)
    {
        // Physics alone: the bench moves the cars and the truck's controls itself and steps the world directly.
        runtime.Stages.Remove(runtime.Physics);
        var physics = runtime.Physics;
        var scene = runtime.Scenes.ActiveScene;
        var cars = new Transform[Cars];
        for (var i = 0; i < Cars; i++)
        {
            var car = scene.CreateObject(CarName + i);
            car.SetActive(false);
            car.Transform.Position = city.CarAt(i, 0f);
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1000f;
            rb.isKinematic = true;
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4f);
            car.SetActive(true);
            cars[i] = car.Transform;
        }
        city.Held.Controls = new VehicleControls(0f, 0.7f, 0f, false);

        var t = 0f;
        return () =>
        {
            t += Dt;
            for (var i = 0; i < Cars; i++) cars[i].Position = city.CarAt(i, t);
            city.Drive();
            // The clock moves on as a frame would, and the controls stage hands the truck its controls.
            runtime.Time.BeginFrame(Dt);
            runtime.Driving.Collect(runtime);
            physics.Advance(Dt);
        };
    }

    /// <summary>
    /// The same bodies in a fresh Jitter2 world: every static and moving body of ours with copies
    /// of its shapes, where it is now. Trigger volumes are left out (bare Jitter2 has none); the
    /// kinematic cars follow the same paths by velocity; the truck is a body of the same shapes
    /// with no wheels, put where ours is before every step: the difference is what our layer adds.
    /// </summary>
    private static Action BareStep(World world, World ours, City city, bool smallTable)
    {
        var cars = new RigidBody?[Cars];
        RigidBody? truck = null, ourTruck = null;
        foreach (var source in ours.RigidBodies)
        {
            if (source.Tag is not PhysicsBody record || record.Role is BodyRole.Trigger or BodyRole.Character) continue;
            var body = world.CreateRigidBody();
            foreach (var shape in source.Shapes)
            {
                var copy = Copy(shape);
                if (copy is not null) body.AddShape(copy, MassInertiaUpdateMode.Preserve);
            }
            body.Position = source.Position;
            body.Orientation = source.Orientation;
            body.Damping = (0f, 0f);
            if (record.Role == BodyRole.Rigidbody && record.Rigidbody is { } rb)
            {
                if (rb.isKinematic)
                {
                    body.MotionType = MotionType.Kinematic;
                    var name = rb.GameObject.Name;
                    if (name.StartsWith(CarName, StringComparison.Ordinal)) cars[int.Parse(name.AsSpan(CarName.Length))] = body;
                }
                else
                {
                    body.SetMassInertia(rb.mass);
                    body.DeactivationThreshold = (0f, 0f);
                    body.EnableCcd = rb.continuousCollision;
                    body.Velocity = source.Velocity;
                    if (rb == city.Vehicle.GetComponent<Rigidbody>()) (truck, ourTruck) = (body, source);
                }
            }
            else
            {
                body.MotionType = MotionType.Static;
            }
        }
        if (Array.IndexOf(cars, null) >= 0) throw new InvalidOperationException($"not all {Cars} bench cars were found to copy.");
        if (truck is null || ourTruck is null) throw new InvalidOperationException("the truck's body was not found to copy.");

        var t = 0f;
        return () =>
        {
            t += Dt;
            for (var i = 0; i < Cars; i++) cars[i]!.Velocity = (city.CarAt(i, t) - (Vector3)cars[i]!.Position) / Dt;
            Shadow(truck, ourTruck);
            world.Step(Dt, multiThread: false);
            if (smallTable) PairTable.Trim(world.DynamicTree);
        };
    }

    /// <summary>
    /// The bare truck goes where ours goes, at its speed: a box standing still costs Jitter
    /// almost nothing, while ours crosses the city and keeps its broad phase busy.
    /// </summary>
    internal static void Shadow(RigidBody copy, RigidBody source)
    {
        copy.Position = source.Position;
        copy.Orientation = source.Orientation;
        copy.Velocity = source.Velocity;
        copy.AngularVelocity = source.AngularVelocity;
    }

    private static RigidBodyShape? Copy(RigidBodyShape shape) => shape switch
    {
        TransformedShape placed when Copy(placed.OriginalShape) is { } inner => new TransformedShape(inner, placed.Translation, placed.Transformation),
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        _ => null,
    };
}
