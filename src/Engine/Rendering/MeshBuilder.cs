using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Builds flat-shaded meshes out of simple shapes: boxes, cylinders, cones, spheres, planes, quads
/// and whole other meshes, each part with its own colour, all merged into one mesh (a city block is
/// one draw, not a hundred). Shapes are placed by their own arguments and then by
/// <see cref="Transform"/>, which applies to every shape added after it is set.
///
/// Conventions of the primitives (at the identity transform): a box is centred on its centre; a
/// cylinder or cone stands on its base centre and rises along +y; a plane lies in x/z and faces +y.
/// Every face is wound counter-clockwise as seen from outside, the way the renderer culls.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<float> _emission = new();
    private bool _anyEmission;
    private readonly List<int> _indices = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Placement applied to every shape added from now on (row-vector convention, like <see cref="Core.Transform"/>).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            if (!Matrix4x4.Invert(value, out var inverse)) throw new ArgumentException("A mesh builder transform must be invertible.", nameof(value));
            _normalMatrix = Matrix4x4.Transpose(inverse);
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Also write texture coordinates (0–1 across each quad face).</summary>
    public bool GenerateUv { get; set; }

    /// <summary>
    /// Emission of the shapes added from now on: 0 is lit by the sun like everything else, 1 shows
    /// its colour at full strength in any light (lit windows, lamps).
    /// </summary>
    public float Emission { get; set; }

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>Places the following shapes at a position, rotation and scale.</summary>
    public MeshBuilder Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder ResetTransform()
    {
        Transform = Matrix4x4.Identity;
        return this;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uv.Clear();
        _emission.Clear();
        _anyEmission = false;
        _indices.Clear();
        ResetTransform();
        Emission = 0f;
    }

    // ---- shapes ----

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color);

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        if (size.X < 0 || size.Y < 0 || size.Z < 0) throw new ArgumentOutOfRangeException(nameof(size), "A box cannot have a negative size.");
        var h = size * 0.5f;
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each face: its outward normal, and the half-extents along the two axes lying in it.
        Face(center + ax * h.X, ax, ay * h.Y, az * h.Z, color);
        Face(center - ax * h.X, -ax, ay * h.Y, az * h.Z, color);
        Face(center + ay * h.Y, ay, az * h.Z, ax * h.X, color);
        Face(center - ay * h.Y, -ay, az * h.Z, ax * h.X, color);
        Face(center + az * h.Z, az, ay * h.Y, ax * h.X, color);
        Face(center - az * h.Z, -az, ay * h.Y, ax * h.X, color);
        return this;
    }

    /// <summary>A flat rectangle in x/z centred on <paramref name="center"/>, facing +y.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color color)
    {
        Face(center, Vector3.UnitY, Vector3.UnitZ * (size.Y * 0.5f), Vector3.UnitX * (size.X * 0.5f), color);
        return this;
    }

    /// <summary>
    /// A cylinder with <paramref name="sides"/> sides standing on <paramref name="baseCenter"/>, along +y.
    /// Flat sides show the facets (the toy look); <paramref name="smooth"/> rounds them (wheels).
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, int sides, Color color, bool caps = true, bool smooth = false)
    {
        CheckSides(sides);
        var top = baseCenter + Vector3.UnitY * height;
        for (var i = 0; i < sides; i++)
        {
            var d0 = Around(i, sides);
            var d1 = Around(i + 1, sides);
            var a = baseCenter + d0 * radius;
            var b = baseCenter + d1 * radius;
            var c = top + d1 * radius;
            var d = top + d0 * radius;
            if (smooth)
            {
                SmoothQuad(a, b, c, d, d0, d1, d1, d0, color);
            }
            else
            {
                QuadFacing(a, b, c, d, (d0 + d1) * 0.5f, color);
            }
        }
        if (caps)
        {
            Disc(top, radius, sides, Vector3.UnitY, color);
            Disc(baseCenter, radius, sides, -Vector3.UnitY, color);
        }
        return this;
    }

    /// <summary>A cone (or a pyramid, with few sides) standing on <paramref name="baseCenter"/>, apex up.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int sides, Color color, bool cap = true)
    {
        CheckSides(sides);
        var apex = baseCenter + Vector3.UnitY * height;
        for (var i = 0; i < sides; i++)
        {
            var d0 = Around(i, sides);
            var d1 = Around(i + 1, sides);
            var a = baseCenter + d0 * radius;
            var b = baseCenter + d1 * radius;
            TriangleFacing(a, b, apex, (d0 + d1) * 0.5f, color);
        }
        if (cap) Disc(baseCenter, radius, sides, -Vector3.UnitY, color);
        return this;
    }

    /// <summary>
    /// A sphere of <paramref name="segments"/> slices around and <paramref name="rings"/> bands from
    /// pole to pole. Few of each give the faceted low-poly ball of a tree crown.
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments, int rings, Color color, bool smooth = false)
    {
        CheckSides(segments);
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least 2 rings.");
        for (var r = 0; r < rings; r++)
        {
            var lat0 = MathF.PI * r / rings;
            var lat1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var p00 = OnSphere(lat0, s, segments);
                var p01 = OnSphere(lat0, s + 1, segments);
                var p10 = OnSphere(lat1, s, segments);
                var p11 = OnSphere(lat1, s + 1, segments);
                if (r == 0)
                {
                    // The top band closes on the pole: one triangle per slice.
                    if (smooth) SmoothTriangle(center + p10 * radius, center + p11 * radius, center + p00 * radius, p10, p11, p00, color);
                    else TriangleFacing(center + p10 * radius, center + p11 * radius, center + p00 * radius, p10 + p11 + p00, color);
                }
                else if (r == rings - 1)
                {
                    if (smooth) SmoothTriangle(center + p00 * radius, center + p01 * radius, center + p10 * radius, p00, p01, p10, color);
                    else TriangleFacing(center + p00 * radius, center + p01 * radius, center + p10 * radius, p00 + p01 + p10, color);
                }
                else if (smooth)
                {
                    SmoothQuad(center + p10 * radius, center + p11 * radius, center + p01 * radius, center + p00 * radius, p10, p11, p01, p00, color);
                }
                else
                {
                    QuadFacing(center + p10 * radius, center + p11 * radius, center + p01 * radius, center + p00 * radius, p00 + p01 + p10 + p11, color);
                }
            }
        }
        return this;
    }

    /// <summary>A quad with corners in counter-clockwise order as seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(c - a, b - a);
        QuadWithNormals(a, b, c, d, n, n, n, n, color);
        return this;
    }

    /// <summary>A triangle with corners in counter-clockwise order as seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(c - a, b - a);
        TriangleWithNormals(a, b, c, n, n, n, color);
        return this;
    }

    /// <summary>Copies another mesh in, placed by <paramref name="placement"/> (then by <see cref="Transform"/>), its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 placement, Color tint)
    {
        var saved = _transform;
        Transform = placement * saved;
        var start = _positions.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uv = mesh.Uv;
        var emission = mesh.Emission;
        for (var i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], _transform));
            _normals.Add(TransformNormal(normals[i]));
            _colors.Add(colors[i] * tint);
            _uv.Add(uv is null ? Vector2.Zero : uv[i]);
            var e = emission is null ? Emission : emission[i];
            _emission.Add(e);
            if (e != 0f) _anyEmission = true;
        }
        var indices = mesh.Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            AddIndices(start + indices[i], start + indices[i + 1], start + indices[i + 2]);
        }
        Transform = saved;
        return this;
    }

    // ---- baked shading ----

    /// <summary>Changes the colour of one vertex already added (a gradient across a quad, a shade fading out).</summary>
    public void Recolor(int vertex, Color color) => _colors[vertex] = color;

    /// <summary>The colour of a vertex already added.</summary>
    public Color ColorOf(int vertex) => _colors[vertex];

    /// <summary>Where a vertex already added lies, after the transform it was added with.</summary>
    public Vector3 PositionOf(int vertex) => _positions[vertex];

    public Vector3 NormalOf(int vertex) => _normals[vertex];

    /// <summary>
    /// Darkens the vertices from <paramref name="fromVertex"/> on by their height, as the light
    /// that bounces about reaches less of a wall's foot or of what sits under eaves: at
    /// <paramref name="yDark"/> (and beyond it, away from <paramref name="yClear"/>) their colour is
    /// times <paramref name="darkest"/>, going back to unchanged at <paramref name="yClear"/> (world
    /// heights, after the transform; either may be the higher). Faces turned to the ground take
    /// the full darkening. Shading lives in the vertex colours, so it costs nothing to draw; only
    /// vertices that exist are shaded, so a wall needs a row of vertices where its shade ends.
    /// </summary>
    public void ShadeBand(int fromVertex, float yDark, float yClear, float darkest)
    {
        var span = yClear - yDark;
        if (MathF.Abs(span) < 1e-4f) span = 1e-4f;
        for (var i = Math.Max(0, fromVertex); i < _positions.Count; i++)
        {
            var t = Math.Clamp((_positions[i].Y - yDark) / span, 0f, 1f);
            if (_normals[i].Y < -0.7f) t = 0f;
            if (t >= 1f) continue;
            var k = darkest + (1f - darkest) * t;
            var c = _colors[i];
            _colors[i] = new Color(c.R * k, c.G * k, c.B * k, c.A);
        }
    }

    /// <summary>The mesh built so far. The builder keeps its data and can go on adding.</summary>
    public Mesh ToMesh(string? name = null)
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Writes what was built into <paramref name="mesh"/>, replacing its data (the GPU copy follows).</summary>
    public void WriteTo(Mesh mesh) =>
        mesh.SetData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray(),
            GenerateUv ? _uv.ToArray() : null, _anyEmission ? _emission.ToArray() : null);

    // ---- one-shape meshes ----

    /// <summary>A box of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color color) => new MeshBuilder().AddBox(Vector3.Zero, size, color).ToMesh("box");

    /// <summary>A cylinder centred on the origin (half below, half above), along +y.</summary>
    public static Mesh Cylinder(float radius, float height, int sides, Color color, bool smooth = false) =>
        new MeshBuilder().AddCylinder(new Vector3(0, -height * 0.5f, 0), radius, height, sides, color, true, smooth).ToMesh("cylinder");

    public static Mesh Cone(float radius, float height, int sides, Color color) =>
        new MeshBuilder().AddCone(new Vector3(0, -height * 0.5f, 0), radius, height, sides, color).ToMesh("cone");

    public static Mesh Sphere(float radius, int segments, int rings, Color color, bool smooth = false) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings, color, smooth).ToMesh("sphere");

    public static Mesh Plane(Vector2 size, Color color) => new MeshBuilder().AddPlane(Vector3.Zero, size, color).ToMesh("plane");

    // ---- emission ----

    // A face from its centre, outward normal and the half-extents of its two in-plane axes.
    private void Face(Vector3 center, Vector3 normal, Vector3 halfA, Vector3 halfB, Color color)
    {
        QuadFacing(center - halfA - halfB, center - halfA + halfB, center + halfA + halfB, center + halfA - halfB, normal, color);
    }

    // Emits a flat quad whose front faces along outward; the corner order is fixed up if need be.
    private void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(c - a, b - a);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }
        QuadWithNormals(a, b, c, d, n, n, n, n, color);
    }

    private void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(c - a, b - a);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        TriangleWithNormals(a, b, c, n, n, n, color);
    }

    // Rounded shapes carry their own normals; the corner order still has to agree with them.
    private void SmoothQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, b - a), na + nb + nc + nd) < 0f)
        {
            (b, d) = (d, b);
            (nb, nd) = (nd, nb);
        }
        QuadWithNormals(a, b, c, d, na, nb, nc, nd, color);
    }

    private void SmoothTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, b - a), na + nb + nc) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }
        TriangleWithNormals(a, b, c, na, nb, nc, color);
    }

    private void QuadWithNormals(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Color color)
    {
        var i = _positions.Count;
        Vertex(a, na, color, new Vector2(0, 1));
        Vertex(b, nb, color, new Vector2(1, 1));
        Vertex(c, nc, color, new Vector2(1, 0));
        Vertex(d, nd, color, new Vector2(0, 0));
        AddIndices(i, i + 1, i + 2);
        AddIndices(i, i + 2, i + 3);
    }

    private void TriangleWithNormals(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color color)
    {
        var i = _positions.Count;
        Vertex(a, na, color, new Vector2(0, 1));
        Vertex(b, nb, color, new Vector2(1, 1));
        Vertex(c, nc, color, new Vector2(0.5f, 0));
        AddIndices(i, i + 1, i + 2);
    }

    private void Disc(Vector3 center, float radius, int sides, Vector3 normal, Color color)
    {
        for (var i = 0; i < sides; i++)
        {
            TriangleFacing(center, center + Around(i, sides) * radius, center + Around(i + 1, sides) * radius, normal, color);
        }
    }

    private void Vertex(Vector3 p, Vector3 n, Color color, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(p, _transform));
        _normals.Add(TransformNormal(n));
        _colors.Add(color);
        _uv.Add(uv);
        _emission.Add(Emission);
        if (Emission != 0f) _anyEmission = true;
    }

    private Vector3 TransformNormal(Vector3 n)
    {
        var t = Vector3.TransformNormal(n, _normalMatrix);
        var length = t.Length();
        return length > 1e-12f ? t / length : Vector3.UnitY;
    }

    // A mirroring transform turns every face inside out; swapping two corners turns it back.
    private void AddIndices(int a, int b, int c)
    {
        _indices.Add(a);
        if (_mirrored)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    private static Vector3 Around(int i, int sides)
    {
        var angle = MathF.Tau * (i % sides) / sides;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    private static Vector3 OnSphere(float latitude, int slice, int slices)
    {
        var around = Around(slice, slices);
        var ring = MathF.Sin(latitude);
        return new Vector3(around.X * ring, MathF.Cos(latitude), around.Z * ring);
    }

    private static void CheckSides(int sides)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "A round shape needs at least 3 sides.");
    }
}
