using CargoTown.EndToEnd.Tests.Automation;

namespace CargoTown.EndToEnd.Tests.Sound;

public class MixRecordingTests
{
    [Fact]
    public void A_minute_of_the_main_menu_is_music_with_no_gap_and_no_click()
    {
        var dir = GameProcess.NewFolder();
        var wav = Path.Combine(dir, "menu.wav");
        var r = GameProcess.Run("--headless", "--scene", "Main Menu", "--frames", "3600", "--record-audio", wav, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(r.ExitCode == 0, r.Stderr);

        var mix = RecordedMix.Read(wav);
        Assert.Equal((48000, 2), (mix.SampleRate, mix.Channels));
        // 3600 frames of a 60 a second fixed frame time.
        Assert.Equal(60.0, mix.Seconds, 3);
        // The music starts on the first frame of the menu, so the whole minute counts, loop seams
        // and chord changes (every 2 s) included.
        for (var channel = 0; channel < 2; channel++) Assert.InRange(mix.LongestSilence(channel, 0.05, 60), 0, 0.005);
        // The music's own largest step is well under 0.02 (a 5 kHz low-passed mix at about -26 dB);
        // a cut or a jump at a seam of such a signal steps by its whole level, 0.05 and more.
        Assert.InRange(mix.LargestStep(0, 60), 0.0005f, 0.02f);
        Assert.InRange(mix.RmsDb(1, 60), -32, -20);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_recording_that_cannot_be_written_is_a_bad_option(bool folder)
    {
        var dir = GameProcess.NewFolder();
        var target = folder ? dir : Path.Combine(dir, "blocked", "mix.wav");
        if (!folder) File.WriteAllText(Path.Combine(dir, "blocked"), "a file where the folder would be");
        var r = GameProcess.Run("--headless", "--frames", "5", "--record-audio", target, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--record-audio", r.Stderr);
    }
}
