namespace CargoTown.EndToEnd.Tests.Sound;

/// <summary>A crash into a wall as it is heard: recorded from a scripted run of level 1, measured against docs/sound.md's targets.</summary>
public class CrashMixTests
{
    private const int Go = 430;

    [Fact]
    public void A_crash_into_a_wall_at_full_throttle_peaks_under_the_engine_at_full_throttle_and_under_minus_one_dBFS()
    {
        // Pedal down along the start street, then hard right into the houses across it (the
        // truck meets them at about 35 km/h, some 3 s after the turn begins).
        var (mix, trace) = HeldControlsTests.Level1($"wait {Go}\nkeydown up\nwait 100\nkeydown right\nwait 300\n", Go + 470, "crash");

        // The crash's burst of high noise (above 3 kHz) is the one thing of the level in that band:
        // where it stands out is where the crash is.
        var high = mix.Windows(5000);
        var quiet = high.Skip((Go + 100) * 100 / 60).Take(200).Order().ElementAt(100);
        var (_, hit) = RecordedMix.Sounding(high, quiet * 2.5, (Go + 110) / 60.0);
        Assert.True(hit > 0, $"no crash heard (the high band stays near {quiet:0.0000})");
        Assert.InRange(hit, (Go + 130) / 60.0, (Go + 300) / 60.0);
        var lines = File.ReadAllLines(trace).Where(l => l.Contains("\"event\":\"truck\"")).ToList();
        Assert.Contains(lines, l => l.Contains("\"speed\":3") || l.Contains("\"speed\":4"));

        // The engine at full throttle: the pedal held down, before the turn reaches the wall.
        var full = mix.PeakBetween((Go + 100) / 60.0 + 0.2, hit - 0.3);
        var crash = mix.PeakBetween(hit, hit + 0.8);
        Assert.InRange(full, 0.6f, 0.8f);
        Assert.True(crash < full, $"the crash peaks at {crash:0.000}, the engine at full throttle at {full:0.000}");
        // Between the samples too: no peak reaches -1 dBFS anywhere in the run.
        var truePeak = mix.TruePeakBetween(0, mix.Seconds);
        Assert.True(truePeak < 0.891f, $"true peak {20 * Math.Log10(truePeak):0.0} dBFS");
    }
}
