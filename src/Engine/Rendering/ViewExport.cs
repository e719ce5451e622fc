using System.Numerics;
using System.Text;
using Color = CargoTown.Engine.Core.Color;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// What the main camera drew in one frame, written for the benchmark's reference drawing: the
/// screen size, the camera's matrices, the sun and ambient light, the sky's colour, every mesh
/// drawn (positions, normals, colours, triangles) and every draw (mesh, world matrix, colour).
/// The benchmark draws the same geometry the plain way — one draw per mesh, one lit shader — to
/// see what the game's own frame costs beside it. Little-endian binary, opened by
/// <see cref="Magic"/>.
/// </summary>
public sealed class ViewExport
{
    public const string Magic = "CTVIEW1";

    private readonly List<Mesh> _meshes = new();
    private readonly Dictionary<Mesh, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Mesh, Matrix4x4 World, Color Color)> _draws = new();

    public int Width { get; set; }
    public int Height { get; set; }
    public Matrix4x4 Projection { get; set; }
    public Matrix4x4 View { get; set; }
    public Vector3 SunDirection { get; set; }
    public Color SunColor { get; set; }
    public Color Ambient { get; set; }
    public Color Sky { get; set; }

    public int DrawCount => _draws.Count;

    public void Add(Mesh mesh, in Matrix4x4 world, Color color)
    {
        if (!_index.TryGetValue(mesh, out var i))
        {
            i = _meshes.Count;
            _meshes.Add(mesh);
            _index.Add(mesh, i);
        }
        _draws.Add((i, world, color));
    }

    public void Write(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var w = new BinaryWriter(File.Create(path), Encoding.ASCII);
        w.Write(Encoding.ASCII.GetBytes(Magic));
        w.Write(Width);
        w.Write(Height);
        WriteMatrix(w, Projection);
        WriteMatrix(w, View);
        w.Write(SunDirection.X);
        w.Write(SunDirection.Y);
        w.Write(SunDirection.Z);
        WriteColor(w, SunColor);
        WriteColor(w, Ambient);
        WriteColor(w, Sky);
        w.Write(_meshes.Count);
        foreach (var mesh in _meshes)
        {
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var colors = mesh.Colors;
            w.Write(positions.Length);
            for (var i = 0; i < positions.Length; i++)
            {
                w.Write(positions[i].X);
                w.Write(positions[i].Y);
                w.Write(positions[i].Z);
                var n = i < normals.Length ? normals[i] : Vector3.UnitY;
                w.Write(n.X);
                w.Write(n.Y);
                w.Write(n.Z);
                var c = i < colors.Length ? colors[i] : Color.White;
                w.Write(c.R8);
                w.Write(c.G8);
                w.Write(c.B8);
                w.Write(c.A8);
            }
            var indices = mesh.Indices;
            w.Write(indices.Length);
            foreach (var index in indices) w.Write(index);
        }
        w.Write(_draws.Count);
        foreach (var (m, world, color) in _draws)
        {
            w.Write(m);
            WriteMatrix(w, world);
            WriteColor(w, color);
        }
    }

    private static void WriteMatrix(BinaryWriter w, Matrix4x4 m)
    {
        w.Write(m.M11); w.Write(m.M12); w.Write(m.M13); w.Write(m.M14);
        w.Write(m.M21); w.Write(m.M22); w.Write(m.M23); w.Write(m.M24);
        w.Write(m.M31); w.Write(m.M32); w.Write(m.M33); w.Write(m.M34);
        w.Write(m.M41); w.Write(m.M42); w.Write(m.M43); w.Write(m.M44);
    }

    private static void WriteColor(BinaryWriter w, Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }
}
