using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Core;

/// <summary>
/// A replay that starts part-way through a run puts the generator back where it stood: the draws
/// that follow are the ones the run made, whatever kinds of draw came before (a range wider than
/// an int takes two samples from the seeded generator).
/// </summary>
public sealed class GameRandomRestoreTests
{
    public static TheoryData<string, int> Histories() => new()
    {
        { "none", 0 },
        { "floats", 500 },
        { "small ints", 500 },
        { "wide ints", 300 },
        { "mixed", 1000 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Restoring_the_seed_draws_and_samples_gives_the_same_next_draws(string history, int count)
    {
        var original = new GameRandom(77);
        for (var i = 0; i < count; i++) Draw(original, history, i);

        var restored = new GameRandom(1);
        restored.Restore(original.Seed, original.Draws, original.Samples);
        Assert.Equal(original.Draws, restored.Draws);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(original.Range(int.MinValue, int.MaxValue), restored.Range(int.MinValue, int.MaxValue));
            Assert.Equal(original.Value, restored.Value);
            Assert.Equal(original.Range(0, 10), restored.Range(0, 10));
        }
    }

    [Fact]
    public void A_wide_range_counts_two_samples_and_an_empty_one_none()
    {
        var random = new GameRandom(3);
        random.Range(int.MinValue, int.MaxValue);
        Assert.Equal((1L, 2L), (random.Draws, random.Samples));
        random.Range(5, 5);
        Assert.Equal((1L, 2L), (random.Draws, random.Samples));
        random.Range(0f, 1f);
        Assert.Equal((2L, 3L), (random.Draws, random.Samples));
    }

    private static void Draw(GameRandom random, string history, int i)
    {
        switch (history)
        {
            case "floats": random.Range(-1f, 1f); break;
            case "small ints": random.Range(0, 100); break;
            case "wide ints": random.Range(int.MinValue, int.MaxValue); break;
            case "mixed":
                if (i % 3 == 0) random.Range(int.MinValue + 1, int.MaxValue);
                else if (i % 3 == 1) _ = random.Value;
                else random.Range(-50, 50);
                break;
        }
    }
}
