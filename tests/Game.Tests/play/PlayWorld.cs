using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Play;

/// <summary>
/// A headless game over a copy of the real content with its own build list: "Level_1" is a small
/// career scene (a flat street, the four real trucks, the target objectives, a follow camera and
/// the real HUD prefab), "Level_0" is the real free-driving scene, and "Game Over" and "Main Menu"
/// are empty stand-ins, so a test sees which scene the HUD loads without running those screens.
/// Input (keys, the mouse, fingers, the drive axis) is held by the test; every clip that starts
/// is written down.
/// </summary>
public sealed class PlayWorld : HeadlessWorld
{
    private const string CareerScene = """
        { "format": 1, "name": "Level_1", "objects": [
          { "name": "Ground", "tag": "Street", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [2000, 1, 2000] } ] },
          { "prefab": "prefabs/truck1.json", "name": "Truck1", "active": false, "position": [0, 0.05, 0] },
          { "prefab": "prefabs/truck2.json", "name": "Truck2", "active": false, "position": [0, 0.05, 0], "set": { "Rigidbody": { "isKinematic": true } } },
          { "prefab": "prefabs/truck3.json", "name": "Truck3", "active": false, "position": [0, 0.05, 0] },
          { "prefab": "prefabs/truck4.json", "name": "Truck4", "active": false, "position": [0, 0.05, 0] },
          { "name": "Head Lights", "position": [0, 1, 2.6] },
          { "name": "Objectives", "tag": "Objectives", "components": [ { "type": "TargetObjectives" } ] },
          { "name": "Stops", "children": [
            { "name": "Fuel Stop", "tag": "gasStation" }, { "name": "Start Stop", "tag": "startPosition" },
            { "name": "Start Stop 1", "tag": "startPosition1" }, { "name": "End Stop", "tag": "endPosition" },
            { "name": "Unload Stop", "tag": "endPosition1" }, { "name": "Odd Stop", "tag": "Untagged" } ] },
          { "name": "Main Camera", "tag": "MainCamera", "position": [0, 5, -12],
            "components": [ { "type": "Camera", "cullingMask": -33 }, { "type": "SmoothFollowCSharp" } ] },
          { "prefab": "prefabs/hud.json", "set": { "HudCameraScript": {
              "truck1": "@Truck1", "truck2": "@Truck2", "truck3": "@Truck3", "truck4": "@Truck4",
              "selectedTruckLights": "@Head Lights", "tObjectives": "@Objectives" } } }
        ] }
        """;

    private const string BuildList = """
        { "format": 1, "scenes": [
          { "name": "Level_1", "file": "play-career.json" },
          { "name": "Level_0", "file": "level-0.json" },
          { "name": "Game Over", "file": "play-over.json" },
          { "name": "Main Menu", "file": "play-menu.json" } ] }
        """;

    private readonly TempFolder _copy;

    public PlayWorld(int level = 3, string scene = "Level_1", int fps = 60, int platform = 0, int width = 1280, int height = 720,
        Action<GameRuntime>? beforeStart = null, bool trace = false, string? settingsFolder = null)
        : this(new TempFolder("cargotown-play-"), new ClipRecorder(), new WorldSetup
        {
            Platform = platform, Width = width, Height = height, Fps = fps, Trace = trace, ConfigDirectory = settingsFolder,
            LogLevel = LogLevel.Debug, Install = GameBoot.Install, Level = level, Scene = scene,
        }, beforeStart)
    {
    }

    private PlayWorld(TempFolder copy, ClipRecorder sounds, WorldSetup setup, Action<GameRuntime>? beforeStart)
        : base(ContentWithStandIns(copy), setup with
        {
            BeforeStart = runtime =>
            {
                runtime.Audio.UseBackend(sounds);
                beforeStart?.Invoke(runtime);
            },
        })
    {
        _copy = copy;
        Sounds = sounds;
    }

    /// <summary>A copy of the real content whose build list and career scene are this world's.</summary>
    private static FileSceneSource ContentWithStandIns(TempFolder copy)
    {
        var content = copy["content"];
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var scenes = Path.Combine(content, "scenes");
        File.WriteAllText(Path.Combine(scenes, "build.json"), BuildList);
        File.WriteAllText(Path.Combine(scenes, "play-career.json"), CareerScene);
        File.WriteAllText(Path.Combine(scenes, "play-over.json"), """{ "format": 1, "name": "Game Over", "objects": [] }""");
        File.WriteAllText(Path.Combine(scenes, "play-menu.json"), """{ "format": 1, "name": "Main Menu", "objects": [] }""");
        return new FileSceneSource(content, new ComponentTypeRegistry(typeof(GameBoot).Assembly));
    }

    public float Frame => FrameTime;

    public ClipRecorder Sounds { get; }

    public GameObject HudObject => Scene.FindPath("Hud Camera") ?? throw new InvalidOperationException("no Hud Camera");

    public HudCameraScript Hud => HudObject.GetComponent<HudCameraScript>()!;

    public TargetObjectives Objectives => Scene.FindPath("Objectives")!.GetComponent<TargetObjectives>()!;

    /// <summary>Where the HUD camera shows <paramref name="path"/>'s centre, pixels from the bottom-left.</summary>
    public Vector2 ScreenPointOf(string path)
    {
        var p = Hud.HudCamera!.WorldToScreenPoint(At(path).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A mouse click on <paramref name="path"/>: press for a frame, release on the next.</summary>
    public void Click(string path)
    {
        Hand.Mouse = ScreenPointOf(path);
        Hand.MouseButton = true;
        Run();
        Hand.MouseButton = false;
        Run();
    }

    public override void Dispose()
    {
        base.Dispose();
        _copy.Dispose();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
