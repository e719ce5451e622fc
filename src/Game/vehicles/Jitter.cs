using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Scatter for what only looks: smoke, dust and marks take it from a hash of their own count, as
/// the city takes its variety from where things stand, so they never draw from the game's random
/// source and a run's simulation is the same with them on or off.
/// </summary>
internal static class Jitter
{
    /// <summary>A number in [0, 1) for the <paramref name="n"/>th thing and a salt that tells uses apart.</summary>
    public static float Unit(int n, int salt) => CityHash.Unit(0x51A7, n, salt, 91);

    /// <summary>A number in [−1, 1).</summary>
    public static float Signed(int n, int salt) => Unit(n, salt) * 2f - 1f;
}
