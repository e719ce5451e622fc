using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// A stop the truck has to stand still in: once a body tagged <see cref="bodyTag"/> has stayed in
/// this object's trigger volume below <see cref="maxSpeedKmh"/> for <see cref="holdSeconds"/>,
/// <see cref="onStopped"/> is raised with this object as the sender. A level wires it to the
/// HUD's progress bar (<c>showProgressBar</c> with the stop itself), the station's board, and —
/// for stops that do not move the waypoint chain by themselves — the chain's next step.
///
/// Rolling through does nothing, the wait holds while the truck is frozen (kinematic, as the
/// pause leaves it), and a truck that leaves and comes back starts its wait again.
/// </summary>
public sealed class StopVolumeEvent : Component
{
    public const float DefaultMaxSpeedKmh = 1f;
    public const float DefaultHoldSeconds = 0.5f;

    /// <summary>Tag of the rigid body that counts (the player's truck).</summary>
    public string bodyTag = "Truck";
    /// <summary>Below this speed the body counts as standing still, km/h.</summary>
    public float maxSpeedKmh = DefaultMaxSpeedKmh;
    /// <summary>How long it must stand still, seconds of level time.</summary>
    public float holdSeconds = DefaultHoldSeconds;
    /// <summary>Raise the event only the first time (true), or again after the body has left and come back.</summary>
    public bool once = true;
    /// <summary>What happens once the body stands still here.</summary>
    public SceneEvent onStopped = new();

    private Rigidbody? _body;
    private float _still;
    private bool _fired;

    /// <summary>The body inside the volume now, if any.</summary>
    public Rigidbody? Occupant => _body;

    /// <summary>Seconds the occupant has stood still so far.</summary>
    public float StillSeconds => _still;

    /// <summary>The event has been raised (and, with <see cref="once"/>, will not be again).</summary>
    public bool HasFired => _fired;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null || !body.CompareTag(bodyTag)) return;
        _body = body;
        _still = 0f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.AttachedRigidbody is not { } body || body != _body) return;
        _body = null;
        _still = 0f;
        if (!once) _fired = false;
    }

    protected override void OnDisable()
    {
        // A stop switched off forgets who stood in it; its exit is not reported to a disabled component.
        _body = null;
        _still = 0f;
    }

    protected override void Update()
    {
        if (_fired || _body is null) return;
        if (!_body.IsActiveAndEnabled)
        {
            _body = null;
            _still = 0f;
            return;
        }
        // A truck frozen by the pause is not waiting at the stop.
        if (_body.isKinematic) return;
        if (_body.velocity.Length() * 3.6f < maxSpeedKmh) _still += Time.DeltaTime;
        else _still = 0f;
        if (_still < holdSeconds) return;
        _fired = true;
        onStopped.Invoke(GameObject);
    }
}
