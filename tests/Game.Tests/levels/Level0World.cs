using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The real "Level_0" as the game loads it, headless, with its log kept: objects are found by
/// their paths in the scene, and the truck can be carried along a straight line (made kinematic,
/// so the contacts and trigger volumes it meets on the way are the real ones).
/// </summary>
public sealed class Level0World : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-level0-extras-").FullName;

    public Level0World(bool autopilot = false, int platform = 0)
    {
        var log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
        log.Written += (level, message) => Log.Add((level, message));
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = log, Autopilot = autopilot, Platform = platform, Seed = 3 },
            GameBoot.CreateSceneSource(log));
        GameBoot.Install(Runtime);
        Runtime.Start("Level_0");
        Run();
    }

    public GameRuntime Runtime { get; }

    public List<(LogLevel Level, string Message)> Log { get; } = new();

    public Scene Scene => Runtime.Scenes.ActiveScene;

    public GameObject Truck => Scene.FindPath("Truck1")!;

    public void Run(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
    }

    /// <summary>The object at a path from the scene root, active or not.</summary>
    public GameObject At(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public T Get<T>(string path) where T : Component =>
        At(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    /// <summary>Switches off a vehicle's drivers and clips, leaving its body and colliders to be met.</summary>
    public static void Still(GameObject vehicle)
    {
        var all = new List<Component>();
        vehicle.GetComponents(all);
        foreach (var c in all)
        {
            if (c is not Rigidbody and not Collider) c.Enabled = false;
        }
    }

    /// <summary>The town's traffic and patrols stand still: only what a test moves meets anything.</summary>
    public void StillTraffic()
    {
        var moving = new List<GameObject>();
        Scene.FindAllWithTag("Traffic", moving);
        Scene.FindAllWithTag("policecar", moving);
        foreach (var go in moving) Still(go);
    }

    /// <summary>
    /// Carries a vehicle from <paramref name="from"/> to <paramref name="to"/> at
    /// <paramref name="speed"/> m/s facing the way it goes, as a kinematic body; it is left where
    /// it is as soon as <paramref name="until"/> holds.
    /// </summary>
    public void Carry(GameObject vehicle, Vector3 from, Vector3 to, float speed = 8f, Func<bool>? until = null)
    {
        var body = vehicle.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        var way = to - from;
        var heading = MathF.Atan2(way.X, way.Z) * MathUtil.Rad2Deg;
        vehicle.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        var steps = Math.Max(1, (int)MathF.Ceiling(way.Length() / (speed * Frame)));
        for (var i = 0; i <= steps; i++)
        {
            vehicle.Transform.Position = from + way * (i / (float)steps);
            Run();
            if (until is not null && until()) return;
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
