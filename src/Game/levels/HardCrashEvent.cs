using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// On the player's truck: a hard crash — into a wall, a building, a lamp post, traffic — raises
/// <see cref="onCrash"/> (a level wires the HUD's <c>consumeLife</c> to it). Two things count as
/// one: a reported contact that closed faster than <see cref="minSpeedKmh"/> along its normal,
/// and the truck losing that much speed across the ground from one frame to the next (an impact
/// the physics resolves within its step can leave no contact behind to report). Scrapes, landing
/// on the road, braking and the tags in <see cref="ignoreTags"/> never count, a frozen (kinematic)
/// truck is left alone, and one impact is one crash: after each the event rests for
/// <see cref="rearmSeconds"/>.
/// </summary>
public sealed class HardCrashEvent : Component
{
    public const float DefaultMinSpeedKmh = 18f;

    /// <summary>Closing speed of a contact, or speed lost within a frame, from which it is a crash, km/h.</summary>
    public float minSpeedKmh = DefaultMinSpeedKmh;
    /// <summary>Tags of what the truck drives on (and hurdles, which only shake the phone).</summary>
    public string[] ignoreTags = { "Street", "Floor", "Grass", "Hardle" };
    /// <summary>Quiet time after a crash, seconds: one impact is one crash.</summary>
    public float rearmSeconds = 1f;
    /// <summary>What happens on a hard crash; the sender is the truck.</summary>
    public SceneEvent onCrash = new();

    private Rigidbody? _body;
    private Vector3 _lastVelocity;
    private bool _hasLast;
    private float _quiet;

    /// <summary>Hard crashes so far.</summary>
    public int CrashCount { get; private set; }

    /// <summary>Where the last crash touched, world metres: the contact, or what the truck ran into ahead of it.</summary>
    public Vector3 LastContactPoint { get; private set; }

    /// <summary>Which way the last crash pushed the truck back, a unit vector (zero when unknown).</summary>
    public Vector3 LastContactNormal { get; private set; }

    /// <summary>How hard the last crash was: the closing speed or the speed lost, km/h.</summary>
    public float LastImpactKmh { get; private set; }

    /// <summary>How fast the two closed along the normal, km/h (0 when they were parting).</summary>
    public static float ClosingSpeedKmh(Vector3 relativeVelocity, Vector3 normal) =>
        MathF.Max(0f, -Vector3.Dot(relativeVelocity, normal)) * 3.6f;

    /// <summary>Speed across the ground lost or gained between two velocities, km/h; climbing and falling do not count.</summary>
    public static float GroundSpeedChangeKmh(Vector3 before, Vector3 after) =>
        new Vector2(after.X - before.X, after.Z - before.Z).Length() * 3.6f;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void OnEnable() => _hasLast = false;

    protected override void Update()
    {
        if (_quiet > 0f) _quiet -= Time.DeltaTime;
        if (_body is null) return;
        if (_body.isKinematic)
        {
            _hasLast = false;
            return;
        }
        var velocity = _body.velocity;
        if (_hasLast)
        {
            var lost = GroundSpeedChangeKmh(_lastVelocity, velocity);
            if (lost >= minSpeedKmh && !StoppedByIgnored(_lastVelocity, out var point, out var normal)) Crash(point, normal, lost);
        }
        _lastVelocity = velocity;
        _hasLast = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        for (var i = 0; i < ignoreTags.Length; i++)
        {
            if (other.CompareTag(ignoreTags[i])) return;
        }
        var closing = ClosingSpeedKmh(collision.RelativeVelocity, collision.ContactNormal);
        if (closing >= minSpeedKmh) Crash(collision.ContactPoint, collision.ContactNormal, closing);
    }

    // What stopped the truck, looked for ahead of it along the way it was going: on the middle and
    // at both sides, at the height of its centre of mass. An ignored tag there means it was no
    // crash; nothing found still is one (something low or thin). Where it struck is the point the
    // probe met, or the truck's nose when nothing was found.
    private bool StoppedByIgnored(Vector3 wasGoing, out Vector3 point, out Vector3 normal)
    {
        point = Transform.Position;
        normal = Vector3.Zero;
        var across = new Vector3(wasGoing.X, 0f, wasGoing.Z);
        var speed = across.Length();
        if (speed < 1e-3f || _body is null) return false;
        var direction = across / speed;
        var side = new Vector3(direction.Z, 0f, -direction.X) * ProbeHalfWidth;
        var origin = _body.WorldCenterOfMass;
        point = origin + direction * (ProbeLength * 0.5f);
        normal = -direction;
        var length = ProbeLength + speed * Time.DeltaTime;
        for (var i = -1; i <= 1; i++)
        {
            if (!Physics.Raycast(origin + side * i, direction, out var hit, length, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) continue;
            point = hit.Point;
            normal = hit.Normal;
            var tag = hit.GameObject;
            for (var t = 0; t < ignoreTags.Length; t++)
            {
                if (tag.CompareTag(ignoreTags[t])) return true;
            }
            return false;
        }
        return false;
    }

    // Half the truck's width and a little more than half its length, metres.
    private const float ProbeHalfWidth = 0.9f;
    private const float ProbeLength = 4f;

    private void Crash(Vector3 point, Vector3 normal, float kmh)
    {
        if (_quiet > 0f) return;
        _quiet = rearmSeconds;
        LastContactPoint = point;
        LastContactNormal = normal;
        LastImpactKmh = kmh;
        CrashCount++;
        onCrash.Invoke(GameObject);
    }
}
