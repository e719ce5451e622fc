using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Content.Procedural;

/// <summary>
/// Draws into a <see cref="Texture2D"/>: shapes with anti-aliased edges, gradients, borders and
/// soft shadows, blended "over" what is there. Coordinates are pixels from the top-left corner
/// (x right, y down, like the texture's rows); a pixel's centre is at (x + 0.5, y + 0.5), so
/// <c>Rect(2, 2, 4, 4, …)</c> covers pixels 2 to 5 exactly. Each shape is a signed distance
/// (negative inside), and a pixel's coverage is how far its centre lies inside the edge — which
/// is what keeps small rounded corners smooth without supersampling.
/// Made for generating art at start-up; nothing here is meant for a frame loop.
/// </summary>
public sealed class Canvas
{
    private readonly byte[] _px;

    public Canvas(int width, int height, string? name = null) : this(new Texture2D(width, height, null, name)) { }

    public Canvas(Texture2D texture)
    {
        Texture = texture;
        _px = texture.Pixels;
    }

    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>The texture, marked as changed so that its GPU copy is refreshed.</summary>
    public Texture2D ToTexture()
    {
        Texture.MarkChanged();
        return Texture;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color(_px[i] / 255f, _px[i + 1] / 255f, _px[i + 2] / 255f, _px[i + 3] / 255f);
    }

