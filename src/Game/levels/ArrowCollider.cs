using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// Keeps track of a list of checkpoints taken in order: only the current one counts when it is
/// entered; it is switched off and the next becomes current, back to the first after the last.
/// </summary>
public sealed class ArrowCollider : Component
{
    /// <summary>Parent whose children <see cref="loadTargets"/> copies into the list.</summary>
    public GameObject? targetObjects;
    /// <summary>The checkpoints in order (scene-set).</summary>
    public GameObject?[] waypoints = Array.Empty<GameObject?>();
    /// <summary>The checkpoint to reach next.</summary>
    public GameObject? waypoint;
    private int _wPindexPointer;

    /// <summary>Slot of <see cref="waypoint"/> in the list.</summary>
    public int Index => _wPindexPointer;

    protected override void Start()
    {
        _wPindexPointer = 0;
        waypoint = waypoints.Length > 0 ? waypoints[0] : null;
    }

    /// <summary>Fills every slot of the list with the child of <see cref="targetObjects"/> of the same index.</summary>
    public void loadTargets()
    {
        if (targetObjects is null) return;
        var parent = targetObjects.Transform;
        for (var i = 0; i < waypoints.Length; i++) waypoints[i] = i < parent.ChildCount ? parent.GetChild(i).GameObject : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (waypoint is null || other.GameObject != waypoint) return;
        waypoint.SetActive(false);
        _wPindexPointer++;
        if (_wPindexPointer >= waypoints.Length) _wPindexPointer = 0;
        waypoint = waypoints[_wPindexPointer];
    }
}
