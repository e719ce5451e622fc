using CargoTown.Engine.Storage;

namespace CargoTown.SaveLoop;

/// <summary>The values saved for counter n, and the check that a store holds a whole set of them.</summary>
public static class Keys
{
    public const string Counter = "Counter";

    public static void Fill(ProgressStore store, int n)
    {
        store.SetInt(Counter, n);
        store.SetInt("Inverse", ~n);
        store.SetString("Echo", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Files of changing length, so that a torn write could not pass for a whole one.
        store.SetString("Pad", new string((char)('a' + n % 26), n * 37 % 5000));
    }

    /// <summary>Null when the store holds the set for its counter, else what is wrong.</summary>
    public static string? Check(ProgressStore store)
    {
        if (store.Count == 0) return null; // nothing saved yet
        var n = store.GetInt(Counter);
        if (store.GetInt("Inverse") != ~n) return $"Inverse {store.GetInt("Inverse")} does not match Counter {n}";
        if (store.GetString("Echo") != n.ToString(System.Globalization.CultureInfo.InvariantCulture)) return $"Echo '{store.GetString("Echo")}' does not match Counter {n}";
        var pad = store.GetString("Pad");
        if (pad != new string((char)('a' + n % 26), n * 37 % 5000)) return $"Pad of {pad.Length} characters does not match Counter {n}";
        return null;
    }
}
