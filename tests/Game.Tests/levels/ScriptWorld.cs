using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// A headless runtime for the small trigger and collision scripts: one empty scene filled in code,
/// with "Game Over" in the build list so that a script ending the level really loads it, keys the
/// test holds down, every started sound written down, and the game's prefabs at hand.
/// </summary>
public sealed class ScriptWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string SceneName = "Scripts";

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-scripts-").FullName;

    public ScriptWorld(int level = 0)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dataDir,
            Platform = 0,
            Log = new Log { Output = TextWriter.Null },
        }, new FileSceneSource(Content(_dataDir), new ComponentTypeRegistry(typeof(GameBoot).Assembly)));
        Runtime.Store.SetInt("Level", level);
        GameBoot.Install(Runtime);
        Runtime.Audio.UseBackend(Sounds);
        Runtime.Input.AddSource(Keys);
        Runtime.Start(SceneName);
    }

    public GameRuntime Runtime { get; }
    public ClipRecorder Sounds { get; } = new();
    public HeldKeys Keys { get; } = new();
    public Scene Scene => Runtime.Scenes.ActiveScene;

    public void Run(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(dt);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Frame));

    /// <summary>An inactive object: add components and set fields, then activate it.</summary>
    public GameObject Inactive(string name, Vector3 position = default, Transform? parent = null, string tag = "Untagged")
    {
        var go = Scene.CreateObject(name, parent);
        go.SetActive(false);
        go.Tag = tag;
        if (parent is null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        return go;
    }

    public BoxCollider AddBox(GameObject go, Vector3 size, bool trigger, Vector3 center = default)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A static box (a trigger volume when asked), active at once.</summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger, string tag = "Untagged", Transform? parent = null)
    {
        var go = Inactive(name, position, parent, tag);
        AddBox(go, size, trigger);
        go.SetActive(true);
        return go;
    }

    /// <summary>A dynamic box pushed by the test: no gravity unless asked, always awake.</summary>
    public Rigidbody Body(string name, Vector3 position, string tag = "Truck", float size = 2f, bool gravity = false, float mass = 1000f)
    {
        var go = Inactive(name, position, tag: tag);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        rb.canSleep = false;
        AddBox(go, new Vector3(size, size, size), trigger: false);
        go.SetActive(true);
        return rb;
    }

    /// <summary>Pushes <paramref name="body"/> at <paramref name="velocity"/> for <paramref name="frames"/> frames.</summary>
    public void Push(Rigidbody body, Vector3 velocity, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            body.velocity = velocity;
            Run();
        }
    }

    public GameObject Prefab(string path, Vector3 position, float heading = 0f) =>
        Runtime.Prefabs.Instantiate(path, position, MathUtil.FromEuler(0f, heading, 0f));

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    // A content folder of two empty scenes — this one and a stand-in result screen, so that a
    // script ending the level really loads it — beside the game's own prefabs, so that scripts
    // placing prefabs at run time find them.
    private static string Content(string dataDir)
    {
        var root = Path.Combine(dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "build.json"),
            "{ \"format\": 1, \"scenes\": [ { \"name\": \"" + SceneName + "\", \"file\": \"scripts.json\" }, { \"name\": \"Game Over\", \"file\": \"over.json\" } ] }");
        File.WriteAllText(Path.Combine(root, "scenes", "scripts.json"), "{ \"format\": 1, \"name\": \"" + SceneName + "\", \"objects\": [] }");
        File.WriteAllText(Path.Combine(root, "scenes", "over.json"), "{ \"format\": 1, \"name\": \"Game Over\", \"objects\": [] }");
        Directory.CreateSymbolicLink(Path.Combine(root, "prefabs"), new ContentFolder().FullPath("prefabs"));
        return root;
    }

    /// <summary>Keys held down by the test, every frame until released.</summary>
    public sealed class HeldKeys : IInputSource
    {
        public HashSet<KeyCode> Down { get; } = new();

        public void Poll(InputFrame frame)
        {
            foreach (var key in Down) frame.PressKey(key);
        }
    }
}
