using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Traffic;

/// <summary>
/// A park animal's call, by its <see cref="kind"/> (one of <see cref="AnimalSounds.Kinds"/>): once
/// the camera has come within <see cref="hearingDistance"/> it calls after
/// <see cref="firstCallSeconds"/>, then every <see cref="everySeconds"/> while it stays near, from
/// where it stands. Far away it keeps quiet; no one hears a lion across town.
/// </summary>
public sealed class AnimalCall : Component
{
    public string kind = "";
    public float volume = 0.55f;
    public float hearingDistance = 45f;
    public float firstCallSeconds = 1.5f;
    public float everySeconds = 9f;
    public float minDistance = 6f;
    public float maxDistance = 60f;

    private AudioSource? _source;
    private AudioClip? _clip;
    private float _wait;

    /// <summary>Calls so far.</summary>
    public int Calls { get; private set; }

    public AudioSource? Source => _source;

    /// <summary>The call its kind makes; null for a kind with none.</summary>
    public AudioClip? Clip => _clip;

    protected override void Awake()
    {
        _source = GameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.spatial = true;
        _source.volume = volume;
        _source.minDistance = minDistance;
        _source.maxDistance = maxDistance;
        _clip = Array.IndexOf(AnimalSounds.Kinds, kind) >= 0 ? Runtime.Resources.Load<AudioClip>(AnimalSounds.Prefix + kind) : null;
        if (_clip is null) Log.Once(LogLevel.Warning, "animal-call:" + GameObject.Path, $"The animal '{GameObject.Path}' has no call of kind '{kind}'; it keeps quiet.");
        _wait = firstCallSeconds;
    }

    protected override void Update()
    {
        if (_clip is null || _source is null) return;
        var camera = Runtime.Cameras.Main;
        if (camera is null) return;
        var near = (camera.Transform.Position - Transform.Position).LengthSquared() <= hearingDistance * hearingDistance;
        if (!near)
        {
            _wait = firstCallSeconds;
            return;
        }
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        _wait = everySeconds;
        Calls++;
        _source.PlayOneShot(_clip);
    }
}
