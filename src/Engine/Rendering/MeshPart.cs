using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// One shape of a <see cref="ShapeMesh"/>, written in a scene file as an object of these fields.
/// With <see cref="repeat"/> above 1 on an axis the shape is copied along it every
/// <see cref="spacing"/> (a row of windows is one part).
/// </summary>
public sealed class MeshPart
{
    public ShapeKind shape = ShapeKind.Box;
    /// <summary>Centre of a box, sphere or plane; centre of the base of a cylinder or cone. Object space, metres.</summary>
    public Vector3 position;
    /// <summary>Turns the shape about its own position (Euler angles in degrees in a scene file).</summary>
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>Box: full size. Cylinder and cone: x is the diameter, y the height. Sphere: x is the diameter. Plane: x by z.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Sides of a round shape.</summary>
    public int sides = 12;
    public Color color = Color.White;
    /// <summary>Copies along x, y and z (whole numbers, at least 1).</summary>
    public Vector3 repeat = Vector3.One;
    /// <summary>Distance between copies along each axis, object space.</summary>
    public Vector3 spacing;
    /// <summary>Round shapes with smooth normals instead of facets.</summary>
    public bool smooth;
    /// <summary>0 lit by the sun, 1 glowing in its own colour whatever the light (lit windows, lamps).</summary>
    public float emission;
}
