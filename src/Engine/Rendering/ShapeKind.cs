namespace CargoTown.Engine.Rendering;

/// <summary>The simple shapes a <see cref="ShapeMesh"/> is built from.</summary>
public enum ShapeKind { Box, Cylinder, Cone, Sphere, Plane }
