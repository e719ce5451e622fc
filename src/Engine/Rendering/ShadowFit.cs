using System.Numerics;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Where the sun's shadow map lies: an orthographic box looking along the sunlight, square across
/// it, centred a little ahead of the eye along where it looks, so its texels go to the street the
/// player sees rather than behind the camera. The centre moves in whole texels across the light, so
/// as the camera moves the map's texels stay put on the ground and shadow edges do not shimmer.
/// Matrices are row-vector, as <see cref="Camera"/>'s are.
/// </summary>
public readonly struct ShadowFit
{
    /// <summary>Metres the box reaches toward the sun from its centre: tall buildings far up the light still cast into it.</summary>
    public const float TowardSun = 320f;
    /// <summary>Metres the box reaches past its centre, away from the sun.</summary>
    public const float AwayFromSun = 80f;

    public ShadowFit(Vector3 eye, Vector3 forward, Vector3 sunDirection, float halfSize, int mapSize)
    {
        var f = Vector3.Normalize(sunDirection);
        // Across the light: any up that is not the light's own direction will do, as long as it never changes.
        var up = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        Right = r;
        Up = u;
        Direction = f;
        HalfSize = halfSize;
        TexelSize = 2f * halfSize / mapSize;

        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var focus = eye + flat * (halfSize * 0.55f);
        var x = MathF.Round(Vector3.Dot(focus, r) / TexelSize) * TexelSize;
        var y = MathF.Round(Vector3.Dot(focus, u) / TexelSize) * TexelSize;
        var z = Vector3.Dot(focus, f);
        Centre = r * x + u * y + f * z;

        View = new Matrix4x4(
            r.X, u.X, f.X, 0f,
            r.Y, u.Y, f.Y, 0f,
            r.Z, u.Z, f.Z, 0f,
            -x, -y, -z, 1f);
        const float near = -TowardSun;
        const float far = AwayFromSun;
        Projection = new Matrix4x4(
            1f / halfSize, 0, 0, 0,
            0, 1f / halfSize, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        ViewProjection = View * Projection;
    }

    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public Vector3 Direction { get; }
    /// <summary>The middle of the box, on the texel grid across the light.</summary>
    public Vector3 Centre { get; }
    public float HalfSize { get; }
    /// <summary>Metres one texel of the map covers.</summary>
    public float TexelSize { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }

    /// <summary>
    /// Whether this box can stand in for <paramref name="wanted"/>: the same light and size, and a
    /// centre no more than <paramref name="slack"/> metres from the one wanted (across the light,
    /// in whole texels, and along it).
    /// </summary>
    public bool CanServe(in ShadowFit wanted, float slack)
    {
        if (HalfSize != wanted.HalfSize || TexelSize != wanted.TexelSize || Direction != wanted.Direction) return false;
        var d = wanted.Centre - Centre;
        return MathF.Abs(Vector3.Dot(d, Right)) <= slack && MathF.Abs(Vector3.Dot(d, Up)) <= slack && MathF.Abs(Vector3.Dot(d, Direction)) <= slack;
    }

    /// <summary>Whether a sphere could throw a shadow into the box (or lie in it).</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var d = centre - Centre;
        var x = Vector3.Dot(d, Right);
        var y = Vector3.Dot(d, Up);
        var z = Vector3.Dot(d, Direction);
        var reach = HalfSize + radius;
        return MathF.Abs(x) <= reach && MathF.Abs(y) <= reach && z >= -TowardSun - radius && z <= AwayFromSun + radius;
    }
}
