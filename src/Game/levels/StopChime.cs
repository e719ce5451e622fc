using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels;

/// <summary>
/// On a stop (loading point, fuel, repair, sleep, delivery): a bell rings from the stop when the
/// truck has stopped in it and the work begins (its <see cref="StopVolumeEvent"/> fires), and
/// three bells when the work is done (<see cref="Completed"/>, called by the HUD as the progress
/// bar ends, just before the stop goes away: the chime plays out where the stop stood).
/// </summary>
public sealed class StopChime : Component
{
    public AudioClip? arrive;
    public AudioClip? done;
    public float volume = 0.6f;
    public float minDistance = 10f;
    public float maxDistance = 120f;

    private AudioSource? _source;
    private StopVolumeEvent? _stop;
    private bool _fired;

    public AudioSource? Source => _source;

    protected override void Awake()
    {
        var resources = Runtime.Resources;
        arrive ??= resources.Load<AudioClip>(StopSounds.Arrive);
        done ??= resources.Load<AudioClip>(StopSounds.Done);
        _source = GameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.spatial = true;
        _source.volume = volume;
        _source.minDistance = minDistance;
        _source.maxDistance = maxDistance;
    }

    protected override void Start() => _stop = GetComponent<StopVolumeEvent>();

    protected override void Update()
    {
        var fired = _stop is { HasFired: true };
        if (fired && !_fired) _source?.PlayOneShot(arrive);
        _fired = fired;
    }

    /// <summary>The work at this stop is done.</summary>
    public void Completed()
    {
        if (_source is { IsActiveAndEnabled: true }) _source.PlayOneShot(done);
    }
}
