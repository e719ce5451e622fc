using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>
/// A game scene as the game loads it ("Level_1" at a level, or "Level_0"), headless, with the
/// town's traffic running; warnings and errors of the log are kept, and the autopilot drives when asked.
/// </summary>
public sealed class TrafficScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-traffic-").FullName;

    public TrafficScene(string scene, int level, bool autopilot = false, int seed = 1)
    {
        SceneName = scene;
        Log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
        Log.Written += (l, m) => { if (l >= LogLevel.Warning) Problems.Add($"{l}: {m}"); };
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = Log, Platform = 11, Autopilot = autopilot },
            GameBoot.CreateSceneSource(Log));
        GameBoot.Install(Runtime);
        Runtime.Random.Reseed(seed);
        Runtime.Store.SetInt("Level", level);
        Runtime.Start(scene);
        Run(3);
    }

    public string SceneName { get; }
    public GameRuntime Runtime { get; }
    public Log Log { get; }
    public List<string> Problems { get; } = new();
    public Scene Scene => Runtime.Scenes.ActiveScene;
    public bool StillPlaying => Scene.Name == SceneName;
    public GameObject Truck => Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!.Truck!;
    public NavGraph Graph => Runtime.Navigation.Graph!;

    public GameObject Vehicle(string name) => Scene.Find("City Traffic")?.Transform.Find("Vehicles/" + name)?.GameObject
        ?? throw new InvalidOperationException($"no vehicle '{name}' in {SceneName}");

    /// <summary>Every vehicle of the town's traffic, police included.</summary>
    public List<GameObject> Vehicles()
    {
        var list = new List<GameObject>();
        var root = Scene.Find("City Traffic")!.Transform.Find("Vehicles")!;
        for (var i = 0; i < root.ChildCount; i++) list.Add(root.GetChild(i).GameObject);
        return list;
    }

    public void Run(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames && StillPlaying; i++) Runtime.RunFrame(dt);
    }

    public bool RunUntil(Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && StillPlaying; i++)
        {
            if (done()) return true;
            Runtime.RunFrame(Frame);
        }
        return done();
    }

    /// <summary>Moves the truck to stand still at <paramref name="position"/>, facing <paramref name="heading"/> degrees.</summary>
    public void PlaceTruck(Vector3 position, float heading)
    {
        var truck = Truck;
        truck.Transform.Position = position;
        truck.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        var body = truck.GetComponent<CargoTown.Engine.Physics.Rigidbody>()!;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
