using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Shows a sprite as a flat quad in the object's x/y plane, facing -z (towards a camera in front
/// of it). Drawn after the 3D view by the cameras that show its layer, ordered by
/// <see cref="sortingOrder"/>, then by distance.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    /// <summary>Higher orders draw on top.</summary>
    public int sortingOrder;

    /// <summary>Size of the sprite in world units at the object's current scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (sprite is null) return Vector2.Zero;
            var s = Transform.LossyScale;
            var size = sprite.Size;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>Tests a world ray against the sprite's quad; <paramref name="distance"/> along the ray on a hit.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        if (sprite is null) return false;
        var inverse = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, inverse);
        var d = Vector3.TransformNormal(ray.Direction, inverse);
        if (MathF.Abs(d.Z) < 1e-8f) return false;
        var t = -o.Z / d.Z;
        if (t < 0f) return false;
        var p = o + d * t;
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        if (p.X < x0 || p.X > x0 + size.X || p.Y < y0 || p.Y > y0 + size.Y) return false;
        distance = Vector3.Distance(ray.Origin, Transform.TransformPoint(p));
        return true;
    }
}
