namespace CargoTown.Game.Levels.City;

/// <summary>
/// A landmark as a scene file places it: the map character that marks its plot (a rectangle of
/// cells), what it is, and the name of the object it becomes.
/// </summary>
public sealed class LandmarkPlacement
{
    /// <summary>A single character used in the map for this landmark's plot.</summary>
    public string symbol = "";
    public LandmarkKind kind = LandmarkKind.Warehouse;
    /// <summary>Name of the landmark's object ("Hospital", "Warehouse 2").</summary>
    public string name = "";
    /// <summary>Text of its sign; empty uses the kind's usual sign.</summary>
    public string label = "";
    /// <summary>Painted on warehouses (and shown on their sign).</summary>
    public int number;
    public Facing facing = Facing.Auto;
}
