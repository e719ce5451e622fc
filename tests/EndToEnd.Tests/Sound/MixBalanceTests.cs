
namespace CargoTown.EndToEnd.Tests.Sound;

/// <summary>The mix against the levels written in docs/sound.md, and pausing a level without a pop.</summary>
public class MixBalanceTests
{
    private const int Go = 430;

    private static RecordedMix Menu(string script, int frames)
    {
        var dir = GameProcess.NewFolder();
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllText(input, script);
        var wav = Path.Combine(dir, "menu.wav");
        var r = GameProcess.Run("--headless", "--scene", "Main Menu", "--frames", frames.ToString(), "--input", input,
            "--record-audio", wav, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        return RecordedMix.Read(wav);
    }

    [Fact]
    public void The_click_is_softer_than_the_music_it_plays_over()
    {
        var clicked = Menu("wait 120\ntap Settings\nwait 120\n", 250);
        var music = Menu("wait 244\n", 250);
        var click = clicked.Minus(music);
        var (seconds, start) = RecordedMix.Sounding(click.Windows(), 1e-4);
        Assert.InRange(start, 2.0, 2.1);
        Assert.InRange(seconds, 0.02, 0.1);
        Assert.True(click.Peak < music.PeakBetween(0.5, 4), $"click peak {click.Peak:0.000}, music {music.PeakBetween(0.5, 4):0.000}");
    }

    [Fact]
    public void Driving_sits_at_its_level_and_the_horn_stays_under_the_engine_at_full_throttle()
    {
        var script = $"wait {Go}\nwait 120\naxis Vertical 1 240\naxis Vertical 0 60\nkey h 60\nwait 60\n";
        var (withHorn, _) = HeldControlsTests.Level1(script, Go + 560, "drive");
        var (without, _) = HeldControlsTests.Level1(script.Replace("key h 60", "wait 61"), Go + 560, "drive-quiet");
        var idle = withHorn.RmsDb(Go / 60.0 + 0.5, Go / 60.0 + 2);
        var full = withHorn.PeakBetween(Go / 60.0 + 3, Go / 60.0 + 6);
        var horn = withHorn.Minus(without).Peak;

        // The written targets: the idle engine at -18 dB ± 2 (the music faded out for the level),
        // nothing louder than the engine at full throttle.
        Assert.InRange(idle, -20, -16);
        Assert.True(horn > 0.05f && horn < full, $"horn peak {horn:0.000}, engine at full throttle {full:0.000}");
    }

    [Fact]
    public void Pausing_and_resuming_a_level_ramps_the_engine_out_and_back()
    {
        var (mix, _) = HeldControlsTests.Level1("wait 480\nkey escape 2\nwait 120\nkey escape 2\nwait 120\n", 860, "pause");
        // The idle engine's own largest step: a cut of it steps by its whole level (peaks near 0.36).
        var own = mix.LargestStep(6.5, 7.9);
        Assert.InRange(own, 0.005f, 0.05f);
        Assert.InRange(mix.LargestStep(7.9, 8.4), 0f, own * 1.2f);
        Assert.InRange(mix.LargestStep(9.9, 10.4), 0f, own * 1.2f);
        // Paused, the level holds its sounds: nothing is heard until it goes on.
        Assert.InRange(mix.RmsDb(8.2, 9.9), double.NegativeInfinity, -80);
        Assert.InRange(mix.RmsDb(10.4, 12), -20, -16);
    }
}
