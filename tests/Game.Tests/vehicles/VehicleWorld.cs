using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// A headless runtime with one empty scene that a test fills in code, input held by the test,
/// and the game's real prefabs (the trucks) at hand.
/// </summary>
public sealed class VehicleWorld : GameWorld
{
    public const float Frame = 1f / 60f;

    public VehicleWorld(int platform = 0, int width = 1280, int height = 720, int level = 0)
        : base("Vehicles", level, platform, width, height)
    {
    }

    /// <summary>A static box: road when tagged "Street", a stop when a trigger with a waypoint tag.</summary>
    public GameObject Box(string name, string tag, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var go = Inactive(name, centre);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        go.SetActive(true);
        return go;
    }

    /// <summary>A flat road whose top is at y = 0.</summary>
    public GameObject Ground(string tag = "Street", float size = 600f) =>
        Box("Ground", tag, new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>
    /// A level controller with one level of the given stops (name, tag, active) after its
    /// "StartPosition"; the store's "Level" must be 1.
    /// </summary>
    public LevelController Levels(params (string Name, string Tag, bool Active)[] stops) => Levels(1, 1, stops);
}

/// <summary>
/// A truck built in code for the drive model alone: a 1000 kg body on four wheels with two trailer
/// wheels, visible meshes, tail lights and no wheeled-vehicle component, so the drive model is
/// the only writer of its wheels.
/// </summary>
public sealed class TestTruck
{
    public TestTruck(VehicleWorld world, Vector3 position, float accelerator = 0f, float engineStart = 0f, LevelController? level = null)
    {
        var scene = world.Scene;
        Body = world.Inactive("Test Truck", position);
        Body.Tag = "Truck";
        var rb = Body.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        var hull = scene.CreateObject("Hull", Body.Transform);
        hull.Layer = PhysicsLayers.IgnoreRaycast;
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1.2f, 4.5f);
        box.center = new Vector3(0f, 1.2f, 0f);

        WheelCollider Wheel(string name, float x, float z)
        {
            var w = scene.CreateObject(name, Body.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.55f, z);
            return w.AddComponent<WheelCollider>();
        }
        FrontLeft = Wheel("FL", -0.85f, 1.45f);
        FrontRight = Wheel("FR", 0.85f, 1.45f);
        RearLeft = Wheel("RL", -0.85f, -1.45f);
        RearRight = Wheel("RR", 0.85f, -1.45f);
        TrailerLeft = Wheel("TL", -0.85f, -3f);
        TrailerRight = Wheel("TR", 0.85f, -3f);
        Meshes = new List<GameObject>();
        foreach (var name in new[] { "FL Mesh", "FR Mesh", "RL Mesh", "RR Mesh" }) Meshes.Add(scene.CreateObject(name, Body.Transform));
        TailLights = scene.CreateObject("Tail Lights", Body.Transform);
        TailLights.SetActive(false);

        Drive = Body.AddComponent<DriveScript>();
        Drive.frontWheels = new List<WheelCollider> { FrontLeft, FrontRight };
        Drive.powerWheels = new List<WheelCollider> { RearLeft, RearRight };
        Drive.wheels = new List<WheelCollider> { FrontLeft, FrontRight, RearLeft, RearRight };
        Drive.trailerWheelsCollider = new List<WheelCollider> { TrailerLeft, TrailerRight };
        Drive.visibleWheels = Meshes;
        Drive.tailLights = TailLights;
        Drive.accelerator = accelerator;
        Drive.engineStart = engineStart;
        Drive.centerOfMass_ = new Vector3(0f, 1f, 0f);
        Drive.centerOfMass_brake = new Vector3(0f, 0.8f, 0.3f);
        if (level is not null) Drive.level = level.GameObject;
        rb.centerOfMass = Drive.centerOfMass_;
        Body.SetActive(true);
    }

    public GameObject Body { get; }
    public DriveScript Drive { get; }
    public Rigidbody Rigidbody => Body.GetComponent<Rigidbody>()!;
    public WheelCollider FrontLeft { get; }
    public WheelCollider FrontRight { get; }
    public WheelCollider RearLeft { get; }
    public WheelCollider RearRight { get; }
    public WheelCollider TrailerLeft { get; }
    public WheelCollider TrailerRight { get; }
    public List<GameObject> Meshes { get; }
    public GameObject TailLights { get; }

    public IEnumerable<WheelCollider> Front => new[] { FrontLeft, FrontRight };
    public IEnumerable<WheelCollider> Driven => new[] { RearLeft, RearRight };
    public IEnumerable<WheelCollider> Trailer => new[] { TrailerLeft, TrailerRight };
}
