using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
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
public sealed class PlayWorld : IDisposable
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

    private readonly string _root = Directory.CreateTempSubdirectory("cargotown-play-").FullName;

    public PlayWorld(int level = 3, string scene = "Level_1", int fps = 60, int platform = 0, int width = 1280, int height = 720,
        Action<GameRuntime>? beforeStart = null, bool trace = false, string? settingsFolder = null)
    {
        Frame = 1f / fps;
        var content = Path.Combine(_root, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var scenes = Path.Combine(content, "scenes");
        File.WriteAllText(Path.Combine(scenes, "build.json"), BuildList);
        File.WriteAllText(Path.Combine(scenes, "play-career.json"), CareerScene);
        File.WriteAllText(Path.Combine(scenes, "play-over.json"), """{ "format": 1, "name": "Game Over", "objects": [] }""");
        File.WriteAllText(Path.Combine(scenes, "play-menu.json"), """{ "format": 1, "name": "Main Menu", "objects": [] }""");
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(data);
        TracePath = trace ? Path.Combine(_root, "trace.jsonl") : null;
        Log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
        Log.Written += (level, message) => { lock (Messages) Messages.Add($"{level}: {message}"); };
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = data,
            ConfigDirectory = settingsFolder,
            Platform = platform,
            ScreenWidth = width,
            ScreenHeight = height,
            TracePath = TracePath,
            Log = Log,
        }, new FileSceneSource(content, new ComponentTypeRegistry(typeof(GameBoot).Assembly)));
        GameBoot.Install(Runtime);
        Runtime.Audio.UseBackend(Sounds);
        Runtime.Input.AddSource(Hand);
        Runtime.Store.SetInt("Level", level);
        beforeStart?.Invoke(Runtime);
        Runtime.Start(scene);
    }

    public float Frame { get; }

    public GameRuntime Runtime { get; }

    public Log Log { get; }

    public List<string> Messages { get; } = new();

    public string? TracePath { get; }

    public HeldInput Hand { get; } = new();

    public ClipRecorder Sounds { get; } = new();

    public Scene Scene => Runtime.Scenes.ActiveScene;

    public string SceneName => Scene.Name;

    public GameObject HudObject => Scene.FindPath("Hud Camera") ?? throw new InvalidOperationException("no Hud Camera");

    public HudCameraScript Hud => HudObject.GetComponent<HudCameraScript>()!;

    public TargetObjectives Objectives => Scene.FindPath("Objectives")!.GetComponent<TargetObjectives>()!;

    /// <summary>An object of the scene by its path from the root ("Hud Camera/Hud/Controls/Race").</summary>
    public GameObject At(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public void Run(int frames = 1, IDrawPass? draw = null)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame, draw);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Frame));

    /// <summary>Runs until <paramref name="done"/> holds (checked after each frame); the frames it took, or -1 past <paramref name="max"/>.</summary>
    public int RunUntil(Func<bool> done, int max)
    {
        for (var i = 1; i <= max; i++)
        {
            Run();
            if (done()) return i;
        }
        return -1;
    }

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

    /// <summary>A key held for one frame and let go on the next.</summary>
    public void Tap(KeyCode key)
    {
        Hand.Keys.Add(key);
        Run();
        Hand.Keys.Remove(key);
        Run();
    }

    /// <summary>The trace lines written so far (the trace stays open).</summary>
    public List<string> TraceLines()
    {
        using var stream = new FileStream(TracePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>Keys, the mouse, fingers and the drive axis as the test sets them, every frame until changed.</summary>
    public sealed class HeldInput : IInputSource
    {
        public float? Vertical { get; set; }
        public HashSet<KeyCode> Keys { get; } = new();
        public Vector2 Mouse { get; set; }
        public bool MouseButton { get; set; }
        public List<(int Id, Vector2 Position, TouchPhase Phase)> Touches { get; } = new();

        public void Poll(InputFrame frame)
        {
            if (Vertical is { } v) frame.OverrideAxis(InputState.Vertical, v);
            foreach (var key in Keys) frame.PressKey(key);
            frame.MousePosition = Mouse;
            if (MouseButton) frame.PressMouseButton(0);
            foreach (var (id, position, phase) in Touches) frame.AddTouch(id, position, phase);
        }
    }
}
