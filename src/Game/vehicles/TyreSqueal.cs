using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The tyres' squeal: a looping squeal on its own source that sounds for as long as a wheel
/// skids — a locked hand brake, a hard stop on the brake, a slide through a bend — louder the
/// faster the skid, and dies away when the tyres grip again. It follows the wheels, not the keys.
/// </summary>
public sealed class TyreSqueal : Component
{
    public AudioClip? clip;
    /// <summary>The vehicle whose wheels it listens to; unset: the one on this object.</summary>
    public WheeledVehicle? vehicle;
    /// <summary>Volume at a full skid.</summary>
    public float level = 0.5f;
    /// <summary>Skid speed (m/s) below which the tyres are quiet: a slow creep over the grip is no squeal.</summary>
    public float quietBelow = 0.8f;
    /// <summary>Skid speed (m/s) at which it is at its full level.</summary>
    public float fullAt = 5f;
    /// <summary>Seconds to rise to a full squeal, and to die from it.</summary>
    public float attack = 0.05f;
    public float release = 0.18f;

    private AudioSource? _source;

    /// <summary>The fastest skid of a wheel on the ground in the last step, m/s.</summary>
    public float Skid { get; private set; }

    /// <summary>The squeal's volume now (0 when quiet).</summary>
    public float Volume => _source?.volume ?? 0f;

    protected override void Start()
    {
        vehicle ??= GetComponent<WheeledVehicle>();
        clip ??= Runtime.Resources.Load<AudioClip>("Sounds/brake");
        _source = GameObject.AddComponent<AudioSource>();
        _source.playOnAwake = false;
        _source.loop = true;
        _source.volume = 0f;
        _source.clip = clip;
    }

    protected override void Update()
    {
        if (_source is null || vehicle is null || clip is null) return;
        var skid = 0f;
        var wheels = vehicle.wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].GetGroundHit(out var hit)) skid = MathF.Max(skid, hit.SkidSpeed);
        }
        Skid = skid;
        var target = level * Math.Clamp((skid - quietBelow) / MathF.Max(0.01f, fullAt - quietBelow), 0f, 1f);
        var dt = Time.DeltaTime;
        var volume = _source.volume;
        volume = volume < target
            ? MathF.Min(target, volume + level * dt / MathF.Max(0.005f, attack))
            : MathF.Max(target, volume - level * dt / MathF.Max(0.005f, release));
        _source.volume = volume;
        // A higher, thinner note as the slide gets faster.
        _source.pitch = 0.9f + 0.2f * Math.Clamp(skid / MathF.Max(0.01f, fullAt), 0f, 1.5f);
        if (volume > 0f && !_source.isPlaying) _source.Play();
        else if (volume <= 0f && _source.isPlaying) _source.Stop();
    }
}
