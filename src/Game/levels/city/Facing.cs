namespace CargoTown.Game.Levels.City;

/// <summary>
/// Which side of its plot a landmark opens to. North is +z, east is +x. <see cref="Auto"/> picks
/// the side with the most street-level road along it.
/// </summary>
public enum Facing
{
    Auto,
    North,
    East,
    South,
    West,
}
