namespace CargoTown.Engine.Core;

/// <summary>
/// The one source of randomness in the game. Seeded from <c>--seed</c> so that two runs with the
/// same seed and input make the same draws.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) { _random = new Random(seed); Seed = seed; }

    public int Seed { get; private set; }

    public void Reseed(int seed) { _random = new Random(seed); Seed = seed; Draws = 0; }

    /// <summary>Draws made since the last seeding: part of the simulation's state, since the next draw depends on it.</summary>
    public long Draws { get; private set; }

    /// <summary>An integer in [min, max): max is exclusive, as with integer ranges everywhere.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)NextDouble();

    private int Next(int min, int max) { Draws++; return _random.Next(min, max); }

    private double NextDouble() { Draws++; return _random.NextDouble(); }
}
