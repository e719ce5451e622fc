using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels.City;

/// <summary>
/// A landmark as built: its object (named as the scene placed it), its stop point — an empty
/// child on the flat "Floor" forecourt where a level puts its stop, facing into the plot the way
/// a truck drives in — and where it lies on the map.
/// </summary>
public sealed class CityLandmark
{
    public required string Name { get; init; }
    public required LandmarkKind Kind { get; init; }
    public required GameObject Object { get; init; }
    public required Transform StopPoint { get; init; }
    public required CellRect Plot { get; init; }
    /// <summary>The side of the plot the landmark opens to (never <see cref="Facing.Auto"/>).</summary>
    public required Facing Facing { get; init; }
    public required Color Color { get; init; }
    public int Number { get; init; }

    /// <summary>World position of the stop point, on the forecourt's surface.</summary>
    public Vector3 StopPosition => StopPoint.Position;

    /// <summary>The street cell in front of the entrance: where a route to this landmark leaves the road.</summary>
    public required (int X, int Z) EntranceCell { get; init; }

    public override string ToString() => $"{Name} ({Kind}) at {StopPosition}";
}
