using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The truck's engine note: keeps the looping engine clip of <see cref="source"/> playing and sets
/// its pitch from the vehicle's revs every frame, from <see cref="idlePitch"/> at idle to
/// <see cref="redLinePitch"/> at the red line.
/// </summary>
public sealed class TruckEngineSound : Component
{
    /// <summary>The engine's audio source; unset: the one on this object.</summary>
    public AudioSource? source;
    /// <summary>The vehicle whose revs it follows; unset: the one on this object.</summary>
    public WheeledVehicle? vehicle;
    public float idlePitch = 0.8f;
    public float redLinePitch = 2.2f;
    /// <summary>Volume at idle; it rises to 1 with the revs.</summary>
    public float idleVolume = 0.55f;

    /// <summary>The pitch set on the last frame.</summary>
    public float Pitch { get; private set; }

    protected override void Start()
    {
        source ??= GetComponent<AudioSource>();
        vehicle ??= GetComponent<WheeledVehicle>();
        if (source is null) return;
        source.loop = true;
        if (!source.isPlaying) source.Play();
    }

    protected override void Update()
    {
        if (source is null || vehicle is null) return;
        var revs = MathUtil.Clamp01(vehicle.Revs);
        Pitch = idlePitch + (redLinePitch - idlePitch) * revs;
        source.pitch = Pitch;
        source.volume = idleVolume + (1f - idleVolume) * revs;
    }
}
