using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>
/// A game scene as the game loads it ("Level_1" at a level, or "Level_0"), headless, with the
/// town's traffic running; warnings and errors of the log are kept, and the autopilot drives when asked.
/// </summary>
public sealed class TrafficScene : HeadlessWorld
{
    public const float Frame = 1f / 60f;

    public TrafficScene(string scene, int level, bool autopilot = false, int seed = 1)
        : base(GameBoot.CreateSceneSource(new Log()), new WorldSetup
        {
            Platform = 11, Autopilot = autopilot, LogLevel = LogLevel.Debug, Level = level, Scene = scene,
            Install = runtime =>
            {
                GameBoot.Install(runtime);
                runtime.Random.Reseed(seed);
            },
        })
    {
        PlayedScene = scene;
        Run(3);
    }

    /// <summary>The scene this run plays; the run stops when another takes its place.</summary>
    public string PlayedScene { get; }

    /// <summary>The log's warnings and errors, each as "Level: message".</summary>
    public List<string> Problems => Messages.FindAll(m => !m.StartsWith("Debug:", StringComparison.Ordinal) && !m.StartsWith("Info:", StringComparison.Ordinal));

    public bool StillPlaying => Scene.Name == PlayedScene;
    public GameObject Truck => Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!.Truck!;
    public NavGraph Graph => Runtime.Navigation.Graph!;

    public GameObject Vehicle(string name) => Scene.Find("City Traffic")?.Transform.Find("Vehicles/" + name)?.GameObject
        ?? throw new InvalidOperationException($"no vehicle '{name}' in {PlayedScene}");

    /// <summary>Every vehicle of the town's traffic, police included.</summary>
    public List<GameObject> Vehicles()
    {
        var list = new List<GameObject>();
        var root = Scene.Find("City Traffic")!.Transform.Find("Vehicles")!;
        for (var i = 0; i < root.ChildCount; i++) list.Add(root.GetChild(i).GameObject);
        return list;
    }

    /// <summary>Runs up to <paramref name="frames"/> frames, and none once the scene has gone (a crash, a finish).</summary>
    public new void Run(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames && StillPlaying; i++) Runtime.RunFrame(dt);
    }

    /// <summary>Moves the truck to stand still at <paramref name="position"/>, facing <paramref name="heading"/> degrees.</summary>
    public void PlaceTruck(Vector3 position, float heading)
    {
        var truck = Truck;
        truck.Transform.Position = position;
        truck.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        var body = truck.GetComponent<CargoTown.Engine.Physics.Rigidbody>()!;
        // Without clearing both velocities the truck would carry its old motion away from the new
        // spot.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }
}
