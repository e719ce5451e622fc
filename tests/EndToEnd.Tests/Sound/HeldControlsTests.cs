
namespace CargoTown.EndToEnd.Tests.Sound;

/// <summary>The horn and the tyres, heard in recordings of level 1 driven by scripted keys.</summary>
public class HeldControlsTests
{
    // Level 1 lets the truck go about 7 s after it loads (the start sequence).
    private const int Go = 430;

    /// <summary>Runs level 1 headless with <paramref name="script"/> and returns its recording and trace.</summary>
    internal static (RecordedMix Mix, string Trace) Level1(string script, int frames, string name)
    {
        var dir = GameProcess.NewFolder();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), """{"ints":{"Level":1},"texts":{}}""");
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllText(input, script);
        var wav = Path.Combine(dir, name + ".wav");
        var trace = Path.Combine(dir, "trace.jsonl");
        var r = GameProcess.Run("--headless", "--scene", "Level_1", "--seed", "5", "--frames", frames.ToString(), "--input", input,
            "--trace", trace, "--record-audio", wav, "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        return (RecordedMix.Read(wav), trace);
    }

    [Theory]
    [InlineData(18)]
    [InlineData(90)]
    [InlineData(180)]
    public void The_horn_sounds_as_long_as_its_key_is_held(int heldFrames)
    {
        // The same run with and without the horn: everything else in the mix is the same to the
        // sample (fixed frame time, seeded), so the difference is the horn alone.
        var (withHorn, _) = Level1($"wait 300\nkey h {heldFrames}\nwait 240\n", 800, "horn");
        var (without, _) = Level1("wait 540\n", 800, "quiet");
        // The engine dips under the horn, so the difference holds that dip as well; in the band of
        // the horn's lower reed's third harmonic (1.11 kHz) the engine has next to nothing, and the
        // difference there is the horn alone, bar the engine's firing clicks as it comes back up
        // (18 dB under the horn at most): the horn is taken as sounding within 12 dB of its loudest.
        var horn = withHorn.Minus(without).Windows(1110);
        var (seconds, start) = RecordedMix.Sounding(horn, horn.Max() * 0.25);

        Assert.InRange(start, 4.99, 5.03);
        // Held N frames: N / 60 s and the release ramp (the key comes up one frame after N).
        Assert.InRange(seconds, heldFrames / 60.0, heldFrames / 60.0 + 0.05);
        // Its start and its end ramp: no step there larger than the held note's own.
        var alone = withHorn.Minus(without);
        var own = alone.LargestStep(start + 0.05, start + seconds - 0.05);
        Assert.InRange(alone.LargestStep(start - 0.02, start + 0.05), 0f, own * 1.1f);
        Assert.InRange(alone.LargestStep(start + seconds - 0.05, start + seconds + 0.1), 0f, own * 1.1f);
    }

    [Fact]
    public void The_idling_engine_dips_a_few_dB_under_the_held_horn_and_comes_back_after_it()
    {
        var (withHorn, _) = Level1("wait 300\nkey h 90\nwait 240\n", 800, "duck");
        var (without, _) = Level1("wait 540\n", 800, "steady");
        // The engine's firing note (44 Hz at idle), far below anything of the horn's.
        static double Engine(RecordedMix mix, double from, double to) => mix.BandRmsDb(44, from, to);
        var before = Engine(withHorn, 4, 4.9);
        var under = Engine(withHorn, 5.3, 6.4) - before;
        var after = Engine(withHorn, 7, 7.9) - before;
        Assert.InRange(under, -6.5, -3.5);
        Assert.InRange(after, -0.5, 0.5);
        // Without the horn the same stretch holds its level: the dip is the horn's doing.
        Assert.InRange(Engine(without, 5.3, 6.4) - Engine(without, 4, 4.9), -0.5, 0.5);
    }

    [Fact]
    public void The_tyres_squeal_for_as_long_as_the_hand_brake_slides_the_truck()
    {
        // Up to speed along the start street, then the hand brake held for 4 s: longer than the slide.
        var (slow, _) = Level1($"wait {Go}\naxis Vertical 1 110\nkey space 240\nwait 30\n", Go + 400, "slow");
        var (fast, _) = Level1($"wait {Go}\naxis Vertical 1 200\nkey space 240\nwait 30\n", Go + 490, "fast");
        var slowSqueal = Squeal(slow, (Go + 110) / 60.0);
        var fastSqueal = Squeal(fast, (Go + 200) / 60.0);

        // It starts with the slide and stops when the truck stands, while the key is still down.
        foreach (var (start, seconds) in new[] { slowSqueal, fastSqueal })
        {
            Assert.InRange(start, -0.02, 0.1);
            Assert.InRange(seconds, 0.5, 3.5);
        }
        // A faster truck slides further: its squeal lasts longer.
        Assert.True(fastSqueal.Seconds > slowSqueal.Seconds + 0.3, $"{slowSqueal.Seconds} s from the slower start, {fastSqueal.Seconds} s from the faster");
    }

    [Fact]
    public void The_brake_key_at_speed_squeals_too()
    {
        var (mix, _) = Level1($"wait {Go}\naxis Vertical 1 200\naxis Vertical -1 90\nwait 30\n", Go + 330, "brake");
        var (start, seconds) = Squeal(mix, (Go + 200) / 60.0);
        Assert.InRange(start, -0.02, 0.15);
        Assert.InRange(seconds, 0.3, 1.6);
    }

    // When (after the brake went on) and for how long the 2.6 kHz band of the squeal stands out:
    // above a third of its own loudest, which must be well over the engine's in that band just before.
    private static (double Start, double Seconds) Squeal(RecordedMix mix, double braked)
    {
        var band = mix.Windows(2600);
        var at = (int)(braked * 100);
        var engine = band.Skip(at - 50).Take(50).Max();
        var loudest = band.Skip(at).Max();
        Assert.True(loudest > 1.5 * engine, $"the squeal band peaks at {loudest:0.0000}, the engine before it at {engine:0.0000}");
        var (seconds, start) = RecordedMix.Sounding(band, loudest / 3, braked - 0.05);
        return (start < 0 ? double.NaN : start - braked, seconds);
    }
}