    /// <summary>Replaces a pixel (no blending).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        _px[i] = c.R8;
        _px[i + 1] = c.G8;
        _px[i + 2] = c.B8;
        _px[i + 3] = c.A8;
    }

    /// <summary>Blends <paramref name="c"/> over a pixel with its alpha scaled by <paramref name="coverage"/>. Outside the canvas: nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        BlendAt((y * Width + x) * 4, c, c.A * MathUtil.Clamp01(coverage));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BlendAt(int i, Color c, float sa)
    {
        if (sa <= 0f) return;
        var px = _px;
        var da = px[i + 3] * (1f / 255f);
        if (sa >= 1f || da <= 0f)
        {
            // Nothing shows through: the source replaces the pixel.
            px[i] = ToByte(c.R);
            px[i + 1] = ToByte(c.G);
            px[i + 2] = ToByte(c.B);
            px[i + 3] = ToByte(sa);
            return;
        }
        var k = da * (1f - sa);
        var oa = sa + k;
        var inv = 1f / oa;
        const float unit = 1f / 255f;
        px[i] = ToByte((c.R * sa + px[i] * unit * k) * inv);
        px[i + 1] = ToByte((c.G * sa + px[i + 1] * unit * k) * inv);
        px[i + 2] = ToByte((c.B * sa + px[i + 2] * unit * k) * inv);
        px[i + 3] = ToByte(oa);
    }

    /// <summary>Sets every pixel to <paramref name="c"/> (transparent by default).</summary>
    public Canvas Clear(Color c = default)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
        return this;
    }

    /// <summary>Blends a paint over the whole canvas.</summary>
    public Canvas Fill(Paint paint) => Rect(0, 0, Width, Height, paint);

    public Canvas Rect(float x, float y, float w, float h, Paint paint) =>
        Shape(x, y, x + w, y + h, new RoundBoxDistance(x, y, w, h, 0f), paint);

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (held to half the shorter side).</summary>
    public Canvas RoundedRect(float x, float y, float w, float h, float radius, Paint paint) =>
        Shape(x, y, x + w, y + h, new RoundBoxDistance(x, y, w, h, radius), paint);

    /// <summary>A border <paramref name="thickness"/> pixels wide, just inside a rounded rectangle's edge.</summary>
    public Canvas RoundedRectBorder(float x, float y, float w, float h, float radius, float thickness, Paint paint) =>
        Shape(x, y, x + w, y + h, new BandDistance<RoundBoxDistance>(new RoundBoxDistance(x, y, w, h, radius), thickness), paint);

    public Canvas Circle(float cx, float cy, float radius, Paint paint) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, new RingDistance(cx, cy, radius, float.NegativeInfinity), paint);

    public Canvas Ellipse(float cx, float cy, float rx, float ry, Paint paint) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, new EllipseDistance(cx, cy, rx, ry), paint);

    /// <summary>The band between two circles around one centre.</summary>
    public Canvas Ring(float cx, float cy, float outerRadius, float innerRadius, Paint paint) =>
        Shape(cx - outerRadius, cy - outerRadius, cx + outerRadius, cy + outerRadius, new RingDistance(cx, cy, outerRadius, innerRadius), paint);

    /// <summary>A line <paramref name="thickness"/> pixels wide with round ends.</summary>
    public Canvas Line(float x0, float y0, float x1, float y1, float thickness, Paint paint)
    {
        var half = thickness / 2f;
        return Shape(MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half,
            new CapsuleDistance(new Vector2(x0, y0), new Vector2(x1, y1), half), paint);
    }

    /// <summary>A filled polygon (any winding; self-crossing shapes fill by the even-odd rule).</summary>
    public Canvas Polygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return this;
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return Shape(minX, minY, maxX, maxY, new PolygonDistance(pts), paint);
    }

    /// <summary>A rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public Canvas VerticalGradient(float x, float y, float w, float h, Color top, Color bottom) =>
        Rect(x, y, w, h, Paint.Vertical(y, y + h, top, bottom));

    /// <summary>A disc shaded from <paramref name="inner"/> at the centre to <paramref name="outer"/> at its edge.</summary>
    public Canvas RadialGradient(float cx, float cy, float radius, Color inner, Color outer) =>
        Circle(cx, cy, radius, Paint.Radial(new Vector2(cx, cy), radius, inner, outer));

    /// <summary>
    /// A soft shadow of a rounded rectangle: full <paramref name="color"/> well inside, fading to
    /// nothing over <paramref name="blur"/> pixels on each side of the edge. Draw it first, offset
    /// down a little, then the shape over it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Shadow(float x, float y, float w, float h, float radius, float blur, Color color)
    {
        var box = new RoundBoxDistance(x, y, w, h, radius);
        blur = MathF.Max(0.5f, blur);
        var x0 = (int)MathF.Floor(x - blur);
        var y0 = (int)MathF.Floor(y - blur);
        var x1 = (int)MathF.Ceiling(x + w + blur);
        var y1 = (int)MathF.Ceiling(y + h + blur);
        ClipRange(ref x0, ref y0, ref x1, ref y1);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var d = box.At(new Vector2(px + 0.5f, py + 0.5f));
                var t = MathUtil.Clamp01((d + blur) / (2f * blur));
                BlendAt((py * Width + px) * 4, color, color.A * (1f - t * t * (3f - 2f * t)));
            }
        }
        return this;
    }

    /// <summary>
    /// Puts an outline of <paramref name="thickness"/> pixels around everything drawn so far, under
    /// it: each pixel gets <paramref name="color"/> as strongly as the most opaque pixel within reach.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Outline(Color color, float thickness)
    {
        var reach = (int)MathF.Ceiling(thickness);
        var w = Width;
        var h = Height;
        var alpha = new float[w * h];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = _px[i * 4 + 3] / 255f;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var best = 0f;
                for (var dy = -reach; dy <= reach; dy++)
                {
                    var sy = y + dy;
                    if ((uint)sy >= (uint)h) continue;
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        var sx = x + dx;
                        if ((uint)sx >= (uint)w) continue;
                        // Soft reach: a neighbour half a pixel beyond the thickness counts half.
                        var fall = MathUtil.Clamp01(thickness + 0.5f - MathF.Sqrt(dx * dx + dy * dy));
                        best = MathF.Max(best, alpha[sy * w + sx] * fall);
                    }
                }
                if (best <= 0f) continue;
                // The outline goes under: blend the existing pixel over the outline colour.
                var i = (y * w + x) * 4;
                var above = new Color(_px[i] / 255f, _px[i + 1] / 255f, _px[i + 2] / 255f, alpha[y * w + x]);
                var under = color.WithAlpha(color.A * best);
                SetPixel(x, y, Over(above, under));
            }
        }
        return this;
    }

    /// <summary>Source over destination, straight (not premultiplied) alpha.</summary>
    public static Color Over(Color src, Color dst)
    {
        var oa = src.A + dst.A * (1f - src.A);
        if (oa <= 0f) return Color.Clear;
        var k = dst.A * (1f - src.A);
        return new Color((src.R * src.A + dst.R * k) / oa, (src.G * src.A + dst.G * k) / oa, (src.B * src.A + dst.B * k) / oa, oa);
    }

    // Generic over the distance so that each shape's loop is compiled with its distance inlined:
    // art is made at start-up, before tiered compilation would have optimised a delegate call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Canvas Shape<TDistance>(float minX, float minY, float maxX, float maxY, TDistance distance, Paint paint)
        where TDistance : struct, IDistance
    {
        // One pixel of margin for the anti-aliased rim.
        var x0 = (int)MathF.Floor(MathF.Min(minX, maxX)) - 1;
        var y0 = (int)MathF.Floor(MathF.Min(minY, maxY)) - 1;
        var x1 = (int)MathF.Ceiling(MathF.Max(minX, maxX)) + 1;
        var y1 = (int)MathF.Ceiling(MathF.Max(minY, maxY)) + 1;
        ClipRange(ref x0, ref y0, ref x1, ref y1);
        // A paint that only changes from row to row is worked out once a row.
        var alongRows = paint.IsConstantAlongRows;
        // An exact distance changes by at most one per pixel, so a pixel at distance d is followed
        // by about |d| pixels on the same side of the edge: fill or skip them without asking again.
        var exact = distance.IsExact;
        for (var y = y0; y < y1; y++)
        {
            var row = y * Width * 4;
            var cy = y + 0.5f;
            var colour = paint.At(0f, cy);
            var opaque = alongRows && colour.A >= 1f;
            var packed = opaque ? Packed(colour) : 0u;
            for (var x = x0; x < x1; x++)
            {
                var cx = x + 0.5f;
                var d = distance.At(new Vector2(cx, cy));
                if (d >= 0.5f)
                {
                    if (exact) x += (int)(d - 0.5f);
                    continue;
                }
                if (d <= -0.5f)
                {
                    var last = exact ? Math.Min(x1 - 1, x + (int)(-0.5f - d)) : x;
                    if (opaque)
                    {
                        // Whatever was there is covered, so the run is one pixel value.
                        MemoryMarshal.Cast<byte, uint>(_px.AsSpan(row + x * 4, (last - x + 1) * 4)).Fill(packed);
                        x = last;
                        continue;
                    }
                    for (; x <= last; x++)
                    {
                        var c = alongRows ? colour : paint.At(x + 0.5f, cy);
                        BlendAt(row + x * 4, c, c.A);
                    }
                    x--;
                    continue;
                }
                var partial = alongRows ? colour : paint.At(cx, cy);
                BlendAt(row + x * 4, partial, partial.A * (0.5f - d));
            }
        }
        return this;
    }

    private void ClipRange(ref int x0, ref int y0, ref int x1, ref int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
    }

    /// <summary>A signed distance in pixels from a shape's edge: negative inside.</summary>
    private interface IDistance
    {
        /// <summary>True when the value is the true distance (never more), so runs of pixels may be skipped by it.</summary>
        bool IsExact { get; }

        float At(Vector2 p);
    }

    private readonly struct RoundBoxDistance : IDistance
    {
        private readonly Vector2 _centre;
        private readonly Vector2 _half;
        private readonly float _radius;

        public RoundBoxDistance(float x, float y, float w, float h, float radius)
        {
            _centre = new Vector2(x + w / 2f, y + h / 2f);
            _half = new Vector2(MathF.Abs(w) / 2f, MathF.Abs(h) / 2f);
            _radius = Math.Clamp(radius, 0f, MathF.Min(_half.X, _half.Y));
        }

        public bool IsExact => true;

        public float At(Vector2 p)
        {
            var q = Vector2.Abs(p - _centre) - _half + new Vector2(_radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _radius;
        }
    }

    /// <summary>The band of a shape within <c>thickness</c> inside its edge.</summary>
    private readonly struct BandDistance<TInner> : IDistance where TInner : struct, IDistance
    {
        private readonly TInner _inner;
        private readonly float _thickness;

        public BandDistance(TInner inner, float thickness)
        {
            _inner = inner;
            _thickness = thickness;
        }

        public bool IsExact => _inner.IsExact;

        public float At(Vector2 p)
        {
            var d = _inner.At(p);
            return MathF.Max(d, -(d + _thickness));
        }
    }

    /// <summary>A disc, or a ring when the inner radius is positive.</summary>
    private readonly struct RingDistance : IDistance
    {
        private readonly Vector2 _centre;
        private readonly float _outer;
        private readonly float _inner;

        public RingDistance(float cx, float cy, float outer, float inner)
        {
            _centre = new Vector2(cx, cy);
            _outer = outer;
            _inner = inner;
        }

        public bool IsExact => true;

        public float At(Vector2 p)
        {
            var d = Vector2.Distance(p, _centre);
            return MathF.Max(d - _outer, _inner - d);
        }
    }

    // A close estimate of the distance to an ellipse; exact on the axes, within a fraction of a
    // pixel elsewhere for the sizes we draw.
    private readonly struct EllipseDistance : IDistance
    {
        private readonly Vector2 _centre;
        private readonly Vector2 _radii;

        public EllipseDistance(float cx, float cy, float rx, float ry)
        {
            _centre = new Vector2(cx, cy);
            _radii = new Vector2(MathF.Max(1e-3f, rx), MathF.Max(1e-3f, ry));
        }

        public bool IsExact => false;

        public float At(Vector2 p)
        {
            var q = p - _centre;
            var k0 = (q / _radii).Length();
            var k1 = (q / (_radii * _radii)).Length();
            if (k1 < 1e-9f) return -MathF.Min(_radii.X, _radii.Y);
            return k0 * (k0 - 1f) / k1;
        }
    }

    private readonly struct CapsuleDistance : IDistance
    {
        private readonly Vector2 _a;
        private readonly Vector2 _ab;
        private readonly float _len2;
        private readonly float _half;

        public CapsuleDistance(Vector2 a, Vector2 b, float half)
        {
            _a = a;
            _ab = b - a;
            _len2 = MathF.Max(1e-9f, _ab.LengthSquared());
            _half = half;
        }

        public bool IsExact => true;

        public float At(Vector2 p)
        {
            var t = MathUtil.Clamp01(Vector2.Dot(p - _a, _ab) / _len2);
            return Vector2.Distance(p, _a + _ab * t) - _half;
        }
    }

    private readonly struct PolygonDistance : IDistance
    {
        private readonly Vector2[] _v;

        public PolygonDistance(Vector2[] points) { _v = points; }

        public bool IsExact => true;

        public float At(Vector2 p)
        {
            var v = _v;
            var d = Vector2.DistanceSquared(p, v[0]);
            var inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var t = MathUtil.Clamp01(Vector2.Dot(w, e) / MathF.Max(1e-12f, e.LengthSquared()));
                d = MathF.Min(d, (w - e * t).LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < v[i].X + (p.Y - v[i].Y) * e.X / e.Y) inside = !inside;
            }
            var dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}×{Height} canvas.");
        }
        return (y * Width + x) * 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Packed(Color c)
    {
        Span<byte> rgba = stackalloc byte[] { ToByte(c.R), ToByte(c.G), ToByte(c.B), 255 };
        return MemoryMarshal.Read<uint>(rgba);
    }

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
