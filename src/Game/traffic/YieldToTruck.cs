using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Traffic;

/// <summary>
/// Holds a traffic driver (a straight-ahead <see cref="Taffic"/> or a ray-braking
/// <see cref="WayPointsCSharp"/> on the same object) while the player's truck stands close ahead of
/// it, so it waits instead of shoving the truck down the street. The ray-braking driver's own rays
/// are short and let go when its left one is clear, so a car coming round a corner behind a truck
/// that stands in its lane drove into it. Three short
/// rays along its nose, middle and either side, on every layer (the truck's hull lies on the one
/// ordinary rays skip); the truck is known by its body's tag.
/// </summary>
public sealed class YieldToTruck : Component
{
    public const string TruckTag = "Truck";

    /// <summary>How far ahead of its origin it looks, metres.</summary>
    public float distance = 8f;
    /// <summary>The outer rays run this far either side of its middle, metres.</summary>
    public float halfWidth = 0.8f;
    /// <summary>Height of the rays above its origin, metres.</summary>
    public float height = 0.6f;
    /// <summary>The way must be clear this long before it drives on, seconds: no stop-and-go on the truck's heels.</summary>
    public float releaseSeconds = 0.5f;

    private Component? _mover;
    private float _clearFor;

    /// <summary>True while the truck holds it up.</summary>
    public bool Yielding { get; private set; }

    protected override void Start() => _mover = (Component?)GetComponent<Taffic>() ?? GetComponent<WayPointsCSharp>();

    protected override void Update()
    {
        if (_mover is null) return;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) return;
        forward = Vector3.Normalize(forward);
        var side = new Vector3(forward.Z, 0f, -forward.X) * halfWidth;
        var origin = Transform.Position + new Vector3(0f, height, 0f);
        var blocked = false;
        for (var i = -1; i <= 1 && !blocked; i++)
        {
            if (Physics.Raycast(origin + side * i, forward, out var hit, distance, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore))
            {
                blocked = hit.Rigidbody is { } body && body.CompareTag(TruckTag);
            }
        }
        if (blocked)
        {
            _clearFor = 0f;
            Yielding = true;
        }
        else if (Yielding)
        {
            _clearFor += Time.DeltaTime;
            if (_clearFor >= releaseSeconds) Yielding = false;
        }
        _mover.Enabled = !Yielding;
    }
}
