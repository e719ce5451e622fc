using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// What the autopilot must not drive into, measured each frame from the truck: a vehicle straight
/// ahead and the wall or building beyond it, the room behind the tail, and the traffic that will
/// cross or come into its way along the route. Rays at bumper height for the first two; for the
/// traffic, the town's cars watched from frame to frame (<see cref="TrafficWatch"/>) and both they
/// and the truck taken on as capsules.
/// </summary>
internal sealed class AutopilotHazards
{
    private readonly AutopilotTuning _tuning;
    private readonly TrafficWatch _traffic = new();
    private readonly List<RaycastHit> _hits = new(16);
    private readonly Vector3[] _predicted;
    private readonly Vector3[] _predictedHeading;
    private readonly float[] _predictedAlong;

    public AutopilotHazards(AutopilotTuning tuning)
    {
        _tuning = tuning;
        _predicted = new Vector3[tuning.PredictSteps + 1];
        _predictedHeading = new Vector3[tuning.PredictSteps + 1];
        _predictedAlong = new float[tuning.PredictSteps + 1];
    }

    /// <summary>Watches <paramref name="go"/> from now on when it is a traffic or police car.</summary>
    public void Consider(GameObject go) => _traffic.Consider(go);

    /// <summary>Follows the watched cars over the frame just gone.</summary>
    public void Track(float deltaTime) => _traffic.Track(deltaTime);

    /// <summary>
    /// Distance from the truck's origin to the nearest vehicle (a solid collider on a rigid body
    /// other than <paramref name="own"/>) straight ahead within braking reach, metres; +∞ for none;
    /// and in <paramref name="wall"/> the distance to the nearest wall or building the same way.
    /// Three rays at bumper height: the middle of the truck and either side.
    /// </summary>
    public float VehicleAhead(PhysicsWorld physics, Rigidbody? own, Vector3 position, Vector3 forward, float speed, out float wall)
    {
        var t = _tuning;
        wall = float.PositiveInfinity;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        forward = Vector3.Normalize(forward);
        var v = MathF.Max(0f, speed);
        var reach = t.HoldGap + v * v / (2f * t.HoldBraking) + t.AheadBeyond;
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var nearest = float.PositiveInfinity;
        for (var k = -1; k <= 1; k++)
        {
            var origin = position + new Vector3(0f, t.BumperHeight, 0f) + side * (t.RaySpread * k);
            physics.RaycastAll(origin, forward, _hits, reach, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < _hits.Count; i++)
            {
                var body = _hits[i].Collider.AttachedRigidbody;
                if (body is not null && body == own) continue;
                // A wall or building first: whatever is behind it is on another street.
                if (body is not null) nearest = MathF.Min(nearest, _hits[i].Distance);
                else wall = MathF.Min(wall, _hits[i].Distance);
                break;
            }
        }
        return nearest;
    }

    /// <summary>
    /// Room behind the truck's tail before anything solid (not <paramref name="own"/>), metres,
    /// looked for as far as <paramref name="reach"/>; +∞ for none. Three rays at bumper height.
    /// </summary>
    public float RoomBehind(PhysicsWorld physics, Rigidbody? own, Vector3 position, Vector3 forward, float reach)
    {
        var t = _tuning;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        var back = -Vector3.Normalize(forward);
        var side = new Vector3(back.Z, 0f, -back.X);
        var nearest = float.PositiveInfinity;
        for (var k = -1; k <= 1; k++)
        {
            var origin = position + new Vector3(0f, t.BumperHeight, 0f) + side * (t.RaySpread * k);
            physics.RaycastAll(origin, back, _hits, reach + t.TailMetres, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < _hits.Count; i++)
            {
                var body = _hits[i].Collider.AttachedRigidbody;
                if (body is not null && body == own) continue;
                nearest = MathF.Min(nearest, _hits[i].Distance - t.TailMetres);
                break;
            }
        }
        return nearest;
    }

    /// <summary>
    /// How far the truck can go along <paramref name="route"/> before it would meet a traffic or
    /// police car that crosses or comes into its way, metres; +∞ for none. The truck is taken on
    /// along the path at its speed (at least a slow start), every car straight on at the velocity it
    /// shows, and both as capsules; a meeting counts only where the car is ahead of the truck's
    /// middle then (one closing from behind is for that car to give way to).
    /// <paramref name="standing"/> says the car met stands still (it may be waiting for the truck).
    /// </summary>
    public float TrafficConflict(GuidanceRoute route, Vector3 position, Vector3 forward, float speed, out bool standing)
    {
        var t = _tuning;
        standing = false;
        if (_traffic.Count == 0) return float.PositiveInfinity;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        forward = Vector3.Normalize(forward);

        var steps = t.PredictSteps;
        var v = MathF.Max(speed, t.PredictMinSpeed);
        _predicted[0] = position;
        _predictedHeading[0] = forward;
        _predictedAlong[0] = 0f;
        for (var k = 1; k <= steps; k++)
        {
            var along = v * k * t.PredictStep;
            var p = route.PointAhead(position, along);
            p.Y = position.Y;
            var step = p - _predicted[k - 1];
            step.Y = 0f;
            var length = step.Length();
            _predicted[k] = p;
            _predictedHeading[k] = length > 0.05f ? step / length : _predictedHeading[k - 1];
            // The path may end sooner (the goal): the truck stops there.
            _predictedAlong[k] = _predictedAlong[k - 1] + length;
        }

        var range = v * t.PredictStep * steps + t.PredictRangeBeyond;
        var movingSquared = t.StandSpeed * t.StandSpeed;
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < _traffic.Count; i++)
        {
            if (!_traffic.TryGet(i, out var car, out var velocity, out var heading, out var halfLength, out var radius)) continue;
            var offset = car - position;
            offset.Y = 0f;
            if (offset.LengthSquared() > range * range) continue;
            var moving = velocity.LengthSquared() > movingSquared;
            if (moving) heading = Vector3.Normalize(velocity);
            var touch = t.TruckRadius + radius + t.TrafficMargin;
            for (var k = 0; k <= steps; k++)
            {
                if (_predictedAlong[k] >= nearest) break;
                var at = car + velocity * (k * t.PredictStep);
                var p = _predicted[k];
                var h = _predictedHeading[k];
                if ((at.X - p.X) * h.X + (at.Z - p.Z) * h.Z <= 0f) continue;
                var gap = SegmentDistance(p - h * t.TruckHalfLength, p + h * t.TruckHalfLength, at - heading * halfLength, at + heading * halfLength);
                if (gap >= touch) continue;
                nearest = _predictedAlong[k];
                standing = !moving;
                break;
            }
        }
        return nearest;
    }

    /// <summary>Least flat distance between segments a0–a1 and b0–b1.</summary>
    private static float SegmentDistance(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1)
    {
        var d1 = new Vector2(a1.X - a0.X, a1.Z - a0.Z);
        var d2 = new Vector2(b1.X - b0.X, b1.Z - b0.Z);
        var r = new Vector2(a0.X - b0.X, a0.Z - b0.Z);
        var a = Vector2.Dot(d1, d1);
        var e = Vector2.Dot(d2, d2);
        var f = Vector2.Dot(d2, r);
        float s, t;
        if (a < 1e-6f && e < 1e-6f) return r.Length();
        if (a < 1e-6f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector2.Dot(d1, r);
            if (e < 1e-6f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector2.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-6f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var gap = r + d1 * s - d2 * t;
        return gap.Length();
    }
}
