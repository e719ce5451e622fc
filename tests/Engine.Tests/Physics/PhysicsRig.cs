using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>A headless runtime over one scene built by code, with axes and keys held by the test.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-physics-").FullName;

    public PhysicsRig(Action<Scene> build, int platform = 0)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dataDir,
            Platform = platform,
            Log = new Log { Output = TextWriter.Null },
        }, new CodeScenes(("Physics", build)));
        Runtime.Input.AddSource(Hand);
        Runtime.Start();
    }

    public GameRuntime Runtime { get; }

    public PhysicsWorld Physics => Runtime.Physics;

    public Scene Scene => Runtime.Scenes.ActiveScene;

    public HeldInput Hand { get; } = new();

    public GameObject Find(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
    }

    /// <summary>Runs until <paramref name="done"/> holds; returns the frames it took, or -1 after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Runtime.RunFrame(Frame);
            if (done()) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Axes and keys that stay as the test sets them.</summary>
    internal sealed class HeldInput : IInputSource
    {
        public float? Vertical { get; set; }
        public float? Horizontal { get; set; }
        public bool Space { get; set; }

        /// <summary>A finger held at this pointer position (pixels from the bottom-left), if any.</summary>
        public System.Numerics.Vector2? Finger { get; set; }

        private bool _fingerDown;

        public void Poll(InputFrame frame)
        {
            if (Vertical is { } v) frame.OverrideAxis(InputState.Vertical, v);
            if (Horizontal is { } h) frame.OverrideAxis(InputState.Horizontal, h);
            if (Space) frame.PressKey(KeyCode.Space);
            if (Finger is { } f)
            {
                frame.AddTouch(1, f, _fingerDown ? TouchPhase.Stationary : TouchPhase.Began);
                _fingerDown = true;
            }
            else if (_fingerDown)
            {
                frame.AddTouch(1, Vector2.Zero, TouchPhase.Ended);
                _fingerDown = false;
            }
        }
    }
}

/// <summary>Objects for physics scenes.</summary>
internal static class Make
{
    public static GameObject Ground(Scene scene, float size = 1000f)
    {
        var go = scene.CreateObject("Ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>A box: static when <paramref name="mass"/> is null.</summary>
    public static GameObject Box(Scene scene, string name, Vector3 position, Vector3 size, float? mass = null,
        bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Layer = layer;
        if (parent is null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        if (mass is { } m) go.AddComponent<Rigidbody>().mass = m;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The city truck: 1.5 t body whose origin is the centre of mass, a 2 × 1.2 × 4.5 m chassis box,
    /// four wheels, and (unless <paramref name="vehicle"/> is false) the wheeled-vehicle component.
    /// Standing, the centre of mass is about 1 m above the ground.
    /// </summary>
    public static GameObject Truck(Scene scene, Vector3 position, bool vehicle = true, string name = "Truck")
    {
        var truck = scene.CreateObject(name);
        truck.Tag = "Truck";
        truck.Transform.Position = position;
        truck.AddComponent<Rigidbody>().mass = 1500f;
        var chassis = truck.AddComponent<BoxCollider>();
        chassis.size = new Vector3(2f, 1.2f, 4.5f);
        chassis.center = new Vector3(0f, 0.2f, 0f);
        string[] names = { "FL", "FR", "RL", "RR" };
        Vector3[] mounts = { new(-0.85f, -0.45f, 1.45f), new(0.85f, -0.45f, 1.45f), new(-0.85f, -0.45f, -1.45f), new(0.85f, -0.45f, -1.45f) };
        for (var i = 0; i < 4; i++)
        {
            var wheel = scene.CreateObject("Wheel " + names[i], truck.Transform);
            wheel.Transform.LocalPosition = mounts[i];
            wheel.AddComponent<WheelCollider>();
        }
        if (vehicle) truck.AddComponent<WheeledVehicle>();
        return truck;
    }

    public static float SpeedKmh(GameObject truck) => truck.GetComponent<Rigidbody>()!.velocity.Length() * 3.6f;
}
