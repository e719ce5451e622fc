using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Finds an active object by tag, every frame if need be, without allocating: the object found
/// last time is kept while it is still active and still carries the tag, and only then is the
/// scene walked again (the current scene first, then the objects kept across loads), by index.
/// </summary>
internal sealed class TaggedObjectFinder
{
    private readonly string _tag;
    private GameObject? _last;

    public TaggedObjectFinder(string tag) { _tag = tag; }

    public GameObject? Find(GameRuntime runtime)
    {
        if (_last is { IsDestroyed: false, ActiveInHierarchy: true } kept && kept.CompareTag(_tag)) return kept;
        _last = Search(runtime.Scenes.ActiveScene) ?? Search(runtime.Scenes.Persistent);
        return _last;
    }

    private GameObject? Search(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = Search(roots[i]);
            if (found is not null) return found;
        }
        return null;
    }

    private GameObject? Search(GameObject go)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.CompareTag(_tag)) return go;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = Search(t.GetChild(i).GameObject);
            if (found is not null) return found;
        }
        return null;
    }
}
