using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The line a chase camera hangs on, from the truck's look point to the spot it wants: how long it
/// may be before a sphere swept along it touches something solid, eased in fast and out slowly,
/// and, when that leaves it shorter than the follower's <see cref="SmoothFollowCSharp.minDistance"/>
/// (the camera would end up in the truck's own body), how far to raise it toward the vertical so
/// that the camera looks down over the truck instead.
/// </summary>
internal sealed class CameraBoom
{
    // How many raised lines are tried between the wanted one and the highest.
    private const int ClimbSteps = 4;
    // Degrees: the boom never stands straight up, where the camera would lose its heading.
    private const float SteepestPitch = 80f;

    private float _arm = float.NaN;
    private float _climb;

    /// <summary>Metres from the look point to the camera, of the boom's length when nothing is in the way.</summary>
    public float Reach { get; private set; } = 1f;

    /// <summary>Starts over: the next placement takes the clear length at once.</summary>
    public void Reset()
    {
        _arm = float.NaN;
        _climb = 0f;
    }

    /// <summary>
    /// Where the camera goes this frame. With no time passing (a frozen frame) it takes the clear
    /// place at once, in or out, since nothing will move it there later.
    /// </summary>
    public Vector3 Place(SmoothFollowCSharp f, PhysicsWorld physics, Transform truck, Vector3 look, Vector3 wanted, float dt)
    {
        var offset = wanted - look;
        var full = offset.Length();
        Reach = 1f;
        if (full < 1e-4f) return wanted;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        var flatLength = flat.Length();
        var back = flatLength > 1e-4f ? flat / flatLength : Vector3.Zero;
        var pitch = MathF.Atan2(offset.Y, flatLength) * MathUtil.Rad2Deg;
        var canClimb = flatLength > 1e-4f && f.maxClimb > 0f && f.minDistance > 0f;

        // The lowest raised line that leaves room enough; failing that, the one with the most.
        var enough = MathF.Min(f.minDistance, full);
        var wantedClimb = 0f;
        var room = Room(f, physics, truck, look, Direction(back, pitch, 0f, offset / full), full);
        var roomAtWanted = room;
        if (canClimb && room < enough)
        {
            for (var k = 1; k <= ClimbSteps; k++)
            {
                var climb = f.maxClimb * k / ClimbSteps;
                var r = Room(f, physics, truck, look, Direction(back, pitch, climb, offset / full), full);
                var roomy = r >= enough;
                if (roomy || r > roomAtWanted + 1e-3f)
                {
                    roomAtWanted = r;
                    wantedClimb = climb;
                }
                if (roomy) break;
            }
        }
        if (!canClimb) _climb = 0f;
        else if (dt <= 0f || float.IsNaN(_arm)) _climb = wantedClimb;
        else _climb += (wantedClimb - _climb) * MathUtil.Clamp01((wantedClimb > _climb ? f.pullInRate : f.easeOutRate) * dt);

        var direction = Direction(back, pitch, _climb, offset / full);
        var allowed = MathF.Abs(_climb - wantedClimb) < 1e-3f ? roomAtWanted : Room(f, physics, truck, look, direction, full);
        if (float.IsNaN(_arm)) _arm = allowed;
        else if (dt <= 0f) _arm = allowed;
        else if (allowed < _arm)
        {
            var step = (_arm - allowed) * MathUtil.Clamp01(f.pullInRate * dt);
            _arm -= MathF.Min(step, f.maxPullInSpeed * dt);
        }
        else _arm += (allowed - _arm) * MathUtil.Clamp01(f.easeOutRate * dt);
        // Never further out than wanted: a shorter wanted boom (the settings) takes effect at once.
        _arm = MathF.Min(_arm, full);
        Reach = _arm / full;
        return look + direction * _arm;
    }

    private static Vector3 Direction(Vector3 back, float pitch, float climb, Vector3 straight)
    {
        if (climb <= 0f) return straight;
        var raised = MathF.Min(pitch + climb, SteepestPitch) * MathUtil.Deg2Rad;
        return back * MathF.Cos(raised) + Vector3.UnitY * MathF.Sin(raised);
    }

    private static float Room(SmoothFollowCSharp f, PhysicsWorld physics, Transform truck, Vector3 look, Vector3 direction, float full) =>
        physics.SphereCast(look, f.obstacleRadius, direction, out var hit, full, f.obstacleLayers, QueryTriggerInteraction.Ignore, truck)
            ? hit.Distance
            : full;
}
