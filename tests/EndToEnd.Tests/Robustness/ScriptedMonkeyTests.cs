using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// The monkey from the outside: a seeded random input script of taps, drags, held keys, axes and
/// (on a phone) raw touches, played by the real executable headless for simulated minutes. The
/// run must end normally: exit 0, a quit as the trace's last line, no error in the trace or the log.
/// </summary>
public class ScriptedMonkeyTests
{
    private static readonly string[] Keys =
    [
        "up", "down", "left", "right", "w", "a", "s", "d", "space", "escape", "enter", "p", "h", "l", "c",
        "tab", "backspace", "f11", "1", "q", "shift", "ctrl", "alt",
    ];

    [Theory]
    [InlineData("Main Menu", 0, 101)]
    [InlineData("Level_1", 0, 102)]
    [InlineData("Level_0", 11, 103)]
    [InlineData("Game Over", 11, 104)]
    public void A_random_script_plays_to_a_normal_end(string scene, int platform, int seed)
    {
        var dir = GameProcess.NewFolder();
        var script = Path.Combine(dir, "monkey.txt");
        var frames = 3 * 60 * 60;
        File.WriteAllText(script, RandomScript(new Random(seed), frames, platform == 11));
        var trace = Path.Combine(dir, "trace.jsonl");

        var r = GameProcess.Run("--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--scene", scene,
            "--platform", platform.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--input", script, "--trace", trace, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain(r.Stderr.Split('\n'), l => l.StartsWith("[error]"));
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.DoesNotContain("error", events);
        Assert.Equal("quit", events[^1]);
    }

    /// <summary>Commands at random screen points only (object names differ between scenes), about <paramref name="frames"/> frames of them.</summary>
    private static string RandomScript(Random random, int frames, bool phone)
    {
        var text = new StringBuilder("# a seeded monkey\n");
        string Point() => string.Create(CultureInfo.InvariantCulture, $"{random.NextDouble():0.###},{random.NextDouble():0.###}");
        var fingers = new List<int>();
        for (var used = 0; used < frames;)
        {
            var roll = random.NextDouble();
            if (roll < 0.35) { text.AppendLine($"tap {Point()}"); used += 3; }
            else if (roll < 0.45) { var n = random.Next(2, 40); text.AppendLine($"drag {Point()} {Point()} {n}"); used += n + 2; }
            else if (roll < 0.65) { var n = random.Next(1, 120); text.AppendLine($"key {Keys[random.Next(Keys.Length)]} {n}"); used += n + 1; }
            else if (roll < 0.75)
            {
                var n = random.Next(5, 120);
                var v = (random.NextDouble() * 2 - 1).ToString("0.##", CultureInfo.InvariantCulture);
                text.AppendLine($"axis {(random.Next(2) == 0 ? "Horizontal" : "Vertical")} {v} {n}");
                used += n;
            }
            else if (phone && roll < 0.85)
            {
                // A second finger going down, wandering and lifting, beside the pointer's finger 0.
                if (fingers.Count == 0 || random.Next(3) == 0 && fingers.Count < 3)
                {
                    var id = 1;
                    while (fingers.Contains(id)) id++;
                    fingers.Add(id);
                    text.AppendLine($"touch {id} begin {Point()}");
                }
                else
                {
                    var id = fingers[random.Next(fingers.Count)];
                    if (random.Next(2) == 0) text.AppendLine($"touch {id} move {Point()}");
                    else { text.AppendLine($"touch {id} end {Point()}"); fingers.Remove(id); }
                }
                used += 1;
            }
            else { var n = random.Next(1, 60); text.AppendLine($"wait {n}"); used += n; }
        }
        return text.ToString();
    }
}
