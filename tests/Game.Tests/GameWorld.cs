using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests;

/// <summary>
/// A headless game over one empty scene that a test fills in code: the game's boot installed, the
/// store's "Level" set before anything wakes, the game's real prefabs at hand, and objects built
/// inactive so that their components' fields are set before they wake.
/// </summary>
public abstract class GameWorld : HeadlessWorld
{
    private PrefabLibrary? _prefabs;

    protected GameWorld(string scene, int level, int platform, int width, int height)
        : base(CodeScenes.Empty(scene), new WorldSetup
        {
            Platform = platform, Width = width, Height = height, Install = GameBoot.Install, Level = level,
        })
    {
    }

    /// <summary>A game world over <paramref name="scenes"/> of the test's own; the game's boot is installed unless the setup says otherwise.</summary>
    protected GameWorld(ISceneSource scenes, WorldSetup setup)
        : base(scenes, setup.Install is null ? setup with { Install = GameBoot.Install } : setup)
    {
    }

    private PrefabLibrary Prefabs =>
        _prefabs ??= new PrefabLibrary(Runtime, new SceneLoader(new ContentFolder(), new ComponentTypeRegistry(typeof(GameBoot).Assembly)));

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

    /// <summary>A truck of the game from its prefab, its origin at <paramref name="position"/>.</summary>
    public GameObject Truck(Vector3 position, float heading = 0f, string prefab = "prefabs/truck1.json")
    {
        return Prefabs.Instantiate(prefab, position, MathUtil.FromEuler(0f, heading, 0f));
    }

    /// <summary>An instance of a prefab of the game under <paramref name="parent"/>, placed as the file places it.</summary>
    public GameObject Prefab(string prefab, Transform? parent = null)
    {
        return Prefabs.Instantiate(prefab, parent);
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

    /// <summary>A static box collider (a trigger when asked), added to an object that stays as it is.</summary>
    public BoxCollider AddBox(GameObject go, Vector3 size, bool trigger, Vector3 center = default)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        box.isTrigger = trigger;
        return box;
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
}
