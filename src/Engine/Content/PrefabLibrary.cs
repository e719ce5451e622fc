using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Content;

/// <summary>
/// Makes objects from prefab files while the game runs (traffic cars, rings, dialog buttons).
/// An instance is built completely — components, fields, references — before it comes to life,
/// so its Awake sees every field the file sets. Reached as <c>Runtime.Prefabs</c>.
/// </summary>
public sealed class PrefabLibrary
{
    private readonly GameRuntime _runtime;
    private readonly SceneLoader? _loader;

    /// <param name="runtime">The runtime the instances are built into.</param>
    /// <param name="loader">Reads the prefab files; null for a runtime whose scenes are not files.</param>
    public PrefabLibrary(GameRuntime runtime, SceneLoader? loader)
    {
        _runtime = runtime;
        _loader = loader;
    }

    public bool Available => _loader is not null;

    /// <summary>Makes the prefab at <paramref name="path"/> ("prefabs/ring.json") under <paramref name="parent"/>, as the file places it.</summary>
    public GameObject Instantiate(string path, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? _runtime.Scenes.ActiveScene;
        var root = Loader.BuildPrefab(scene, path, parent);
        Awaken(root, scene);
        return root;
    }

    /// <summary>Makes the prefab with its root at a world position and rotation, under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? _runtime.Scenes.ActiveScene;
        var root = Loader.BuildPrefab(scene, path, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        Awaken(root, scene);
        return root;
    }

    private SceneLoader Loader => _loader ?? throw new InvalidOperationException(
        "This runtime's scenes do not come from files, so it has no prefabs; make it with a FileSceneSource.");

    private void Awaken(GameObject root, Scene scene)
    {
        // Under a parent that is not live yet (a scene still being built) it wakes with the parent.
        var parent = root.Transform.Parent;
        var live = parent is null ? scene.IsLoaded : parent.GameObject.IsLive;
        if (live) _runtime.Lifecycle.BringToLife(root);
    }
}
