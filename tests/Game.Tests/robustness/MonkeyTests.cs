using Xunit.Abstractions;

namespace CargoTown.Game.Tests.Robustness;

/// <summary>
/// Random input from a seeded monkey, started in every scene of the build list, for simulated
/// minutes: no exception may escape a frame and nothing may be logged at error level. A seed
/// that once found a fault stays in the table below with a note of what it found.
/// </summary>
public sealed class MonkeyTests
{
    private const int Minute = 60 * MonkeyRun.Fps;

    private readonly ITestOutputHelper _output;

    public MonkeyTests(ITestOutputHelper output) { _output = output; }

    // A player well into the career, so that every level can be started and every truck bought.
    private static readonly Dictionary<string, int> Veteran = new()
    {
        ["TermsShown"] = 1, ["userConsent"] = 1, ["UnlockedLevel"] = 11, ["TotalEarning"] = 5000, ["Level"] = 10,
    };

    [Theory]
    [InlineData("Start", 0, 11)]
    [InlineData("Main Menu", 0, 12)]
    [InlineData("Mode Selection", 0, 13)]
    [InlineData("Level Selection", 0, 14)]
    [InlineData("Truck Selection", 0, 15)]
    [InlineData("Game Over", 0, 16)]
    [InlineData("Level_1", 0, 17)]
    [InlineData("Level_0", 0, 18)]
    [InlineData("Splash", 0, 19)]
    [InlineData("Showcase", 0, 20)]
    public void A_fresh_player_on_the_desktop_breaks_nothing(string scene, int platform, int seed) =>
        Play(scene, platform, seed, ints: null, minutes: 2);

    [Theory]
    [InlineData("Main Menu", 11, 21)]
    [InlineData("Level Selection", 11, 22)]
    [InlineData("Truck Selection", 11, 23)]
    [InlineData("Game Over", 11, 24)]
    [InlineData("Level_1", 11, 25)]
    [InlineData("Level_0", 11, 26)]
    public void A_phone_player_breaks_nothing(string scene, int platform, int seed) =>
        Play(scene, platform, seed, ints: null, minutes: 2);

    [Theory]
    [InlineData("Level_1", 0, 31)]
    [InlineData("Level Selection", 0, 32)]
    [InlineData("Truck Selection", 0, 33)]
    [InlineData("Game Over", 0, 34)]
    [InlineData("Level_1", 11, 35)]
    public void A_veteran_at_level_10_breaks_nothing(string scene, int platform, int seed) =>
        Play(scene, platform, seed, Veteran, minutes: 2);

    // Frames of a tenth of a second to a whole second now and then, as a busy machine gives them.
    [Theory]
    [InlineData("Main Menu", 0, 41)]
    [InlineData("Level_1", 0, 42)]
    [InlineData("Level_0", 11, 43)]
    [InlineData("Level Selection", 11, 44)]
    public void A_player_on_a_stuttering_machine_breaks_nothing(string scene, int platform, int seed) =>
        Play(scene, platform, seed, Veteran, minutes: 2, hitches: true);

    private void Play(string scene, int platform, int seed, IDictionary<string, int>? ints, int minutes, bool hitches = false)
    {
        using var run = new MonkeyRun(seed, platform, ints) { Hitches = hitches };
        run.Play(scene, minutes * Minute);
        _output.WriteLine($"{scene}, platform {platform}, seed {seed}: {run.Launches} launches, {run.Presses} presses, visited {string.Join(", ", run.Visited)}");
        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults.Take(5)));
        // A monkey that never left its first screen or never pressed anything proves little.
        Assert.True(run.Presses > 50, $"only {run.Presses} presses");
    }
}
