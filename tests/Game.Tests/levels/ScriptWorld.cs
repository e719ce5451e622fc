using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// A headless runtime for the small trigger and collision scripts: one empty scene filled in code,
/// with "Game Over" in the build list so that a script ending the level really loads it, keys the
/// test holds down, every started sound written down, and the game's prefabs at hand.
/// </summary>
public sealed class ScriptWorld : GameWorld
{
    public const float Frame = 1f / 60f;
    public const string TestScene = "Scripts";

    private readonly TempFolder _content;

    public ScriptWorld(int level = 0) : this(new TempFolder("cargotown-scripts-"), new ClipRecorder(), level)
    {
    }

    private ScriptWorld(TempFolder content, ClipRecorder sounds, int level)
        : base(new FileSceneSource(Content(content.Path), new ComponentTypeRegistry(typeof(GameBoot).Assembly)), new WorldSetup
        {
            Level = level, Scene = TestScene, BeforeStart = runtime => runtime.Audio.UseBackend(sounds),
        })
    {
        _content = content;
        Sounds = sounds;
    }

    public ClipRecorder Sounds { get; }

    /// <summary>A static box (a trigger volume when asked), active at once.</summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger, string tag = "Untagged", Transform? parent = null)
    {
        var go = Inactive(name, position, parent, tag);
        AddBox(go, size, trigger);
        go.SetActive(true);
        return go;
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

    public override void Dispose()
    {
        base.Dispose();
        _content.Dispose();
    }

    // A content folder of two empty scenes — this one and a stand-in result screen, so that a
    // script ending the level really loads it — beside the game's own prefabs, so that scripts
    // placing prefabs at run time find them.
    private static string Content(string folder)
    {
        var root = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "build.json"),
            "{ \"format\": 1, \"scenes\": [ { \"name\": \"" + TestScene + "\", \"file\": \"scripts.json\" }, { \"name\": \"Game Over\", \"file\": \"over.json\" } ] }");
        File.WriteAllText(Path.Combine(root, "scenes", "scripts.json"), "{ \"format\": 1, \"name\": \"" + TestScene + "\", \"objects\": [] }");
        File.WriteAllText(Path.Combine(root, "scenes", "over.json"), "{ \"format\": 1, \"name\": \"Game Over\", \"objects\": [] }");
        Directory.CreateSymbolicLink(Path.Combine(root, "prefabs"), new ContentFolder().FullPath("prefabs"));
        return root;
    }


}
