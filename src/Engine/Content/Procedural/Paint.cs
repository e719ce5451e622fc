using System.Numerics;
using System.Runtime.CompilerServices;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content.Procedural;

/// <summary>
/// What a <see cref="Canvas"/> shape is filled with: one colour, a linear gradient between two
/// points, or a radial gradient from a centre. Coordinates are canvas pixels. A colour converts
/// to a paint by itself, so <c>canvas.Circle(8, 8, 4, Color.White)</c> reads naturally.
/// </summary>
public readonly struct Paint
{
    private enum Kind { Solid, Linear, Radial }

    private readonly Kind _kind;
    private readonly Color _a;
    private readonly Color _b;
    private readonly Vector2 _p0;
    private readonly Vector2 _axis;   // linear: (p1 - p0) / |p1 - p0|²
    private readonly float _radius;

    private Paint(Kind kind, Color a, Color b, Vector2 p0, Vector2 axis, float radius)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _p0 = p0;
        _axis = axis;
        _radius = radius;
    }

    /// <summary>One colour everywhere.</summary>
    public bool IsSolid => _kind == Kind.Solid;

    /// <summary>True when the colour depends on the row alone (one colour, or a top-to-bottom gradient).</summary>
    public bool IsConstantAlongRows => _kind == Kind.Solid || (_kind == Kind.Linear && _axis.X == 0f);

    public static implicit operator Paint(Color color) => Solid(color);

    public static Paint Solid(Color color) => new(Kind.Solid, color, color, default, default, 0f);

    /// <summary>From <paramref name="from"/> at <paramref name="start"/> to <paramref name="to"/> at <paramref name="end"/>, held beyond both ends.</summary>
    public static Paint Linear(Vector2 start, Vector2 end, Color from, Color to)
    {
        var d = end - start;
        var len2 = d.LengthSquared();
        return new Paint(Kind.Linear, from, to, start, len2 < 1e-12f ? Vector2.Zero : d / len2, 0f);
    }

    /// <summary>Top colour at row <paramref name="top"/>, bottom colour at row <paramref name="bottom"/>.</summary>
    public static Paint Vertical(float top, float bottom, Color topColor, Color bottomColor) =>
        Linear(new Vector2(0, top), new Vector2(0, bottom), topColor, bottomColor);

    /// <summary><paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/> and beyond.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new(Kind.Radial, inner, outer, centre, default, MathF.Max(1e-6f, radius));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color At(float x, float y)
    {
        switch (_kind)
        {
            case Kind.Linear:
                return Color.Lerp(_a, _b, Vector2.Dot(new Vector2(x, y) - _p0, _axis));
            case Kind.Radial:
                return Color.Lerp(_a, _b, Vector2.Distance(new Vector2(x, y), _p0) / _radius);
            default:
                return _a;
        }
    }
}
