using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Traffic;

/// <summary>
/// A town car's engine heard from where it is: a soft hum whose note rises with the car's speed
/// (read from how far it moved, so it follows whichever driver moves it), and, when the truck has
/// kept it waiting (its <see cref="YieldToTruck"/> holding it) for <see cref="hornAfterSeconds"/>,
/// a short toot, again every <see cref="hornEverySeconds"/> while it still waits. Only the
/// <see cref="voices"/> cars nearest the camera are heard at once, so a full street stays a murmur.
/// </summary>
public sealed class TrafficHum : Component
{
    /// <summary>The hum, a loop; unset: the car's hum.</summary>
    public AudioClip? clip;
    /// <summary>The toot; unset: the car horn.</summary>
    public AudioClip? horn;
    public float volume = 0.2f;
    public float hornVolume = 0.4f;
    /// <summary>The note standing still and at <see cref="fullSpeed"/> (m/s) and above.</summary>
    public float idlePitch = 0.7f;
    public float fullPitch = 1.5f;
    public float fullSpeed = 14f;
    /// <summary>Full volume within this distance (m), fading to nothing by <see cref="maxDistance"/>.</summary>
    public float minDistance = 6f;
    public float maxDistance = 70f;
    /// <summary>How many hums of this clip are heard at once, nearest first.</summary>
    public int voices = 6;
    public float hornAfterSeconds = 2.5f;
    public float hornEverySeconds = 8f;

    private AudioSource? _source;
    private AudioSource? _hornSource;
    private YieldToTruck? _yield;
    private Vector3 _last;
    private bool _hasLast;
    private float _waited;
    private float _nextHorn;

    /// <summary>The car's speed as the hum hears it, m/s (smoothed over a few frames).</summary>
    public float Speed { get; private set; }

    /// <summary>Toots so far.</summary>
    public int Toots { get; private set; }

    /// <summary>The hum's source.</summary>
    public AudioSource? Source => _source;

    protected override void Awake()
    {
        var resources = Runtime.Resources;
        clip ??= resources.Load<AudioClip>(TrafficSounds.CarHum);
        horn ??= resources.Load<AudioClip>(TrafficSounds.CarHorn);
        _source = Place(GameObject.AddComponent<AudioSource>());
        _source.clip = clip;
        _source.loop = true;
        _source.maxVoices = voices;
        _source.pitch = idlePitch;
        _hornSource = Place(GameObject.AddComponent<AudioSource>());
        _hornSource.volume = hornVolume;
        _nextHorn = hornAfterSeconds;
    }

    private AudioSource Place(AudioSource source)
    {
        source.playOnAwake = false;
        source.spatial = true;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.volume = volume;
        return source;
    }

    protected override void Start()
    {
        _yield = GetComponent<YieldToTruck>();
        if (_source is { IsActiveAndEnabled: true, isPlaying: false }) _source.Play();
    }

    protected override void OnEnable()
    {
        _hasLast = false;
        if (_source is { IsActiveAndEnabled: true, isPlaying: false } && _source.clip is not null) _source.Play();
    }

    protected override void LateUpdate()
    {
        if (_source is null) return;
        var dt = Time.DeltaTime;
        var here = Transform.Position;
        if (_hasLast && dt > 0f)
        {
            var moved = Vector3.Distance(here, _last) / dt;
            // A car put back at the start of its loop jumps: that is no speed.
            if (moved < 60f) Speed += (moved - Speed) * MathF.Min(1f, 5f * dt);
        }
        _last = here;
        _hasLast = true;
        var share = MathUtil.Clamp01(Speed / MathF.Max(0.1f, fullSpeed));
        _source.pitch = idlePitch + (fullPitch - idlePitch) * share;
        _source.volume = volume * (0.75f + 0.25f * share);
        Wait(dt);
    }

    private void Wait(float dt)
    {
        if (_yield is not { Yielding: true })
        {
            _waited = 0f;
            _nextHorn = hornAfterSeconds;
            return;
        }
        _waited += dt;
        if (_waited < _nextHorn) return;
        _nextHorn = _waited + hornEverySeconds;
        Toots++;
        _hornSource?.PlayOneShot(horn);
    }
}
