namespace CargoTown.Game.Levels.City;

/// <summary>
/// A raised road of the map: a straight run of overpass cells along x (<see cref="AlongX"/>) or z,
/// from cell <see cref="Start"/> to <see cref="End"/> on line <see cref="Line"/> (the other
/// coordinate), rising from street level at both ends to <see cref="Height"/> over the crossing
/// cells <see cref="CrossFrom"/> … <see cref="CrossTo"/>, where another road passes beneath.
/// </summary>
public sealed class Overpass
{
    public required bool AlongX { get; init; }
    public required int Line { get; init; }
    public required int Start { get; init; }
    public required int End { get; init; }
    public required int CrossFrom { get; init; }
    public required int CrossTo { get; init; }
    /// <summary>Height of the deck's top above the street, metres.</summary>
    public required float Height { get; init; }
    public required float CellSize { get; init; }

    /// <summary>Length of the whole run along its axis, metres.</summary>
    public float Length => (End - Start + 1) * CellSize;

    /// <summary>Distance from the run's start edge to where the flat deck begins, metres.</summary>
    public float RampUpLength => (CrossFrom - Start) * CellSize;

    /// <summary>Distance from the run's start edge to where the flat deck ends, metres.</summary>
    public float DeckEnd => (CrossTo - Start + 1) * CellSize;

    public float RampDownLength => Length - DeckEnd;

    /// <summary>True when cell (x, z) is one of this run's cells, ramps and crossing alike.</summary>
    public bool Covers(int x, int z) =>
        AlongX ? z == Line && x >= Start && x <= End : x == Line && z >= Start && z <= End;

    /// <summary>Road surface height at <paramref name="s"/> metres from the run's start edge.</summary>
    public float HeightAt(float s)
    {
        if (s <= 0f || s >= Length) return 0f;
        if (s < RampUpLength) return Height * s / RampUpLength;
        if (s <= DeckEnd) return Height;
        return Height * (Length - s) / RampDownLength;
    }
}
