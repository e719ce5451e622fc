namespace CargoTown.Game.Shell;

/// <summary>
/// The keys of the progress store. Integer keys read 0 and text keys "" when they were never
/// written; each key is only ever used with one kind of value.
/// </summary>
public static class StoreKeys
{
    /// <summary>Integer: the selected level; 0 free driving, 1 to 10 career.</summary>
    public const string Level = "Level";

    /// <summary>Text: the light free driving plays in, <see cref="Day"/> (also when unset) or <see cref="Dusk"/>.</summary>
    public const string FreeDriveLight = "FreeDriveLight";
    public const string Day = "day";
    public const string Dusk = "dusk";

    /// <summary>Integer: the truck driven in the level, 1 to 4.</summary>
    public const string Truck = "Truck";

    /// <summary>Integer: 1 when truck n is unlocked ("Truck1" … "Truck4").</summary>
    public const string TruckUnlockedPrefix = "Truck";

    /// <summary>Integer: money earned over all levels played.</summary>
    public const string TotalEarning = "TotalEarning";

    /// <summary>Integer: money earned in the last level.</summary>
    public const string Earning = "Earning";

    /// <summary>Integer: whole seconds the last level lasted.</summary>
    public const string Time = "Time";

    /// <summary>Text: the outcome of the last level, one of <see cref="LevelOutcome"/>.</summary>
    public const string GameOver = "GameOver";

    /// <summary>Integer: the highest career level the player may start.</summary>
    public const string UnlockedLevel = "UnlockedLevel";

    /// <summary>Integer: 1 once the player accepted the rate-us dialog.</summary>
    public const string RateUs = "RateUs";

    /// <summary>Integer: 1 once the application-pause watcher has run.</summary>
    public const string FirstTime = "FirstTime";

    /// <summary>Integer: 1 once the player answered the consent panel.</summary>
    public const string TermsShown = "TermsShown";

    /// <summary>Integer: the consent answer, 1 yes, 0 no.</summary>
    public const string UserConsent = "userConsent";

    /// <summary>Integer: the fewest whole seconds level n was ever won in ("BestTime1" … "BestTime10").</summary>
    public const string BestTimePrefix = "BestTime";

    /// <summary>Integer: the most stars level n was ever won with, 1 to 3 ("Stars1" … "Stars10").</summary>
    public const string StarsPrefix = "Stars";

    /// <summary>The number of trucks in the garage: "Truck" is always one of 1 to this.</summary>
    public const int TruckCount = 4;

    /// <summary>"BestTime1" … "BestTime10".</summary>
    public static string BestTime(int level) => BestTimePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Stars1" … "Stars10".</summary>
    public static string Stars(int level) => StarsPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Truck1" … "Truck4".</summary>
    public static string TruckUnlocked(int truck) => truck switch
    {
        1 => "Truck1",
        2 => "Truck2",
        3 => "Truck3",
        4 => "Truck4",
        _ => TruckUnlockedPrefix + truck.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
