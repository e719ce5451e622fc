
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
        // The music's own largest step is about 0.02 (a 5 kHz low-passed mix at -20 dB, peaks near
        // 0.4); a cut or a jump at a seam of such a signal steps by its whole level, 0.1 and more.
        Assert.InRange(mix.LargestStep(0, 60), 0.0005f, 0.04f);
        // The written target for the menu music (docs/sound.md): -20 dB ± 2.
        Assert.InRange(mix.RmsDb(1, 60), -22, -18);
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

public class MusicAcrossScenesTests
{
    private const string Route = """
        wait 60
        tap Play
        wait 240
        tap 0.9,0.1
        wait 20
        tap DriveButton
        wait 200
        """;

    [Fact]
    public void The_menu_music_goes_on_into_the_level_selection_and_the_scene_changes_do_not_click()
    {
        var dir = GameProcess.NewFolder();
        var script = Path.Combine(dir, "route.txt");
        File.WriteAllText(script, Route);
        var wav = Path.Combine(dir, "route.wav");
        var trace = Path.Combine(dir, "trace.jsonl");
        var r = GameProcess.Run("--headless", "--scene", "Main Menu", "--frames", "560", "--input", script, "--trace", trace,
            "--record-audio", wav, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var scenes = File.ReadLines(trace)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "scene")
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("frame").GetInt32() / 60.0);
        var selection = scenes["Level Selection"];
        var level = scenes["Level_1"];
        var mix = RecordedMix.Read(wav);

        // Music the whole way from the menu into the level, never a gap.
        for (var channel = 0; channel < 2; channel++) Assert.InRange(mix.LongestSilence(channel, 0.05, level), 0, 0.005);
        // It did not start again from its first bar on the selection screen.
        var sameAsStart = 0;
        for (var f = 0; f < 4800; f++)
        {
            if (MathF.Abs(mix.Samples[2 * ((int)(selection * 48000) + f)] - mix.Samples[2 * f]) < 1e-4f) sameAsStart++;
        }
        Assert.InRange(sameAsStart, 0, 480);
        // The music's own step is under 0.02 at its -20 dB; a cut at a scene change steps by the whole level.
        Assert.InRange(mix.LargestStep(selection - 0.1, selection + 0.2), 0.0005f, 0.03f);
        // At the level the music fades while the engine starts; neither jumps (the idle engine's own step is under 0.03).
        Assert.InRange(mix.LargestStep(level - 0.1, level + 0.5), 0.0005f, 0.04f);
    }
}
