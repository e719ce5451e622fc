using CargoTown.Engine.Core;

namespace CargoTown.Game.Traffic;

/// <summary>A path laid out as child markers; followers steer through them in hierarchy order.</summary>
public sealed class PathWay : Component
{
    public GameObject?[] nodes = Array.Empty<GameObject?>();
    public bool isCircular;

    private readonly List<GameObject> _collect = new();

    // Rebuilt at start so the designer only has to arrange children; a hand-filled list is ignored.
    protected override void Awake()
    {
        _collect.Clear();
        Gather(Transform);
        nodes = _collect.ToArray();
        _collect.Clear();
    }

    private void Gather(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            // ActiveSelf along the walk: during the path's own wake-up its children's hierarchy flags may
            // not be settled yet, and every ancestor on this walk has already passed the same test.
            if (!child.GameObject.ActiveSelf) continue;
            _collect.Add(child.GameObject);
            Gather(child);
        }
    }
}
