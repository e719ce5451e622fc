using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Core;

/// <summary>
/// Loads scenes by name or build index. A load requested during a frame happens after that frame
/// has been drawn: the old scene is discarded (all but the objects kept across loads) and the new
/// one is built, with its creation calls made at once.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private ISceneSource _source;
    private int _pendingIndex = -1;

    internal SceneManager(GameRuntime runtime, ISceneSource source)
    {
        _runtime = runtime;
        _source = source;
        Persistent = new Scene(runtime, "DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene(runtime, "", -1);
    }

    /// <summary>The scene being played. Before the first load, an empty scene with no name.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<string> BuildList => _source.BuildList;

    public int SceneCountInBuildSettings => _source.BuildList.Count;

    /// <summary>True from a load request until the load has happened.</summary>
    public bool IsLoadPending => _pendingIndex >= 0;

    /// <summary>Raised after a new scene has been built and its creation calls made.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised with the build index of a scene about to be built, after the old scene went and
    /// before any object of the new one exists: the moment a run of that scene starts from.
    /// </summary>
    public event Action<int>? SceneLoading;

    public int IndexOf(string name)
    {
        var list = _source.BuildList;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Asks for <paramref name="name"/> to replace the current scene after this frame.</summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _runtime.Log.Error($"Scene '{name}' is not in the build list ({string.Join(", ", _source.BuildList)}); the load is ignored.");
            return;
        }
        _pendingIndex = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _source.BuildList.Count)
        {
            _runtime.Log.Error($"There is no scene at build index {buildIndex} (the build list has {_source.BuildList.Count}); the load is ignored.");
            return;
        }
        _pendingIndex = buildIndex;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Parent is null ? go : null;
        if (root is null)
        {
            _runtime.Log.Warning($"'{go.Path}' is not a root object; only root objects can be kept across loads. Its root is kept instead.");
            var t = go.Transform;
            while (t.Parent is not null) t = t.Parent;
            root = t.GameObject;
        }
        if (root.Scene == Persistent) return;
        root.Scene.DelayedCalls.MoveTree(root, Persistent.DelayedCalls);
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        MoveTo(root, Persistent);
    }

    public GameObject? Find(string name) => ActiveScene.Find(name) ?? Persistent.Find(name);

    public GameObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag) ?? Persistent.FindWithTag(tag);

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        ActiveScene.FindAllWithTag(tag, results);
        Persistent.FindAllWithTag(tag, results);
    }

    internal void ReplaceSource(ISceneSource source) => _source = source;

    /// <summary>Loads a scene now; only the runtime calls this, at the end of a frame or at start-up.</summary>
    internal void LoadNow(int buildIndex)
    {
        _pendingIndex = -1;
        var old = ActiveScene;
        if (old.IsLoaded) Unload(old);
        SceneLoading?.Invoke(buildIndex);

        var scene = new Scene(_runtime, _source.BuildList[buildIndex], buildIndex);
        ActiveScene = scene;
        _runtime.SimulationPaused = false;
        _runtime.Time.ResetLevelTime();
        _source.Build(scene);
        scene.IsLoaded = true;
        _runtime.Trace.Scene(scene.Name, scene.BuildIndex);
        // Over a copy: a creation call may add roots (which come to life by themselves) or move
        // one out to the objects kept across loads, which would make an index loop skip the next.
        var roots = new GameObject[scene.RootObjects.Count];
        for (var i = 0; i < roots.Length; i++) roots[i] = scene.RootObjects[i];
        foreach (var root in roots)
        {
            if (!root.IsLive) _runtime.Lifecycle.BringToLife(root);
        }
        SceneLoaded?.Invoke(scene);
    }

    internal bool ApplyPendingLoad()
    {
        if (_pendingIndex < 0) return false;
        LoadNow(_pendingIndex);
        return true;
    }

    internal void Unload(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = roots.Count - 1; i >= 0; i--) _runtime.Lifecycle.DestroyNow(roots[i]);
        scene.DelayedCalls.Clear();
        scene.IsLoaded = false;
        _runtime.Lifecycle.ForgetQueued(scene);
        _runtime.RaiseSceneUnloaded(scene);
    }

    private static void MoveTo(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.Children) MoveTo(child.GameObject, scene);
    }
}
