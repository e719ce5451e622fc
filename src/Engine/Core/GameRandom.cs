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

    public void Reseed(int seed) { _random = new Random(seed); Seed = seed; Draws = 0; Samples = 0; }

    /// <summary>
    /// Samples taken from the generator since the last seeding: a draw over a very wide integer
    /// range takes two, every other draw one. With the seed it fixes the next draw.
    /// </summary>
    public long Samples { get; private set; }

    /// <summary>
    /// Puts the generator where it stood after <paramref name="draws"/> draws and
    /// <paramref name="samples"/> samples from <paramref name="seed"/>, as a replay that starts
    /// part-way through a run needs.
    /// </summary>
    public void Restore(int seed, long draws, long samples)
    {
        Reseed(seed);
        for (long i = 0; i < samples; i++) _random.NextDouble();
        Draws = draws;
        Samples = samples;
    }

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

    private int Next(int min, int max)
    {
        Draws++;
        // The seeded generator takes one sample for a range that fits an int and two for a wider one.
        Samples += (long)max - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, max);
    }

    private double NextDouble() { Draws++; Samples++; return _random.NextDouble(); }
}
