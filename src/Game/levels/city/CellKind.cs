namespace CargoTown.Game.Levels.City;

/// <summary>What one cell of the city map holds.</summary>
public enum CellKind
{
    /// <summary>Open ground: grass, no buildings (also the rim outside the map).</summary>
    Empty,
    /// <summary>Asphalt at street level, two lanes.</summary>
    Road,
    /// <summary>A raised road: ramps up, crosses over the cross street, ramps down.</summary>
    Overpass,
    /// <summary>Houses and offices of varied heights behind a pavement.</summary>
    Block,
    /// <summary>Grass with trees and paths.</summary>
    Park,
    /// <summary>A pond (inside a park it reads as the park's lake).</summary>
    Water,
    /// <summary>Part of a named landmark; the landmark list says which.</summary>
    Landmark,
}
