/*
 * Once per physics step this turns a body's wheel colliders into a suspension and a tyre impulse
 * for each grounded wheel. The first pass casts a ray per wheel and records contact and
 * compression; axle partners are then matched, since the anti-roll term needs both compressions.
 * The second pass computes forces from the velocities read at the start, and the last sums them
 * into one change of the body's motion. Results stay on the wheels, so spin angle carries over to
 * the next step and the contact can be read in between.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using Jitter2.LinearMath;

namespace CargoTown.Engine.Physics;

/// <summary>
/// The wheels of one body for one physics step. Every wheel casts its ray and works out its
/// forces from the same body state, and only then are all the impulses applied: pushing wheel by
/// wheel made the result depend on the order of the wheels (a truck drifted sideways).
/// </summary>
internal static class WheelSolver
{
    /// <summary>
    /// Needs a live physics body on rb and a dt above zero, because the stopping forces below
    /// divide by dt.
    /// </summary>
    public static void Step(PhysicsWorld world, Rigidbody rb, float dt)
    {
        var wheels = rb.Wheels;
        var body = rb.Body!.Body;
        // A sleeping body is left alone, with its wheels keeping their last results, unless some
        // wheel has motor torque. Without this wake-up a parked vehicle would ignore the throttle;
        // steering or braking alone does not wake it.
        if (!body.IsActive)
        {
            var driven = false;
            for (var i = 0; i < wheels.Count; i++) driven |= wheels[i].motorTorque != 0f;
            if (!driven) return;
            body.SetActivationState(true);
        }

        Vector3 origin = body.Position;
        Quaternion rotation = body.Orientation;
        Vector3 velocity = body.Velocity;
        Vector3 spin = body.AngularVelocity;
        var inverseMass = 1f / MathF.Max(body.Mass, 1e-4f);
        ref var data = ref body.Data;
        var inverseInertia = data.InverseInertiaWorld;
        var mask = world.GetLayerCollisionMask(rb.GameObject.Layer);
        var t = rb.Transform;
        var toBody = Quaternion.Inverse(t.Rotation);

        // 1. Rays.
        var grounded = 0;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            // Cleared first so that a wheel that finds no ground carries no impulse over from the
            // previous step.
            w.ImpulseOnBody = w.SuspensionImpulse = Vector3.Zero;
            w.GroundBody = null;
            if (!w.IsActiveAndEnabled)
            {
                w.Grounded = false;
                continue;
            }
            var wt = w.Transform;
            // The mount is measured between transforms but applied to the simulated body's pose,
            // so the ray starts where physics has the body. The centre-of-mass offset comes off
            // because origin is the body's position, not the object's.
            w.MountFromOrigin = Vector3.Transform(wt.TransformPoint(w.center) - t.Position, toBody);
            w.LocalTurn = Quaternion.Normalize(toBody * wt.Rotation);
            var mount = origin + Vector3.Transform(w.MountFromOrigin - rb.AppliedComOffset, rotation);
            var up = Vector3.Transform(Vector3.Transform(Vector3.UnitY, w.LocalTurn), rotation);
            var travel = MathF.Max(0f, w.suspensionDistance);
            var r = MathF.Max(0.01f, w.radius);
            if (world.RaycastForWheel(mount, -up, travel + r, rb, mask, out var hit))
            {
                w.Grounded = true;
                // With radius 0.4 and travel 0.3 the ray is 0.7 long; a hit at 0.55 gives
                // extension 0.15 and compression 0.15. A hit closer than the radius clamps to zero
                // extension, so the raw distance is kept as well for the bump stop.
                w.Extension = Math.Clamp(hit.Distance - r, 0f, travel);
                w.Compression = travel - w.Extension;
                w.HitDistance = hit.Distance;
                w.Hit = new WheelHit { Point = hit.Point, Normal = hit.Normal, Collider = hit.Collider, Force = 0f };
                w.GroundBody = hit.Collider.AttachedRigidbody;
                grounded++;
            }
            else
            {
                w.Grounded = false;
                w.Extension = travel;
                w.Compression = 0f;
                w.Hit = default;
            }
        }
        FindAxlePartners(wheels);

        // 2. Forces, all from the same body state.
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var r = MathF.Max(0.01f, w.radius);
            if (!w.Grounded)
            {
                SpinInAir(w, r, dt);
                continue;
            }
            var up = Vector3.Transform(Vector3.Transform(Vector3.UnitY, w.LocalTurn), rotation);
            var contact = w.Hit.Point;
            var arm = contact - origin;
            var pointVelocity = velocity + Vector3.Cross(spin, arm);
            var ground = w.GroundBody;
            if (ground?.Body is { } gb)
            {
                var g = gb.Body;
                pointVelocity -= (Vector3)g.Velocity + Vector3.Cross(g.AngularVelocity, contact - (Vector3)g.Position);
            }

            // Suspension: spring, damper (stiffer on rebound), bump stop, anti-roll bar.
            var travel = MathF.Max(0f, w.suspensionDistance);
            var springs = w.suspensionSpring;
            // Positive while the body sinks toward the contact; the sign picks bump or rebound
            // damping.
            var compressionSpeed = -Vector3.Dot(pointVelocity, up);
            // A spring of 24,500 N/m with target 0, compressed 0.15 m, gives 3,675 N before
            // damping.
            var load = springs.spring * (w.Compression - Math.Clamp(springs.targetPosition, 0f, 1f) * travel);
            load += compressionSpeed > 0f ? springs.damper * compressionSpeed : springs.damper * w.reboundRatio * compressionSpeed;
            var hitDistance = w.HitDistance;
            if (hitDistance < r)
            {
                // Out of travel: a stiff stop so that the body does not sink onto the ground.
                load += 5f * springs.spring * (r - hitDistance) + (compressionSpeed > 0f ? 2f * springs.damper * compressionSpeed : 0f);
            }
            // Uses the mean of both bars. At 9,000 each and 0.05 m more compression than the
            // partner, this wheel gains 450 N. A partner in the air counts as zero compression.
            if (w.AxlePartner is { } partner) load += 0.5f * (w.antiRoll + partner.antiRoll) * (w.Compression - partner.Compression);
            // The ground can only push, so strong rebound damping must not turn into a pull.
            load = MathF.Max(0f, load);
            w.SuspensionImpulse = up * (load * dt);
            w.SuspensionPoint = contact;

            // Tyre, in the ground's plane.
            var normal = w.Hit.Normal;
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * MathUtil.Deg2Rad);
            var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, w.LocalTurn * steer), rotation);
            var forward = heading - normal * Vector3.Dot(heading, normal);
            // A heading straight along the normal projects to almost nothing, and normalizing that
            // would yield NaN.
            if (forward.LengthSquared() < 1e-8f) forward = heading;
            forward = Vector3.Normalize(forward);
            var side = Vector3.Normalize(Vector3.Cross(normal, forward));
            var rolling = Vector3.Dot(pointVelocity, forward);
            var sliding = Vector3.Dot(pointVelocity, side);
            // Each grounded wheel sees the same undiminished slide. Without the split, four wheels
            // would each cancel all of it and together overshoot.
            var share = 1f / MathF.Max(1, grounded);
            var massAlong = EffectiveMass(arm, forward, inverseMass, inverseInertia) * share;
            var massAcross = EffectiveMass(arm, side, inverseMass, inverseInertia) * share;

            var drive = w.motorTorque / r;
            var resistance = MathF.Max(0f, w.brakeTorque) / r + w.rollingResistance * load;
            // Brakes and rolling resistance hold the wheel still at most: they never push it backward.
            var toStop = -massAlong * rolling / dt - drive;
            // With drive 500 N, no rolling and 800 N of resistance, toStop is -500 and the sum is
            // zero: the brake holds the vehicle against its motor.
            var longitudinal = drive + Math.Clamp(toStop, -resistance, resistance);

            // The absolute value keeps the angle within a quarter turn either way, so the tyre
            // resists sliding the same way in reverse.
            var slipAngle = MathF.Atan2(sliding, MathF.Abs(rolling));
            var lateral = -w.corneringStiffness * MathF.Max(0f, w.sidewaysFriction.stiffness) * slipAngle * load;
            // Never more than the impulse that cancels the sideways slide: this is what keeps it stable.
            var cancel = massAcross * MathF.Abs(sliding) / dt;
            lateral = Math.Clamp(lateral, -cancel, cancel);

            var limit = MathF.Max(0f, w.grip) * load;
            var skid = 0f;
            var limitAlong = limit * MathF.Max(0f, w.forwardFriction.stiffness);
            var limitAcross = limit * MathF.Max(0f, w.sidewaysFriction.stiffness);
            // A direction without grip gets no force, and the division by its limit below is
            // skipped.
            if (limitAlong <= 1e-6f) longitudinal = 0f;
            if (limitAcross <= 1e-6f) lateral = 0f;
            if (limitAlong > 1e-6f && limitAcross > 1e-6f)
            {
                var a = longitudinal / limitAlong;
                var b = lateral / limitAcross;
                // Usage of both limits, squared and added. With limits of 1,000 N, 800 along and
                // 900 across give 1.45, so both shrink by about 0.83 to 664 and 747, keeping their
                // ratio.
                var k = a * a + b * b;
                if (k > 1f)
                {
                    var s = 1f / MathF.Sqrt(k);
                    longitudinal *= s;
                    lateral *= s;
                    // The brake holds the wheel harder than the road holds the tyre: it slides along too.
                    var locked = resistance > limitAlong && MathF.Abs(toStop) > limitAlong ? rolling : 0f;
                    skid = MathF.Sqrt(sliding * sliding + locked * locked);
                }
            }

            var influence = Math.Clamp(w.rollInfluence, 0f, 1f);
            // Only the component along up is shortened: a contact 1 m below the centre of mass
            // with influence 0.4 acts 0.4 m below it.
            var raised = arm - up * (Vector3.Dot(arm, up) * (1f - influence));
            w.ImpulseOnBody = (forward * longitudinal + side * lateral) * dt;
            w.ImpulsePoint = origin + raised;

            w.Hit.Force = load;
            w.Hit.ForwardDir = forward;
            w.Hit.SidewaysDir = side;
            w.Hit.ForwardSlip = rolling;
            w.Hit.SidewaysSlip = slipAngle;
            w.Hit.SkidSpeed = skid;
            // On the ground the spin follows the road speed, even under a braked, skidding tyre.
            w.SpinRate = rolling / r;
            w.SpinAngle = Wrap(w.SpinAngle + w.SpinRate * dt);
        }

        // 3. All at once, summed into one push and one turn: on a body with continuous collision
        // each of Jitter's impulse calls refits the body in the broad phase, eight times a step.
        var linear = Vector3.Zero;
        var angular = Vector3.Zero;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.Grounded) continue;
            linear += w.SuspensionImpulse + w.ImpulseOnBody;
            angular += Vector3.Cross(w.SuspensionPoint - origin, w.SuspensionImpulse) + Vector3.Cross(w.ImpulsePoint - origin, w.ImpulseOnBody);
            // A movable body under the wheel takes the opposite impulse at the real contact point,
            // not the raised one.
            if (w.GroundBody is { isKinematic: false, Body: { } ground })
            {
                JVector back = -(w.SuspensionImpulse + w.ImpulseOnBody);
                JVector at = w.Hit.Point;
                ground.Body.ApplyImpulse(back, at);
            }
        }
        if (grounded > 0)
        {
            JVector push = linear;
            body.ApplyImpulse(push);
            // The summed angular impulse becomes a change of spin through the world inverse
            // inertia read at the start.
            body.AngularVelocity += JVector.Transform(angular, inverseInertia);
        }
    }

    /// <summary>
    /// Mass felt when pushing at arm along direction: the inverse mass plus the turning the push
    /// causes, inverted. A push through the centre of mass feels the full mass; a longer lever
    /// feels less.
    /// </summary>
    private static float EffectiveMass(Vector3 arm, Vector3 direction, float inverseMass, JSymmetricMatrix inverseInertia)
    {
        JVector turn = Vector3.Cross(arm, direction);
        var turned = JVector.Transform(turn, inverseInertia);
        var k = inverseMass + Vector3.Dot(turn, turned);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private static void SpinInAir(WheelCollider w, float r, float dt)
    {
        // A solid disc's inertia: 20 kg at radius 0.4 gives 1.6 kg·m². The floors keep the
        // divisions below finite.
        var inertia = MathF.Max(0.05f, 0.5f * MathF.Max(w.mass, 0.1f) * r * r);
        var rate = w.SpinRate + w.motorTorque / inertia * dt;
        // Brakes (and a little bearing friction) slow it to a stop, never past it.
        var slow = (MathF.Max(0f, w.brakeTorque) + 0.5f) / inertia * dt;
        rate = MathF.Abs(rate) <= slow ? 0f : rate - MathF.Sign(rate) * slow;
        w.SpinRate = rate;
        w.SpinAngle = Wrap(w.SpinAngle + rate * dt);
        w.Hit.Force = 0f;
    }

    private static float Wrap(float radians)
    {
        const float turn = 2f * MathF.PI;
        radians %= turn;
        // The remainder keeps the sign of its input, so a negative angle is lifted by one turn
        // into the range from 0 to 2π.
        return radians < 0f ? radians + turn : radians;
    }

    /// <summary>Each wheel's partner on its axle: the nearest wheel across the body at about the same length.</summary>
    private static void FindAxlePartners(List<WheelCollider> wheels)
    {
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            WheelCollider? best = null;
            // Wheels must be less than 0.5 m apart lengthwise to pair up; otherwise the partner
            // stays null and no anti-roll force applies.
            var bestGap = 0.5f;
            for (var j = 0; j < wheels.Count; j++)
            {
                var o = wheels[j];
                if (o == w || !o.IsActiveAndEnabled) continue;
                // Only a negative product means opposite sides, so a wheel on the centre line
                // never gets a partner.
                if (w.MountFromOrigin.X * o.MountFromOrigin.X >= 0f) continue;
                var gap = MathF.Abs(w.MountFromOrigin.Z - o.MountFromOrigin.Z);
                if (gap < bestGap)
                {
                    bestGap = gap;
                    best = o;
                }
            }
            w.AxlePartner = best;
        }
    }
}
