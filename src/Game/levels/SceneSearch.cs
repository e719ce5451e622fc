using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels;

/// <summary>Look-ups the engine's "find" (active objects only) cannot make.</summary>
public static class SceneSearch
{
    /// <summary>The first object tagged <paramref name="tag"/> in scene order, active or not.</summary>
    public static GameObject? FindWithTagIncludingInactive(Scene scene, string tag)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i].Transform, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string tag)
    {
        if (t.GameObject.CompareTag(tag)) return t.GameObject;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i], tag);
            if (found is not null) return found;
        }
        return null;
    }
}
