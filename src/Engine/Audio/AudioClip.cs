namespace CargoTown.Engine.Audio;

/// <summary>
/// A sound made in code: mono 32-bit float samples in [-1, 1] at <see cref="SampleRate"/> samples
/// a second. Clips are shared: many sources may play one clip at once, and nothing here changes
/// after the clip is made.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>The backend's handle for this clip.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
