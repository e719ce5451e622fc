namespace CargoTown.Game.Levels.City;

/// <summary>
/// The city's variety comes from hashing where a thing stands, not from a random stream: the same
/// map gives the same city on every run and every machine, whatever else drew random numbers, and
/// changing one block leaves the others as they were.
/// </summary>
public static class CityHash
{
    /// <summary>A well-mixed 32-bit value of a seed, a position and a salt that tells uses apart.</summary>
    public static uint Of(int seed, int x, int z, int salt)
    {
        var h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = Rotate(h, 13) * 0xC2B2AE3Du;
        h ^= (uint)z * 0x27D4EB2Fu;
        h = Rotate(h, 17) * 0x165667B1u;
        h ^= (uint)salt * 0xD3A2646Cu;
        // Final avalanche so that neighbouring cells look unrelated.
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        h *= 0xC2B2AE3Du;
        h ^= h >> 16;
        return h;
    }

    /// <summary>A number in [0, 1) from <see cref="Of"/>.</summary>
    public static float Unit(int seed, int x, int z, int salt) => (Of(seed, x, z, salt) >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max).</summary>
    public static float Range(int seed, int x, int z, int salt, float min, float max) =>
        min + (max - min) * Unit(seed, x, z, salt);

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int seed, int x, int z, int salt, int min, int max) =>
        max <= min ? min : min + (int)(Of(seed, x, z, salt) % (uint)(max - min));

    private static uint Rotate(uint v, int bits) => (v << bits) | (v >> (32 - bits));
}
