using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoTown.Bench;

/// <summary>
/// A city-sized physics world — 300 static buildings, 30 kinematic cars driving round, the truck
/// on its four ray-cast wheels — stepped through the engine's physics layer, and the same bodies
/// built straight in Jitter2 and stepped bare. Reports our step time, its allocations, and how
/// much our layer costs on top of Jitter2's own step.
/// </summary>
public static class PhysicsBench
{
    private const int Buildings = 300;
    private const int Cars = 30;
    private const int WarmupSteps = 600;
    private const int MeasuredSteps = 3000;
    private const float Dt = GameTime.FixedStep;

    public static void Run(BenchOutput output)
    {
        var steps = output.Quick ? MeasuredSteps / 3 : MeasuredSteps;
        var dataDir = Directory.CreateTempSubdirectory("cargotown-bench-").FullName;
        try
        {
            using var runtime = new GameRuntime(
                new RuntimeOptions { DataDirectory = dataDir, Log = new Log { MinimumLevel = LogLevel.Warning } },
                new CityScene());
            runtime.Start();
            runtime.RunFrame(Dt); // the bodies come into the world at the first step
            using var world = new World();
            using var smallTableWorld = new World();
            var ourTruck = runtime.Scenes.ActiveScene.FindPath("Truck")!.GetComponent<Rigidbody>()!.Body!.Body;
            var timing = StepTimer.Interleaved(WarmupSteps, steps,
                EngineStep(runtime), BareStep(world, ourTruck, smallTable: false), BareStep(smallTableWorld, ourTruck, smallTable: true));
            BenchOutput.PhysicsFigures(output, null, timing);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static Vector3 BuildingAt(int i) => new((i % 20 - 10) * 14f, 0f, (i / 20 - 7) * 14f + 200f);

    private const float CarTurnRate = 0.2f; // radians a second, round the ring

    private static float CarAngle(int i, float t) => i * (2f * MathF.PI / Cars) + t * CarTurnRate;

    private static Vector3 CarAt(int i, float t)
    {
        var angle = CarAngle(i, t);
        var radius = 60f + i % 3 * 8f;
        return new Vector3(MathF.Cos(angle) * radius, 0.8f, MathF.Sin(angle) * radius - 150f);
    }

    /// <summary>Each car faces along its ring, turning as it goes round.</summary>
    private static Quaternion CarFacing(int i, float t) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -CarAngle(i, t));

    private static Action EngineStep(GameRuntime runtime)
    {
        // Physics alone: the bench moves the cars itself and steps the world directly.
        runtime.Stages.Remove(runtime.Physics);
        var physics = runtime.Physics;
        var scene = runtime.Scenes.ActiveScene;
        var cars = new Transform[Cars];
        for (var i = 0; i < Cars; i++) cars[i] = scene.FindPath("Car " + i)!.Transform;
        var truck = scene.FindPath("Truck")!.GetComponent<WheeledVehicle>()!;
        truck.Driver = new HeldControls(new VehicleControls(0.35f, 0.6f, 0f, false));
        // The controls stage once: the held controls stay in force for every step after.
        runtime.Driving.Collect(runtime);

        var t = 0f;
        return () =>
        {
            t += Dt;
            for (var i = 0; i < Cars; i++)
            {
                var p = CarAt(i, t);
                cars[i].Position = p;
                cars[i].Rotation = CarFacing(i, t);
            }
            physics.Advance(Dt);
        };
    }

    /// <summary>
    /// The same bodies straight in Jitter2: static boxes, kinematic boxes moved and turned by
    /// velocity as ours are, a dynamic box for the truck put where ours is (and moving as it
    /// moves) before every step.
    /// </summary>
    private static Action BareStep(World world, RigidBody ourTruck, bool smallTable)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(2000f, 1f, 2000f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (var i = 0; i < Buildings; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(8f, 12f, 8f));
            b.Position = BuildingAt(i) + new Vector3(0f, 6f, 0f);
            b.MotionType = MotionType.Static;
        }
        var cars = new RigidBody[Cars];
        for (var i = 0; i < Cars; i++)
        {
            var c = world.CreateRigidBody();
            c.AddShape(new BoxShape(1.8f, 1.5f, 4f));
            c.Position = CarAt(i, 0f);
            c.Orientation = CarFacing(i, 0f);
            c.MotionType = MotionType.Kinematic;
            c.AngularVelocity = new JVector(0f, -CarTurnRate, 0f);
            cars[i] = c;
        }
        var truck = world.CreateRigidBody();
        truck.AddShape(new BoxShape(2f, 1.2f, 4.5f));
        truck.Position = new JVector(0f, 0.6f, 0f);
        truck.SetMassInertia(1500f);
        truck.DeactivationThreshold = (0f, 0f);
        truck.EnableCcd = true; // as the vehicle component sets it

        var t = 0f;
        return () =>
        {
            t += Dt;
            for (var i = 0; i < Cars; i++) cars[i].Velocity = (CarAt(i, t) - (Vector3)cars[i].Position) / Dt;
            DrivingBench.Shadow(truck, ourTruck);
            world.Step(Dt, multiThread: false);
            if (smallTable) PairTable.Trim(world.DynamicTree);
        };
    }

    private sealed class CityScene : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "City" };

        public void Build(Scene scene)
        {
            // Ground and buildings are marked static, as the game's town marks its own.
            var ground = scene.CreateObject("Ground");
            ground.IsStatic = true;
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(2000f, 1f, 2000f);
            for (var i = 0; i < Buildings; i++)
            {
                var b = scene.CreateObject("Building " + i);
                b.IsStatic = true;
                b.Transform.Position = BuildingAt(i) + new Vector3(0f, 6f, 0f);
                b.AddComponent<BoxCollider>().size = new Vector3(8f, 12f, 8f);
            }
            for (var i = 0; i < Cars; i++)
            {
                var c = scene.CreateObject("Car " + i);
                c.Transform.Position = CarAt(i, 0f);
                var rb = c.AddComponent<Rigidbody>();
                rb.mass = 1000f;
                rb.isKinematic = true;
                c.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4f);
            }
            var truck = scene.CreateObject("Truck");
            truck.Transform.Position = new Vector3(0f, 1.1f, 0f);
            truck.AddComponent<Rigidbody>().mass = 1500f;
            var chassis = truck.AddComponent<BoxCollider>();
            chassis.size = new Vector3(2f, 1.2f, 4.5f);
            chassis.center = new Vector3(0f, 0.2f, 0f);
            for (var i = 0; i < 4; i++)
            {
                var w = scene.CreateObject("Wheel " + i, truck.Transform);
                w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.85f : 0.85f, -0.45f, i < 2 ? 1.45f : -1.45f);
                w.AddComponent<WheelCollider>();
            }
            truck.AddComponent<WheeledVehicle>();
        }
    }
}
