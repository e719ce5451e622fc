namespace CargoTown.Game.Levels.City;

/// <summary>One character of the city map and what it means, as a scene file writes it.</summary>
public sealed class LegendEntry
{
    /// <summary>A single character.</summary>
    public string symbol = "";
    public CellKind kind = CellKind.Empty;
}
