using CargoTown.Engine.Storage;

namespace CargoTown.SaveLoop;

/// <summary>The values saved for counter n, and the check that a store holds a whole set of them.</summary>
public static class Keys
{
    public const string Counter = "Counter";

    /// <summary>Sets the values of counter n; <paramref name="prefix"/> keeps the keys of two loops on one store apart.</summary>
    public static void Fill(ProgressStore store, int n, string prefix = "")
    {
        store.SetInt(prefix + Counter, n);
        store.SetInt(prefix + "Inverse", ~n);
        store.SetString(prefix + "Echo", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Files of changing length, so that a torn write could not pass for a whole one.
        store.SetString(prefix + "Pad", new string((char)('a' + n % 26), n * 37 % 5000));
    }

    /// <summary>Null when the store holds the set for its counter, else what is wrong.</summary>
    public static string? Check(ProgressStore store, string prefix = "")
    {
        if (!store.HasKey(prefix + Counter)) return store.Count == 0 || prefix.Length > 0 ? null : "no counter"; // nothing saved yet
        var n = store.GetInt(prefix + Counter);
        if (store.GetInt(prefix + "Inverse") != ~n) return $"Inverse {store.GetInt(prefix + "Inverse")} does not match Counter {n}";
        if (store.GetString(prefix + "Echo") != n.ToString(System.Globalization.CultureInfo.InvariantCulture)) return $"Echo '{store.GetString(prefix + "Echo")}' does not match Counter {n}";
        var pad = store.GetString(prefix + "Pad");
        if (pad != new string((char)('a' + n % 26), n * 37 % 5000)) return $"Pad of {pad.Length} characters does not match Counter {n}";
        return null;
    }
}
