using System.Globalization;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Shell;

/// <summary>
/// Checks, once at boot, the progress values that sums and unlocks are built on. The file is the
/// player's to edit (or a tool's to spoil): a negative total would make every truck unaffordable
/// and show as a debt, an unlocked level past the last one would open tiles that lead nowhere.
/// A value out of range is set to the nearest one allowed, with one warning naming the key.
/// </summary>
public static class StoredProgress
{
    public static void Check(GameRuntime runtime)
    {
        Clamp(runtime, StoreKeys.TotalEarning, 0, int.MaxValue);
        Clamp(runtime, StoreKeys.Earning, 0, int.MaxValue);
        Clamp(runtime, StoreKeys.Time, 0, int.MaxValue);
        // One past the last career level is where a finished career stands.
        Clamp(runtime, StoreKeys.UnlockedLevel, 0, SceneNames.LastCareerLevel + 1);
    }

    private static void Clamp(GameRuntime runtime, string key, int min, int max)
    {
        var store = runtime.Store;
        if (!store.HasKey(key)) return;
        var value = store.GetInt(key, min);
        if (value >= min && value <= max) return;
        var clamped = Math.Clamp(value, min, max);
        runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Progress: '{key}' holds {value}, outside {min} to {max}; {clamped} is used."));
        store.SetInt(key, clamped);
    }
}
