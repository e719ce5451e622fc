using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Audio;

/// <summary>Spatial sources heard from the main camera through the real mixer: side and distance.</summary>
public sealed class SpatialSoundTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const int FramesPerFrame = SoftwareMixer.SampleRate / 60;

    // A device that takes one game frame's worth of the mix each time it is asked.
    private sealed class FrameOutput : IAudioOutput
    {
        public readonly List<float> Samples = new();
        public bool Wanted;
        public string Name => "frames";
        public int FramesWanted => Wanted ? FramesPerFrame : 0;
        public void Write(ReadOnlySpan<float> interleaved)
        {
            foreach (var s in interleaved) Samples.Add(s);
            Wanted = false;
        }
        public void Dispose() { }
    }

    private readonly GameRuntime _runtime = CodeScenes.Runtime(("A", _ => { }));
    private readonly FrameOutput _output = new();

    public SpatialSoundTests()
    {
        _runtime.Audio.UseBackend(new SoftwareMixer(_output, null));
        _runtime.Start();
        // The listener: the main camera at the origin, looking along +z with +x on its right.
        var eye = _runtime.Scenes.ActiveScene.CreateObject("Eye");
        eye.Tag = "MainCamera";
        eye.AddComponent<Camera>();
    }

    public void Dispose() => _runtime.Dispose();

    // A steady hum (a held level has no step of its own to confuse a meter).
    private static AudioClip Hum() => new("hum", Enumerable.Range(0, 44100).Select(i => 0.3f * MathF.Sin(2f * MathF.PI * 441f * i / 44100f)).ToArray(), 44100);

    private AudioSource Car(Vector3 at, bool spatial = true)
    {
        var go = _runtime.Scenes.ActiveScene.CreateObject("Car");
        go.SetActive(false);
        go.Transform.Position = at;
        var source = go.AddComponent<AudioSource>();
        source.clip = Hum();
        source.loop = true;
        source.spatial = spatial;
        go.SetActive(true);
        return source;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _output.Wanted = true;
            _runtime.RunFrame(Frame);
        }
    }

    // RMS of the left and right channels over the last <frames> game frames.
    private (double Left, double Right) Level(int frames)
    {
        var s = _output.Samples;
        var first = s.Count - frames * FramesPerFrame * 2;
        double l = 0, r = 0;
        for (var i = first; i < s.Count; i += 2)
        {
            l += s[i] * (double)s[i];
            r += s[i + 1] * (double)s[i + 1];
        }
        var n = frames * FramesPerFrame;
        return (Math.Sqrt(l / n), Math.Sqrt(r / n));
    }

    [Fact]
    public void A_car_passing_from_left_to_right_moves_from_the_left_ear_to_the_right_without_a_jump()
    {
        var car = Car(new Vector3(-30f, 0f, 6f));
        var levels = new List<(double Left, double Right)>();
        // 60 m in 4 s, 54 km/h, sampled every half second.
        for (var step = 0; step < 8; step++)
        {
            for (var f = 0; f < 30; f++)
            {
                car.Transform.Position += new Vector3(60f / 240f, 0f, 0f);
                Run(1);
            }
            levels.Add(Level(30));
        }
        var (firstLeft, firstRight) = levels[0];
        var (lastLeft, lastRight) = levels[^1];
        Assert.True(firstLeft > 2 * firstRight, $"coming from the left: {firstLeft:0.000} left, {firstRight:0.000} right");
        Assert.True(lastRight > 2 * lastLeft, $"gone to the right: {lastLeft:0.000} left, {lastRight:0.000} right");
        // Loudest as it passes in front, and the side swings over in between.
        var loudest = levels.MaxBy(l => l.Left + l.Right);
        Assert.InRange(levels.IndexOf(loudest), 3, 4);
        var s = _output.Samples;
        var largest = 0f;
        for (var i = 2; i < s.Count; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 2]));
        // The hum's own step is 2π × 441 / 48000 × its level at most: the pan glides under that.
        Assert.InRange(largest, 0f, 0.3f * 2f * MathF.PI * 441f / 48000f * 1.5f * 1.01f);
    }

    [Fact]
    public void A_voice_limit_counts_each_clip_apart_and_leaves_one_shots_and_sources_that_are_not_spatial_alone()
    {
        var audio = _runtime.Audio;
        var hum = Hum();
        var other = Hum();
        AudioSource Limited(float z, AudioClip clip, bool spatial = true)
        {
            var s = Car(new Vector3(0f, 0f, z), spatial);
            s.Stop();
            s.clip = clip;
            s.maxVoices = 2;
            s.Play();
            return s;
        }
        var near = Limited(10f, hum);
        var middle = Limited(20f, hum);
        var far = Limited(30f, hum);
        var otherFar = Limited(40f, other);
        var everywhere = Limited(50f, hum, spatial: false);
        var outOfReach = Limited(200f, other);
        far.PlayOneShot(hum);
        Run(2);

        // Two of the three on the one clip; the other clip's own; not spatial: not limited; past its far distance: silent.
        (AudioSource Source, bool Heard)[] expected =
            [(near, true), (middle, true), (far, false), (otherFar, true), (everywhere, true), (outOfReach, false)];
        foreach (var (source, heard) in expected) Assert.True(audio.IsHeard(source) == heard, $"{source.Transform.Position.Z} m: heard {audio.IsHeard(source)}");
        // The one-shot of the silent one plays: main clip silent, one-shot on top.
        Assert.Equal(2, audio.VoiceCountOf(far));
        Assert.Equal(5, audio.HeardVoiceCount);

        // Coming nearest, the far one takes the middle one's place.
        far.Transform.Position = new Vector3(0f, 0f, 5f);
        Run(1);
        Assert.True(audio.IsHeard(far) && audio.IsHeard(near) && !audio.IsHeard(middle));

        // A paused one gives its place up while it is paused.
        near.Pause();
        Run(1);
        Assert.True(audio.IsHeard(far) && audio.IsHeard(middle) && !audio.IsHeard(near));
    }

    [Fact]
    public void A_spatial_source_falls_with_distance_and_one_that_is_not_does_not()
    {
        var car = Car(new Vector3(0f, 0f, 5f));
        var radio = Car(new Vector3(0f, 0f, 5f), spatial: false);
        radio.volume = 0f;
        var levels = new List<double>();
        foreach (var distance in new[] { 5f, 16f, 32f, 64f, 200f })
        {
            car.Transform.Position = new Vector3(0f, 0f, distance);
            Run(30);
            var (l, r) = Level(10);
            levels.Add(l + r);
        }
        // Full up to the near distance (8 m by default), then half at each doubling, nothing past the far one.
        Assert.Equal(levels[1] * 2, levels[0], 0.05 * levels[0]);
        Assert.Equal(levels[2] * 2, levels[1], 0.05 * levels[1]);
        Assert.Equal(levels[3] * 2, levels[2], 0.05 * levels[2]);
        Assert.Equal(0, levels[4], 1e-6);

        // The same source not spatial is heard the same near and far.
        car.volume = 0f;
        radio.volume = 1f;
        radio.Transform.Position = new Vector3(0f, 0f, 5f);
        Run(30);
        var near = Level(10);
        radio.Transform.Position = new Vector3(500f, 0f, 0f);
        Run(30);
        var far = Level(10);
        Assert.Equal(near.Left, far.Left, 1e-4);
        Assert.Equal(near.Right, far.Right, 1e-4);
        Assert.Equal(near.Left, near.Right, 1e-4);
    }
}
