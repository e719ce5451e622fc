using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Which meshes one camera draws this frame, and what that costs: those on a layer it shows whose
/// box is in its view volume and not wholly beyond the fog, the solid ones in scene order and the
/// translucent ones farthest first. It knows nothing of the graphics library, so the window's
/// draw pass and a headless count (<see cref="DrawStats"/>) pick exactly the same meshes.
/// </summary>
internal sealed class DrawSelection
{
    // Raylib meshes index with 16 bits: a bigger mesh goes up, and is drawn, in pieces.
    internal const int MaxChunkVertices = 65535;

    public readonly List<MeshRenderer> Solid = new();
    public readonly List<Matrix4x4> SolidWorld = new();
    public readonly List<TranslucentItem> Translucent = new();

    /// <summary>Meshes the view volume or the fog left out.</summary>
    public int Culled { get; private set; }

    public void Select(Camera camera, List<MeshRenderer> meshes, in Frustum frustum, Vector3 eye, float fogEnd, int passMask = -1, bool staticOnly = false)
    {
        Solid.Clear();
        SolidWorld.Clear();
        Translucent.Clear();
        Culled = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            if (!InPass(camera, renderer.GameObject, passMask, staticOnly)) continue;
            var mesh = renderer.mesh!;
            var world = renderer.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            var radius = bounds.Extents.Length();
            var distance = Vector3.Distance(bounds.Center, eye);
            if (!frustum.Intersects(bounds.Center, radius) || distance - radius > fogEnd)
            {
                Culled++;
                continue;
            }
            if (renderer.IsTranslucent)
            {
                Translucent.Add(new TranslucentItem(renderer, distance, i));
                continue;
            }
            Solid.Add(renderer);
            SolidWorld.Add(world);
        }
        if (Translucent.Count > 1) Translucent.Sort(TranslucentOrder.Comparison);
    }

    /// <summary>
    /// Whether <paramref name="camera"/> draws <paramref name="go"/> in this pass: a pass may draw
    /// only some layers (the live layers over a baked picture), or only the static scenery (the
    /// picture itself).
    /// </summary>
    public static bool InPass(Camera camera, GameObject go, int passMask, bool staticOnly) =>
        camera.Shows(go.Layer) && (passMask & (1 << go.Layer)) != 0 && (!staticOnly || go.IsStatic);

    /// <summary>Draw calls a mesh takes: one, or one per piece of a mesh too big for 16-bit indices (at least).</summary>
    public static int CallsFor(Mesh mesh) =>
        mesh.VertexCount == 0 || mesh.Indices.Length == 0 ? 0 : (mesh.VertexCount + MaxChunkVertices - 1) / MaxChunkVertices;
}
