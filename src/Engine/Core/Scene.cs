using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Core;

/// <summary>
/// One loaded scene: its root objects in file order, its delayed calls, and its name and build
/// index. The objects kept across loads live in a scene of their own that is never unloaded.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(GameRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameRuntime Runtime { get; }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for a scene that is not in it.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public DelayedCalls DelayedCalls { get; } = new();

    /// <summary>Settings of the scene file that are not objects (sky, fog, ambient light).</summary>
    public SceneEnvironment Environment { get; set; } = new();

    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// Makes a new, empty, active object at the root of this scene (or under <paramref name="parent"/>).
    /// In a live scene it comes to life at once; add its components right after.
    /// </summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is null) _roots.Add(go);
        else
        {
            go.Transform.SetParent(parent, keepWorld: false);
        }
        if (IsLoaded) Runtime.Lifecycle.BringToLife(go);
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    /// <summary>Depth-first walk over every object, parents before children, in scene order.</summary>
    public void Walk(Action<GameObject> visit)
    {
        // Copy the root list: a visitor may create objects.
        var roots = _roots.ToArray();
        foreach (var root in roots) WalkFrom(root, visit);
    }

    private static void WalkFrom(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) WalkFrom(children[i].GameObject, visit);
    }

    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindTagIn(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var root in _roots) CollectTag(root, tag, results);
    }

    /// <summary>Resolves "A/B/C" from the scene root by object names.</summary>
    public GameObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != first) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => $"Scene '{Name}' (build index {BuildIndex})";

    // Finding by name or tag sees only active objects, as a designer expects of "find".
    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.Children)
        {
            var found = FindIn(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var child in go.Transform.Children)
        {
            var found = FindTagIn(child.GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.CompareTag(tag)) results.Add(go);
        foreach (var child in go.Transform.Children) CollectTag(child.GameObject, tag, results);
    }
}
