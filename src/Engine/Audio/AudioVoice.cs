namespace CargoTown.Engine.Audio;

/// <summary>
/// One sound being played: the model that the <see cref="AudioSystem"/> keeps for every backend,
/// and the last values it sent to the backend, so that a change is sent once. Pooled.
/// </summary>
internal sealed class AudioVoice
{
    public AudioClip Clip = null!;
    /// <summary>The source whose fields (volume, pitch, loop, mute) drive this voice; null for a free-standing one-shot.</summary>
    public AudioSource? Owner;
    public bool OneShot;
    /// <summary>The one-shot's volume scale, or a free-standing voice's volume.</summary>
    public float VolumeScale = 1f;
    /// <summary>Seconds into the clip.</summary>
    public double Position;
    public bool Paused;
    /// <summary>Its source is on an object held by a paused simulation: silent and still until it goes on.</summary>
    public bool Held;
    /// <summary>Beyond its source's voice limit: kept playing here, silent on the backend.</summary>
    public bool Culled;
    /// <summary>The pause last sent to the backend (paused, held or culled).</summary>
    public bool SentPaused;
    /// <summary>Set at start: a voice does not advance in the audio update right after it began.</summary>
    public bool JustStarted;
    public int Handle;

    public float SentVolume;
    public float SentPitch;
    public bool SentLoop;
    /// <summary>−1 (left) … 1 (right).</summary>
    public float SentPan;
    /// <summary>Where a voice with no source is heard (a one-shot that outlived its source keeps its place).</summary>
    public float FreePan;

    public void Reset()
    {
        Clip = null!;
        Owner = null;
        OneShot = false;
        VolumeScale = 1f;
        Position = 0;
        Paused = false;
        Held = false;
        Culled = false;
        SentPaused = false;
        JustStarted = false;
        Handle = 0;
        SentPan = 0f;
        FreePan = 0f;
    }
}
