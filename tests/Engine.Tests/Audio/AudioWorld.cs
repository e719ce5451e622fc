using CargoTown.Engine.Audio;

namespace CargoTown.Engine.Tests.Audio;

/// <summary>A headless runtime with two empty scenes and a recording backend, for audio tests.</summary>
internal sealed class AudioWorld : HeadlessWorld
{
    public const float Frame = 1f / 60f;

    public AudioWorld() : this(new RecordingBackend())
    {
    }

    private AudioWorld(RecordingBackend backend)
        : base(new CodeScenes(("A", _ => { }), ("B", _ => { })), new WorldSetup { BeforeStart = runtime => runtime.Audio.UseBackend(backend) })
    {
        Backend = backend;
    }

    public RecordingBackend Backend { get; }
    public AudioSystem Audio => Runtime.Audio;

    /// <summary>A clip of <paramref name="seconds"/> at 1000 samples a second (whole frames of time are easy to count).</summary>
    public static AudioClip Clip(float seconds, string name = "tone") => new(name, new float[(int)MathF.Round(seconds * 1000)], 1000);

    public AudioSource Source(AudioClip? clip, bool playOnAwake = false, bool loop = false, string name = "Speaker")
    {
        var go = Runtime.Scenes.ActiveScene.CreateObject(name);
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = playOnAwake;
        source.loop = loop;
        go.SetActive(true);
        return source;
    }

    /// <summary>Frames run until <paramref name="done"/> holds (at most <paramref name="limit"/>), or -1.</summary>
    public int RunUntil(Func<bool> done, int limit = 600)
    {
        for (var i = 1; i <= limit; i++)
        {
            Runtime.RunFrame(Frame);
            if (done()) return i;
        }
        return -1;
    }
}
