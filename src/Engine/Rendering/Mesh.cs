using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Triangles on the CPU: positions, normals, vertex colours, optional texture coordinates, optional
/// emission and indices (three per triangle, counter-clockwise as seen from the side the normal
/// points to). Emission, from 0 to 1 per vertex, is how much of a vertex's colour shows whatever
/// the light: lit windows, lamps, the glow of a stop; <see cref="NightLight"/> and <see cref="NightWindow"/>
/// mark the lights that only come on after dark.
/// The window host uploads a copy to the GPU the first time the mesh is drawn and again whenever
/// <see cref="Version"/> changes; headless it is only data.
/// </summary>
public sealed class Mesh
{
    private static readonly Vector3[] NoVectors = Array.Empty<Vector3>();
    private static readonly Color[] NoColors = Array.Empty<Color>();
    private static readonly int[] NoIndices = Array.Empty<int>();

    /// <summary>
    /// Emission of a light of the night: shown in its own colour as the scene's night glow comes
    /// up (<see cref="Core.SceneEnvironment.NightGlow"/>), lit like any surface by day (a lamp's glass).
    /// </summary>
    public const float NightLight = 2f;

    /// <summary>Emission of a window that lights up, warm, as the night glow comes up; dark by day.</summary>
    public const float NightWindow = 3f;

    public Mesh(string? name = null)
    {
        Name = name ?? "mesh";
    }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = NoVectors;
    public Vector3[] Normals { get; private set; } = NoVectors;
    public Color[] Colors { get; private set; } = NoColors;
    public Vector2[]? Uv { get; private set; }
    public float[]? Emission { get; private set; }
    public int[] Indices { get; private set; } = NoIndices;

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped whenever the data changes, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>The GPU-side copy the window host keeps for this mesh.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>
    /// Replaces the mesh's data. Every per-vertex array must have one entry per position, and every
    /// index must name a vertex; the mesh refuses anything else rather than draw garbage later.
    /// </summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices, Vector2[]? uv = null, float[]? emission = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {positions.Length} positions.", nameof(normals));
        if (colors.Length != positions.Length) throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {positions.Length} positions.", nameof(colors));
        if (uv is not null && uv.Length != positions.Length) throw new ArgumentException($"Mesh '{Name}': {uv.Length} texture coordinates for {positions.Length} positions.", nameof(uv));
        if (emission is not null && emission.Length != positions.Length) throw new ArgumentException($"Mesh '{Name}': {emission.Length} emission values for {positions.Length} positions.", nameof(emission));
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} names no vertex (there are {positions.Length}).", nameof(indices));
            }
        }
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Uv = uv;
        Emission = emission;
        MarkChanged();
    }

    /// <summary>Call after changing the arrays in place: recomputes the bounds and asks for a re-upload.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Positions[0];
        var max = min;
        for (var i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
