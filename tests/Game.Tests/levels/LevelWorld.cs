using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// A headless runtime with one empty scene that a level test fills in code: the store's "Level"
/// set before anything wakes, objects built inactive so their fields are set first, static
/// boxes and trigger volumes, plain bodies to push through them, and the game's real trucks.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-levels-").FullName;
    private PrefabLibrary? _prefabs;

    public LevelWorld(int level = 1, int platform = 11, int width = 1280, int height = 720)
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
        Runtime.Start();
    }

    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.Scenes.ActiveScene;

    public void Run(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(dt);
    }

    /// <summary>An inactive object: set its components' fields, then <see cref="GameObject.SetActive"/>.</summary>
    public GameObject Inactive(string name, Vector3 position = default, Transform? parent = null, string tag = "Untagged")
    {
        var go = Scene.CreateObject(name, parent);
        go.SetActive(false);
        go.Tag = tag;
        if (parent is null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>An active empty object.</summary>
    public GameObject Empty(string name, Vector3 position = default, Transform? parent = null, string tag = "Untagged", bool active = true)
    {
        var go = Inactive(name, position, parent, tag);
        go.SetActive(active);
        return go;
    }

    /// <summary>A static box collider (a trigger when asked), added to an object that stays as it is.</summary>
    public BoxCollider AddBox(GameObject go, Vector3 size, bool trigger, Vector3 center = default)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A flat road tagged "Street" whose top is at y = 0.</summary>
    public GameObject Ground(float size = 400f)
    {
        var go = Inactive("Ground", new Vector3(0f, -0.5f, 0f), tag: "Street");
        AddBox(go, new Vector3(size, 1f, size), trigger: false);
        go.SetActive(true);
        return go;
    }

    /// <summary>A dynamic box with no gravity, for pushing through volumes at a set velocity.</summary>
    public Rigidbody Body(string name, Vector3 position, string tag = "Truck", float size = 2f)
    {
        var go = Inactive(name, position, tag: tag);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.useGravity = false;
        rb.canSleep = false;
        AddBox(go, new Vector3(size, size, size), trigger: false);
        go.SetActive(true);
        return rb;
    }

    /// <summary>A truck of the game from its prefab, its origin at <paramref name="position"/>.</summary>
    public GameObject Truck(Vector3 position, float heading = 0f, string prefab = "prefabs/truck1.json")
    {
        _prefabs ??= new PrefabLibrary(Runtime, new SceneLoader(new ContentFolder(), new ComponentTypeRegistry(typeof(GameBoot).Assembly)));
        return _prefabs.Instantiate(prefab, position, MathUtil.FromEuler(0f, heading, 0f));
    }

    /// <summary>An instance of a prefab of the game under <paramref name="parent"/>, placed as the file places it.</summary>
    public GameObject Prefab(string prefab, Transform? parent = null)
    {
        _prefabs ??= new PrefabLibrary(Runtime, new SceneLoader(new ContentFolder(), new ComponentTypeRegistry(typeof(GameBoot).Assembly)));
        return _prefabs.Instantiate(prefab, parent);
    }

    /// <summary>
    /// A level controller on "Levels" with <paramref name="levelCount"/> level objects; the level
    /// in the store gets the stops given (name, tag, active) after its "StartPosition", the
    /// others one stop each.
    /// </summary>
    public LevelController Levels(int levelCount, int level, params (string Name, string Tag, bool Active)[] stops)
    {
        var root = Inactive("Levels");
        for (var n = 1; n <= levelCount; n++)
        {
            var levelObject = Scene.CreateObject("Level " + n, root.Transform);
            Scene.CreateObject(LevelController.StartPositionName, levelObject.Transform);
            var own = n == level ? stops : new[] { ("Stop", "endPosition", true) };
            foreach (var (name, tag, active) in own)
            {
                var stop = Scene.CreateObject(name, levelObject.Transform);
                stop.Tag = tag;
                stop.SetActive(active);
            }
        }
        var controller = root.AddComponent<LevelController>();
        root.SetActive(true);
        return controller;
    }

    /// <summary>The HUD's stand-in, on an object named "Hud Camera".</summary>
    public HudStub Hud()
    {
        var go = Inactive("Hud Camera");
        var hud = go.AddComponent<HudStub>();
        go.SetActive(true);
        return hud;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private sealed class EmptyScenes : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Levels" };

        public void Build(Scene scene) { }
    }
}

/// <summary>Stands in for the HUD controller: notes every operation the level's objects ask of it.</summary>
public sealed class HudStub : Component
{
    public List<string> Calls { get; } = new();
    public List<GameObject?> ProgressBarStops { get; } = new();

    public void showProgressBar(GameObject? hit)
    {
        Calls.Add(nameof(showProgressBar));
        ProgressBarStops.Add(hit);
    }

    public void playRingCollectionSound() => Calls.Add(nameof(playRingCollectionSound));
    public void consumeLife() => Calls.Add(nameof(consumeLife));
    public void showGasStationDialog() => Calls.Add(nameof(showGasStationDialog));
    public void showLoadingDialog() => Calls.Add(nameof(showLoadingDialog));
}
