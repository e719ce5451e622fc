namespace CargoTown.Game.Play;

/// <summary>
/// What each level number gives the HUD controller: its clock, its lives and the objective
/// summary the pause menu shows. The clock and lives table runs from 0 (free driving) to 15,
/// further than any screen writes "Level"; a number outside it keeps the scene's values.
/// </summary>
public static class HudLevelTable
{
    /// <summary>The highest level number with a time allowance and lives.</summary>
    public const int LastRuledLevel = 15;

    /// <summary>The summary of every level without one of its own, free driving included.</summary>
    public const string DefaultSummary = "Default";

    // Seconds on the clock, by level number.
    private static readonly float[] TimeAllowance =
    {
        400f, 155f, 165f, 175f, 190f, 190f, 200f, 220f, 220f, 220f, 230f, 150f, 180f, 180f, 200f, 200f,
    };

    // Lives, by level number. Free driving's thousand are meant to feel endless.
    private static readonly int[] Lives =
    {
        1000, 6, 6, 5, 5, 5, 4, 4, 4, 4, 3, 3, 3, 2, 2, 2,
    };

    // Pause-menu summaries of levels 1 to 10, exactly as the players have always read them
    // (the odd spaces and capitals included).
    private static readonly string[] Summaries =
    {
        "Drive And Park Vehicle.",
        "Drive to the Shopping Mall,\ntake goods to destination",
        "Drive the truck\nrefill the fuel.",
        "Repair The Vehicle take goods to \nShopping Mall",
        "Refuel The Vehicle \n Deliver Goods to Shopping Mall",
        "Take Medicines from Hospital \n go to Destination Deliver It ",
        "Refuel The Vehicle \ntake goods from Shopping Mall \n Deliver To destination",
        "Drive to Fuel Station\nTake Medicines from Hospital\nDeliver to Destination",
        "Drive to Shopping Mall\n Drop it to Destination\n Repair the Vehicle",
        "Repair the Vehicle\nRefuel the Vehicle\nCollect Consignment",
    };

    /// <summary>The level's clock (seconds) and lives, or false for a number outside 0 to 15.</summary>
    public static bool TryGetAllowance(int level, out float seconds, out int lives)
    {
        if (level < 0 || level > LastRuledLevel)
        {
            seconds = 0f;
            lives = 0;
            return false;
        }
        seconds = TimeAllowance[level];
        lives = Lives[level];
        return true;
    }

    /// <summary>The pause menu's summary for <paramref name="level"/>; "Default" for 0 and every number past 10.</summary>
    public static string Summary(int level) =>
        level >= 1 && level <= Summaries.Length ? Summaries[level - 1] : DefaultSummary;
}
