using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// A headless runtime with one empty scene that a test fills in code, input held by the test,
/// and the game's real prefabs (the trucks) at hand.
/// </summary>
public sealed class VehicleWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-vehicles-").FullName;
    private PrefabLibrary? _prefabs;

    public VehicleWorld(int platform = 0, int width = 1280, int height = 720, int level = 0)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dataDir,
            Platform = platform,
            ScreenWidth = width,
            ScreenHeight = height,
            Log = new Log { Output = TextWriter.Null },
        }, new EmptyScenes());
        Runtime.Store.SetInt("Level", level);
        GameBoot.Install(Runtime);
        Runtime.Input.AddSource(Hand);
        Runtime.Start();
    }

    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.Scenes.ActiveScene;

    public HeldInput Hand { get; } = new();

    public void Run(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(dt);
    }

    /// <summary>An object made inactive, so that its components' fields are set before they wake; call <see cref="GameObject.SetActive"/>.</summary>
    public GameObject Inactive(string name, Vector3 position, Transform? parent = null)
    {
        var go = Scene.CreateObject(name, parent);
        go.SetActive(false);
        if (parent is null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        return go;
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

    /// <summary>A truck of the game, from its prefab, standing with its origin at <paramref name="position"/>.</summary>
    public GameObject Truck(Vector3 position, float heading = 0f, string prefab = "prefabs/truck1.json")
    {
        _prefabs ??= new PrefabLibrary(Runtime, new SceneLoader(new ContentFolder(), new ComponentTypeRegistry(typeof(GameBoot).Assembly)));
        return _prefabs.Instantiate(prefab, position, MathUtil.FromEuler(0f, heading, 0f));
    }

    /// <summary>
    /// A level controller with one level of the given stops (name, tag, active) after its
    /// "StartPosition"; the store's "Level" must be 1.
    /// </summary>
    public LevelController Levels(params (string Name, string Tag, bool Active)[] stops)
    {
        var root = Inactive("Levels", Vector3.Zero);
        var level = Scene.CreateObject("Level 1", root.Transform);
        Scene.CreateObject(LevelController.StartPositionName, level.Transform);
        foreach (var (name, tag, active) in stops)
        {
            var stop = Scene.CreateObject(name, level.Transform);
            stop.Tag = tag;
            stop.SetActive(active);
        }
        var controller = root.AddComponent<LevelController>();
        root.SetActive(true);
        return controller;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private sealed class EmptyScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Vehicles" };

        public void Build(Scene scene) { }
    }

    /// <summary>Axes, keys, the mouse and fingers as the test sets them, every frame until changed.</summary>
    public sealed class HeldInput : IInputSource
    {
        public float? Vertical { get; set; }
        public float? Horizontal { get; set; }
        public bool Space { get; set; }
        /// <summary>Keys held as a keyboard holds them (no axis override).</summary>
        public HashSet<KeyCode> Keys { get; } = new();
        public Vector2 Mouse { get; set; }
        public bool MouseButton { get; set; }
        public List<(int Id, Vector2 Position, TouchPhase Phase)> Touches { get; } = new();

        public void Poll(InputFrame frame)
        {
            if (Vertical is { } v) frame.OverrideAxis(InputState.Vertical, v);
            if (Horizontal is { } h) frame.OverrideAxis(InputState.Horizontal, h);
            if (Space) frame.PressKey(KeyCode.Space);
            foreach (var key in Keys) frame.PressKey(key);
            frame.MousePosition = Mouse;
            if (MouseButton) frame.PressMouseButton(0);
            foreach (var (id, position, phase) in Touches) frame.AddTouch(id, position, phase);
        }
    }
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
