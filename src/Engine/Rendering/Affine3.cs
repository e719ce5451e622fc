using System.Numerics;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Maps a flat layout space (x right, y down, as text and interface rectangles are laid out) into
/// the space things are drawn in: screen pixels for the interface, world space for world text.
/// </summary>
internal readonly record struct Affine3(Vector3 Origin, Vector3 AxisX, Vector3 AxisY)
{
    public Vector3 Map(float x, float y) => Origin + AxisX * x + AxisY * y;

    /// <summary>The interface's matrix (row-vector: <c>screen = point × m</c>), at depth 0.</summary>
    public static Affine3 FromMatrix(in Matrix3x2 m) =>
        new(new Vector3(m.M31, m.M32, 0f), new Vector3(m.M11, m.M12, 0f), new Vector3(m.M21, m.M22, 0f));

    /// <summary>
    /// An object's x/y plane, seen from -z: layout x goes along the object's +x, layout y (down)
    /// along its -y, <paramref name="unitsPerPixel"/> object units per layout unit, starting at
    /// the local point (<paramref name="left"/>, <paramref name="top"/>).
    /// </summary>
    public static Affine3 FromObjectPlane(in Matrix4x4 localToWorld, float unitsPerPixel, float left, float top)
    {
        var origin = Vector3.Transform(new Vector3(left, top, 0f), localToWorld);
        var ax = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13) * unitsPerPixel;
        var ay = -new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23) * unitsPerPixel;
        return new Affine3(origin, ax, ay);
    }
}
