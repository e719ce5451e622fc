using System.Numerics;

namespace CargoTown.Engine.Navigation;

/// <summary>
/// A point on an edge of a <see cref="NavGraph"/>: the edge, how far along it the point lies
/// (<see cref="T"/> 0 at the edge's first node, 1 at its second), the point itself, and how far
/// the queried position was from it.
/// </summary>
public readonly record struct NavGraphPoint(int Edge, float T, Vector3 Position, float Distance);
