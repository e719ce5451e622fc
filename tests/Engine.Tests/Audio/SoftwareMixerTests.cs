using CargoTown.Engine.Audio;

namespace CargoTown.Engine.Tests.Audio;

public class SoftwareMixerTests
{
    // A device that takes one 10 ms block each time the mixer is updated and keeps all it got.
    private sealed class CapturingOutput : IAudioOutput
    {
        public const int Block = SoftwareMixer.SampleRate / 100;
        public readonly List<float> Samples = new();
        private bool _wanted;

        public string Name => "capture";
        public int FramesWanted => _wanted ? Block : 0;
        public void Write(ReadOnlySpan<float> interleaved)
        {
            foreach (var s in interleaved) Samples.Add(s);
            _wanted = false;
        }

        public void Pull(SoftwareMixer mixer, int blocks)
        {
            for (var i = 0; i < blocks; i++)
            {
                _wanted = true;
                mixer.Update();
            }
        }

        public void Dispose() { }
    }

    // The hardest signal to stop without a pop: a held level (what a sustained chord sums to)
    // jumps straight to the floor if cut. Its own step is zero, so any step is the mixer's.
    private const float Level = 0.5f;
    private static AudioClip Held() => new("held", Enumerable.Repeat(Level, 44100).ToArray());

    // A gain ramp over RampSeconds moves a Level signal by at most this much per sample.
    private const float RampBound = Level / (SoftwareMixer.RampSeconds * SoftwareMixer.SampleRate) * 1.01f;

    public static TheoryData<string> Changes => new() { "start", "stop", "pause", "resume", "volume" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_a_voice_ramps_instead_of_stepping(string change)
    {
        var output = new CapturingOutput();
        using var mixer = new SoftwareMixer(output, null);
        var handle = mixer.Start(Held(), loop: true, volume: 1f, pitch: 1f);
        if (change == "resume") mixer.SetPaused(handle, true);
        output.Pull(mixer, 5);
        output.Samples.Clear();

        switch (change)
        {
            case "start": mixer.Start(Held(), loop: false, volume: 1f, pitch: 1f); break;
            case "stop": mixer.Stop(handle); break;
            case "pause": mixer.SetPaused(handle, true); break;
            case "resume": mixer.SetPaused(handle, false); break;
            case "volume": mixer.SetVolume(handle, 0f); break;
        }
        output.Pull(mixer, 5);

        var s = output.Samples;
        var largest = 0f;
        for (var i = 2; i < s.Count; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 2]));
        Assert.InRange(largest, RampBound / 2f, RampBound);
        // Settles within the ramp time: a stop, pause or mute ends in silence, a start or resume at full level.
        var settled = s[^2];
        Assert.Equal(change is "start" or "resume" ? (change == "start" ? 2 * Level : Level) : 0f, settled, 4);
    }

    [Fact]
    public void A_paused_voice_holds_its_place_and_goes_on_from_there()
    {
        // A rising ramp: the sample heard tells how far into the clip the voice is.
        var ramp = new float[44100];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length;
        var output = new CapturingOutput();
        using var mixer = new SoftwareMixer(output, null);
        var handle = mixer.Start(new AudioClip("ramp", ramp), loop: false, volume: 1f, pitch: 1f);
        output.Pull(mixer, 20);
        var atPause = output.Samples[^1];
        mixer.SetPaused(handle, true);
        output.Pull(mixer, 50);
        Assert.All(output.Samples.Skip(output.Samples.Count - 40 * CapturingOutput.Block * 2), s => Assert.Equal(0f, s));
        mixer.SetPaused(handle, false);
        output.Pull(mixer, 2);

        // 0.2 s in when paused; on resuming it goes on from there plus the two fades' worth, not 0.7 s in.
        Assert.InRange(atPause, 0.19f, 0.21f);
        Assert.InRange(output.Samples[^1], atPause, atPause + 0.04f);
    }

    [Fact]
    public void Sounds_are_summed_at_their_pitch_and_held_inside_the_device_range()
    {
        var output = new CapturingOutput();
        using var mixer = new SoftwareMixer(output, null);
        for (var i = 0; i < 4; i++) mixer.Start(Held(), loop: true, volume: 1f, pitch: 1f);
        output.Pull(mixer, 10);
        Assert.Equal(1f, output.Samples[^1]);
        Assert.Equal(1f, output.Samples[^2]);

        // One second of a 44.1 kHz clip at pitch 2 lasts half a second of 48 kHz output.
        using var single = new SoftwareMixer(output, null);
        output.Samples.Clear();
        single.Start(Held(), loop: false, volume: 0.5f, pitch: 2f);
        output.Pull(single, 60);
        var heard = output.Samples.Count(s => s > 0f) / 2;
        Assert.InRange(heard, SoftwareMixer.SampleRate / 2 - 10, SoftwareMixer.SampleRate / 2 + 10);
        Assert.Equal(Level * 0.5f, output.Samples.Max(), 4);
    }

    [Fact]
    public void With_no_device_it_mixes_the_frames_real_time_into_the_recording()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("cargotown-mix-").FullName, "mix.wav");
        using (var mixer = new SoftwareMixer(null, path))
        {
            mixer.Start(Held(), loop: true, volume: 1f, pitch: 1f);
            // 100 frames at 60 a second carry their fractions: exactly 80000 frames, not 100 × 800 rounded down.
            for (var i = 0; i < 100; i++) mixer.Update(1f / 60f);
            Assert.Equal(80000, mixer.FramesMixed);
        }
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 80000 * 2 * 4, bytes.Length);
        Assert.Equal(3, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(48000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(80000 * 8, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(Level, BitConverter.ToSingle(bytes, bytes.Length - 4), 4);
    }
}
