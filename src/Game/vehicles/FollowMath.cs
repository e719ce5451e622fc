using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Vehicles;

/// <summary>The arithmetic the two follow cameras share, in single precision.</summary>
internal static class FollowMath
{
    /// <summary>
    /// From <paramref name="current"/> toward <paramref name="wanted"/> (degrees) by the shorter way
    /// round, a share <paramref name="rate"/> (clamped to 0 … 1) of the turn.
    /// </summary>
    public static float GlideAngle(float current, float wanted, float rate)
    {
        var t = MathUtil.Clamp01(rate);
        var x = wanted - current;
        var d = x - MathF.Floor(x / 360f) * 360f;
        d = d < 0f ? 0f : d > 360f ? 360f : d;
        if (d > 180f) d -= 360f;
        return current + d * t;
    }

    /// <summary>
    /// <paramref name="heading"/> moved toward <paramref name="wanted"/> (degrees) just enough that
    /// it trails by no more than <paramref name="maxLag"/> degrees either way round.
    /// </summary>
    public static float BoundLag(float heading, float wanted, float maxLag)
    {
        if (!(maxLag < 180f)) return heading;
        var lag = MathF.IEEERemainder(heading - wanted, 360f);
        var bound = MathF.Max(0f, maxLag);
        if (lag > bound) return wanted + bound;
        if (lag < -bound) return wanted - bound;
        return heading;
    }

    /// <summary>
    /// The spot <paramref name="distance"/> behind <paramref name="target"/> along
    /// <paramref name="heading"/> on the ground plane, at <paramref name="height"/>.
    /// </summary>
    public static Vector3 SpotBehind(Vector3 target, float heading, float distance, float height)
    {
        var direction = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, heading, 0f));
        var position = target - direction * distance;
        position.Y = height;
        return position;
    }

    /// <summary>
    /// Puts <paramref name="camera"/> <paramref name="distance"/> behind <paramref name="target"/>
    /// along <paramref name="heading"/>, at <paramref name="height"/>, looking at the target.
    /// </summary>
    public static void PlaceBehind(Transform camera, Vector3 target, float heading, float distance, float height)
    {
        camera.Position = SpotBehind(target, heading, distance, height);
        camera.LookAt(target, Vector3.UnitY);
    }

    /// <summary>
    /// The level camera turn (no roll) under which <paramref name="toAim"/> appears at
    /// <paramref name="viewPoint"/> (fractions of the view from its bottom left) through a
    /// perspective of <paramref name="fieldOfView"/> degrees (vertical) and <paramref name="aspect"/>.
    /// </summary>
    public static Quaternion Framed(Vector3 toAim, Vector2 viewPoint, float fieldOfView, float aspect)
    {
        var t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        // The aim's direction in camera space (+x right, +y up, +z ahead), not normalised.
        var x = (viewPoint.X * 2f - 1f) * t * aspect;
        var y = (viewPoint.Y * 2f - 1f) * t;
        var horizontal = MathF.Sqrt(toAim.X * toAim.X + toAim.Z * toAim.Z);
        var elevation = MathF.Atan2(toAim.Y, horizontal);
        var yaw = MathF.Atan2(toAim.X, toAim.Z);
        // Pitching by p turns the camera-space (y, 1) by −p; the elevation that leaves is the aim's.
        var r = MathF.Sqrt(1f + y * y);
        var gamma = MathF.Atan2(y, 1f);
        var sine = Math.Clamp(MathF.Sin(elevation) * MathF.Sqrt(x * x + r * r) / r, -1f, 1f);
        var pitch = gamma - MathF.Asin(sine);
        var ahead = r * MathF.Cos(gamma - pitch);
        var turn = yaw - MathF.Atan2(x, ahead);
        return MathUtil.FromEuler(pitch * MathUtil.Rad2Deg, turn * MathUtil.Rad2Deg, 0f);
    }

    /// <summary>
    /// <paramref name="toAim"/> turned about the vertical toward the aim moved by the ground
    /// <paramref name="lead"/>, keeping its own elevation.
    /// </summary>
    public static Vector3 Led(Vector3 toAim, Vector3 lead)
    {
        if (lead.X * lead.X + lead.Z * lead.Z < 1e-8f) return toAim;
        var flat = MathF.Sqrt(toAim.X * toAim.X + toAim.Z * toAim.Z);
        var led = new Vector2(toAim.X + lead.X, toAim.Z + lead.Z);
        var ledLength = led.Length();
        if (ledLength < 1e-4f || flat < 1e-4f) return toAim;
        led *= flat / ledLength;
        return new Vector3(led.X, toAim.Y, led.Y);
    }
}
