using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The town's moving vehicles a driver gives way to (traffic and police), each with its size and
/// the velocity it showed over the last frame: they are moved by their transforms, so their bodies
/// carry no velocity of their own. A jump too fast for any car (a loop putting a car back at its
/// start) counts as standing still for that frame.
/// </summary>
internal sealed class TrafficWatch
{
    public const string TrafficTag = "Traffic";
    public const string PoliceTag = "policecar";

    // Faster than any car in town, m/s: a jump, not a drive.
    private const float JumpSpeed = 30f;

    private readonly List<GameObject> _vehicles = new(64);
    private readonly List<float> _halfLength = new(64);
    private readonly List<float> _radius = new(64);
    private readonly List<Vector3> _last = new(64);
    private readonly List<Vector3> _velocity = new(64);
    private readonly List<bool> _seen = new(64);

    public int Count => _vehicles.Count;

    /// <summary>Watches <paramref name="go"/> when it is a traffic or police car; its root box gives its size.</summary>
    public void Consider(GameObject go)
    {
        if (!go.CompareTag(TrafficTag) && !go.CompareTag(PoliceTag)) return;
        var box = go.GetComponent<BoxCollider>();
        var size = box?.size ?? new Vector3(1.8f, 1.2f, 4.4f);
        var radius = 0.5f * MathF.Min(size.X, size.Z);
        _vehicles.Add(go);
        _radius.Add(radius);
        // The vehicle as a capsule: a segment along its length, rounded by half its width.
        _halfLength.Add(MathF.Max(0f, 0.5f * size.Z - radius));
        _last.Add(go.Transform.Position);
        _velocity.Add(Vector3.Zero);
        _seen.Add(false);
    }

    /// <summary>Updates every vehicle's velocity from where it was last frame.</summary>
    public void Track(float deltaTime)
    {
        for (var i = 0; i < _vehicles.Count; i++)
        {
            var go = _vehicles[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                _seen[i] = false;
                _velocity[i] = Vector3.Zero;
                continue;
            }
            var position = go.Transform.Position;
            var velocity = Vector3.Zero;
            if (_seen[i] && deltaTime > 1e-5f)
            {
                velocity = (position - _last[i]) / deltaTime;
                velocity.Y = 0f;
                if (velocity.LengthSquared() > JumpSpeed * JumpSpeed) velocity = Vector3.Zero;
            }
            _velocity[i] = velocity;
            _last[i] = position;
            _seen[i] = true;
        }
    }

    /// <summary>Vehicle <paramref name="i"/>, when it is in play: where it is, how it moves, which way its length lies, its capsule.</summary>
    public bool TryGet(int i, out Vector3 position, out Vector3 velocity, out Vector3 heading, out float halfLength, out float radius)
    {
        var go = _vehicles[i];
        position = _last[i];
        velocity = _velocity[i];
        halfLength = _halfLength[i];
        radius = _radius[i];
        heading = Vector3.UnitZ;
        if (!_seen[i] || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var forward = go.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f) heading = Vector3.Normalize(forward);
        return true;
    }
}
