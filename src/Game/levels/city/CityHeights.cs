namespace CargoTown.Game.Levels.City;

/// <summary>
/// Heights of the city's surfaces above the street, metres. Pavements stay at a kerb a truck's
/// wheel rolls over without noticing; painted marks float just high enough not to flicker.
/// </summary>
public static class CityHeights
{
    public const float Street = 0f;
    /// <summary>Top of pavements, yards and the plots of buildings.</summary>
    public const float Pavement = 0.12f;
    /// <summary>Top of a landmark's drive-in forecourt: flush with the street, so a truck rolls straight in.</summary>
    public const float Forecourt = 0.03f;
    /// <summary>Top of the lawns of parks.</summary>
    public const float Lawn = 0.16f;
    /// <summary>Lift of paint over the surface it is painted on.</summary>
    public const float Paint = 0.02f;
    /// <summary>Width of the pavement round every plot.</summary>
    public const float PavementWidth = 3f;
    /// <summary>Top of the ground slab under everything (what a ray hits where nothing else is).</summary>
    public const float Ground = -0.05f;
}
