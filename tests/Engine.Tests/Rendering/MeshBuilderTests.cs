/*
 * Checks the geometry that MeshBuilder produces and the data that Mesh accepts. Winding is tested
 * in world space against normals and an inside point, and again on screen through a camera,
 * because the two conventions have to agree for front faces to be kept. Further tests follow the
 * builder's running state, its placement and emission, into the shapes added after it is set.
 * Corners supplies the triangle positions for the winding checks.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "smooth cylinder", "cone", "sphere", "smooth sphere", "plane" };

    // Each shape, and the point its outward normals point away from (null: not closed).
    private static (Mesh Mesh, Vector3? Inside) Build(string shape) => shape switch
    {
        "box" => (new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6), Color.White).ToMesh(), new Vector3(1, 2, 3)),
        "cylinder" => (new MeshBuilder().AddCylinder(Vector3.Zero, 1f, 2f, 7, Color.White).ToMesh(), new Vector3(0, 1, 0)),
        "smooth cylinder" => (new MeshBuilder().AddCylinder(Vector3.Zero, 1f, 2f, 16, Color.White, smooth: true).ToMesh(), new Vector3(0, 1, 0)),
        "cone" => (new MeshBuilder().AddCone(Vector3.Zero, 1f, 3f, 5, Color.White).ToMesh(), new Vector3(0, 0.5f, 0)),
        "sphere" => (new MeshBuilder().AddSphere(new Vector3(0, 5, 0), 2f, 8, 5, Color.White).ToMesh(), new Vector3(0, 5, 0)),
        "smooth sphere" => (new MeshBuilder().AddSphere(Vector3.Zero, 2f, 12, 6, Color.White, smooth: true).ToMesh(), Vector3.Zero),
        "plane" => (new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(4, 2), Color.White).ToMesh(), null),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// The outward test compares with a single inside point, which works because the closed shapes
    /// are convex: their faces look away from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_to_agree_with_its_normals_and_faces_outward(string shape)
    {
        var (mesh, inside) = Build(shape);
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // The edges are crossed as c - a by b - a because the axes are left-handed. With a =
            // (0,0,0), b = (1,0,0) and c = (0,1,0), counter-clockwise to a viewer at negative z,
            // the result is (0,0,-1), towards that viewer.
            var area = Vector3.Cross(c - a, b - a);
            // The squared length is compared, so triangles whose cross product is shorter than
            // 1e-5 are passed over; their direction would be rounding noise.
            if (area.LengthSquared() < 1e-10f) continue; // a pole's sliver
            var i = mesh.Indices[t * 3];
            // Smooth shapes have different normals at the three corners, so the sum stands for the
            // face's overall direction. For flat shapes it is three times the same normal.
            var normal = mesh.Normals[i] + mesh.Normals[mesh.Indices[t * 3 + 1]] + mesh.Normals[mesh.Indices[t * 3 + 2]];
            Assert.True(Vector3.Dot(area, normal) > 0f, $"{shape}: triangle {t} is wound against its normals");
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            if (inside is { } centre)
            {
                var centroid = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(area, centroid - centre) > 0f, $"{shape}: triangle {t} faces inward");
            }
        }
    }

    [Fact]
    public void Faces_the_camera_sees_project_counter_clockwise_which_the_renderer_keeps()
    {
        // The GPU keeps triangles that are counter-clockwise on screen (y up) and culls the rest, so
        // the builder's winding and the camera's projection must agree: front faces CCW, back faces CW.
        var runtime = CodeScenes.Runtime(("View", s =>
        {
            var eye = s.CreateObject("Eye");
            eye.Transform.Position = new Vector3(3, 4, -10);
            eye.Transform.LookAt(Vector3.Zero);
            eye.AddComponent<Camera>();
        }));
        runtime.Start();
        // The scene holds one camera, so the first entry is Eye, and it is listed once Start has
        // run.
        var camera = runtime.Cameras[0];
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2, 2, 2), Color.White)
            .AddCylinder(new Vector3(3, 0, 0), 0.5f, 1f, 9, Color.White).ToMesh();
        int front = 0, back = 0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // Both shapes are flat shaded, so the first corner's normal is the normal of the whole
            // face.
            var normal = mesh.Normals[mesh.Indices[t * 3]];
            // A corner serves as well as another here, because the sign says on which side of the
            // triangle's plane the camera lies.
            var facing = Vector3.Dot(normal, camera.Transform.Position - a) > 0f;
            var sa = camera.WorldToScreenPoint(a);
            var sb = camera.WorldToScreenPoint(b);
            var sc = camera.WorldToScreenPoint(c);
            // Twice the signed area on screen, positive for counter-clockwise with y up: corners
            // (0,0), (10,0) and (0,10) give 10 · 10 - 0 · 0 = 100.
            var signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
            // A triangle seen edge-on has almost no area, and its sign could fall either way.
            if (MathF.Abs(signedArea) < 1e-3f) continue;
            if (facing) front++; else back++;
            Assert.Equal(facing, signedArea > 0f);
        }
        // Without triangles of both kinds the comparison above would prove only half of the rule.
        Assert.True(front > 0 && back > 0);
    }

    [Fact]
    public void Counts_and_bounds_follow_the_shapes()
    {
        var box = new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(2, 4, 6), Color.White).ToMesh();
        // Six faces with four corners of their own make 24 vertices, and two triangles a face make
        // 12. The first vector is the centre and the second the full size, so the box runs from 0
        // to (2, 4, 6).
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        Assert.Equal(new Vector3(0, 0, 0), box.Bounds.Min);
        Assert.Equal(new Vector3(2, 4, 6), box.Bounds.Max);

        // Flat shading: every side and every cap triangle has vertices of its own.
        var cylinder = new MeshBuilder().AddCylinder(Vector3.Zero, 1f, 2f, 8, Color.White).ToMesh();
        // Eight sides of 4 vertices and two caps of 8 separate triangles give 32 + 48 = 80
        // vertices; the triangles come to 16 + 16 = 32.
        Assert.Equal(8 * 4 + 2 * 8 * 3, cylinder.VertexCount);
        Assert.Equal(8 * 2 + 2 * 8, cylinder.TriangleCount);
        var open = new MeshBuilder().AddCylinder(Vector3.Zero, 1f, 2f, 8, Color.White, caps: false).ToMesh();
        Assert.Equal(8 * 2, open.TriangleCount);
        // The position given is the middle of the base, not of the body, so a height of 2 spans y
        // from 0 to 2.
        Assert.Equal(0f, cylinder.Bounds.Min.Y, 5);
        Assert.Equal(2f, cylinder.Bounds.Max.Y, 5);
    }

    [Fact]
    public void Placement_moves_turns_and_scales_later_shapes_and_keeps_normals_unit()
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, Color.White);
        // Placement touches only shapes added afterwards. The first box stays at the origin and
        // still sets the minimum corner of the bounds.
        builder.Place(new Vector3(10, 0, 0), MathUtil.FromEuler(0, 90, 0), new Vector3(1, 1, 4));
        builder.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var mesh = builder.ToMesh();

        // The second box is 4 long on its own z, which the 90° turn lays along world x.
        Assert.True(Vector3.Distance(new Vector3(-0.5f, -0.5f, -0.5f), mesh.Bounds.Min) < 1e-5f);
        // Half of the stretched length is 2, so the second box reaches from x = 8 to x = 12.
        Assert.Equal(12f, mesh.Bounds.Max.X, 4);
        // Vertices 24 to 47 belong to the second box. Its scale of 4 would stretch the z normals
        // if they were not brought back to length 1.
        for (var i = 24; i < 48; i++) Assert.Equal(1f, mesh.Normals[i].Length(), 4);
    }

    [Fact]
    public void A_mirroring_placement_keeps_faces_wound_outward()
    {
        var builder = new MeshBuilder();
        // A negative scale turns the winding of a triangle around, so the builder has to swap
        // corners to keep the outside visible.
        builder.Transform = Matrix4x4.CreateScale(-1, 1, 1);
        builder.AddBox(Vector3.Zero, new Vector3(1, 2, 3), Color.White);
        var mesh = builder.ToMesh();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // The box is centred on the origin, so the centroid itself points outward and no
            // inside point has to be subtracted.
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), (a + b + c) / 3f) > 0f, $"triangle {t} faces inward");
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), mesh.Normals[mesh.Indices[t * 3]]) > 0f);
        }
    }

    [Fact]
    public void Merged_parts_keep_their_own_colours_and_a_copied_mesh_is_tinted()
    {
        var red = Color.FromHex("#E94F37");
        var blue = Color.FromHex("#2E86AB");
        var wheel = MeshBuilder.Cylinder(0.4f, 0.3f, 12, Color.White);
        // Parts are appended in call order, which the slices below depend on: vertices 0 to 23 are
        // red, 24 to 47 blue, and the wheel follows. Two boxes use 2 · 36 = 72 indices.
        var builder = new MeshBuilder()
            .AddBox(Vector3.Zero, Vector3.One, red)
            .AddBox(new Vector3(0, 2, 0), Vector3.One, blue)
            .AddMesh(wheel, Matrix4x4.CreateTranslation(5, 0, 0), new Color(0.5f, 0.5f, 0.5f));
        var mesh = builder.ToMesh("truck");

        Assert.Equal(48 + wheel.VertexCount, mesh.VertexCount);
        Assert.All(mesh.Colors[..24], c => Assert.Equal(red, c));
        Assert.All(mesh.Colors[24..48], c => Assert.Equal(blue, c));
        // The wheel is white, so multiplying it by the tint leaves exactly the tint.
        Assert.All(mesh.Colors[48..], c => Assert.Equal(new Color(0.5f, 0.5f, 0.5f), c));
        // The copy's indices are moved past the parts before it and still make its triangles.
        Assert.All(mesh.Indices[72..], i => Assert.InRange(i, 48, mesh.VertexCount - 1));
        // The wheel's centre is moved to x = 5 and its radius is 0.4.
        Assert.Equal(5f + 0.4f, mesh.Bounds.Max.X, 4);
    }

    [Fact]
    public void Glow_is_kept_per_vertex_and_only_when_some_part_glows()
    {
        // Emission is null when no part glows, so code that reads it has to allow for that.
        Assert.Null(MeshBuilder.Box(Vector3.One, Color.White).Emission);

        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, Color.White);
        // The setting holds for shapes added from here on. The box before it still gets zeros,
        // because the array must cover the mesh's vertices from the first.
        builder.Emission = 1f;
        builder.AddBox(new Vector3(2, 0, 0), Vector3.One, Color.FromHex("#FFE08A"));
        var mesh = builder.ToMesh();
        Assert.All(mesh.Emission![..24], e => Assert.Equal(0f, e));
        Assert.All(mesh.Emission[24..], e => Assert.Equal(1f, e));

        // A copied mesh keeps its own glow whatever the builder's current setting.
        var copy = new MeshBuilder { Emission = 0.5f }.AddMesh(mesh, Matrix4x4.Identity, Color.White).ToMesh();
        Assert.Equal(mesh.Emission, copy.Emission);
    }

    [Fact]
    public void Bad_shapes_and_bad_data_are_refused()
    {
        // Two sides enclose no volume, a sphere needs more than one ring, and a negative size
        // would turn a box inside out.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().AddCylinder(Vector3.Zero, 1, 1, 2, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().AddSphere(Vector3.Zero, 1, 8, 1, Color.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1, -1, 1), Color.White));

        var mesh = new Mesh("broken");
        var three = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var colors = new[] { Color.White, Color.White, Color.White };
        // The four calls break one rule apiece: one normal for three positions, index 3 where 2 is
        // the highest, two indices that make no triangle, and one emission value for three
        // vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, new[] { Vector3.UnitZ }, colors, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, three, colors, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, three, colors, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetData(three, three, colors, new[] { 0, 1, 2 }, emission: new[] { 1f }));
        // Refused data leaves the version at 0, so the number rises only with data that was
        // accepted.
        Assert.Equal(0, mesh.Version);

        mesh.SetData(three, three, colors, new[] { 0, 1, 2 });
        Assert.Equal(1, mesh.Version);
    }

    /// <summary>
    /// Positions are looked up through the index list, three entries to a triangle, so triangle 2
    /// uses entries 6, 7 and 8.
    /// </summary>
    private static (Vector3, Vector3, Vector3) Corners(Mesh mesh, int triangle) =>
        (mesh.Positions[mesh.Indices[triangle * 3]], mesh.Positions[mesh.Indices[triangle * 3 + 1]], mesh.Positions[mesh.Indices[triangle * 3 + 2]]);
}
