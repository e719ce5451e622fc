using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Draws a mesh at the object's transform with the lit shader: vertex colours times
/// <see cref="color"/>, lit by the sun and the ambient light, fading into the fog with distance.
/// A colour with alpha below 1 is drawn translucent, after the solid geometry.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw: a resource path in a scene file, or set in code.</summary>
    public Mesh? mesh;
    /// <summary>Material colour, multiplied with the mesh's vertex colours.</summary>
    public Color color = Color.White;
    /// <summary>Kept for scene files that set it; the renderer draws no shadow maps.</summary>
    public bool castShadows = true;
    /// <summary>False hides the mesh without disabling the component.</summary>
    public bool visible = true;

    /// <summary>The mesh's box in world space, or null when there is no mesh.</summary>
    public Bounds? WorldBounds => mesh is null ? null : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    public bool IsTranslucent => color.A < 0.999f;
}
