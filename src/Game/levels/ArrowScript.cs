using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// A direction arrow that leads through a tour of ten checkpoints in order: the first ten
/// children of <see cref="targetObjects"/>. It looks at the current one; driving into a
/// checkpoint tagged "Target" switches it off and moves on to the next, and after the tenth back
/// to the first. The arrow that turns may be a part of its own (<see cref="pointer"/>): the
/// object with the volume then stays level, so the volume keeps its height while the arrow tips
/// towards a checkpoint close by.
/// </summary>
public sealed class ArrowScript : Component
{
    public const string TargetTag = "Target";
    public const int TourLength = 10;

    /// <summary>Parent of the checkpoints, in tour order.</summary>
    public GameObject? targetObjects;
    /// <summary>The checkpoints, made at scene start from the children of <see cref="targetObjects"/>.</summary>
    public GameObject?[] waypoints = Array.Empty<GameObject?>();
    /// <summary>The part that turns to the checkpoint; the object itself when unset.</summary>
    public GameObject? pointer;
    private GameObject? _waypoint;
    private int _wPindexPointer;

    /// <summary>Slot of the checkpoint the arrow points at.</summary>
    public int Index => _wPindexPointer;

    /// <summary>The checkpoint the arrow points at now, or null.</summary>
    public GameObject? Waypoint => _waypoint;

    protected override void Start()
    {
        waypoints = new GameObject?[TourLength];
        var parent = targetObjects?.Transform;
        // A shorter tour leaves its last slots empty; the arrow then holds still on those.
        var n = parent is null ? 0 : Math.Min(TourLength, parent.ChildCount);
        for (var i = 0; i < n; i++) waypoints[i] = parent!.GetChild(i).GameObject;
        _wPindexPointer = 0;
    }

    protected override void Update()
    {
        _waypoint = waypoints[_wPindexPointer];
        if (_waypoint is not null) (pointer ?? GameObject).Transform.LookAt(_waypoint.Transform.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(TargetTag)) return;
        go.SetActive(false);
        _wPindexPointer++;
        if (_wPindexPointer >= waypoints.Length) _wPindexPointer = 0;
    }
}
