using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The truck's engine note: keeps the looping engine clip of <see cref="source"/> playing and sets
/// its pitch from the vehicle's revs every frame, from <see cref="idlePitch"/> at idle to
/// <see cref="redLinePitch"/> at the red line. Under load — the pedal down and the truck barely
/// moving, pushing a wall or crawling up a kerb — the engine labours: the note climbs toward the
/// converter's stall revs, louder, and wavers as the cylinders strain, instead of droning on.
/// </summary>
public sealed class TruckEngineSound : Component
{
    /// <summary>The engine's audio source; unset: the one on this object.</summary>
    public AudioSource? source;
    /// <summary>The vehicle whose revs it follows; unset: the one on this object.</summary>
    public WheeledVehicle? vehicle;
    public float idlePitch = 0.8f;
    public float redLinePitch = 2.2f;
    /// <summary>Volume at idle; it rises to <see cref="fullVolume"/> with the revs.</summary>
    public float idleVolume = 0.45f;
    public float fullVolume = 0.9f;
    /// <summary>Speed (km/h) from which the pedal no longer strains the engine.</summary>
    public float strainUntilKmh = 20f;
    /// <summary>Share of the rev range the note climbs at a full strain.</summary>
    public float strainRevs = 0.3f;
    /// <summary>How far the note wavers at a full strain (a share of its pitch), and how often a second.</summary>
    public float labourDepth = 0.05f;
    public float labourHz = 3.5f;

    private float _labourPhase;

    /// <summary>The pitch set on the last frame.</summary>
    public float Pitch { get; private set; }

    /// <summary>How hard the engine strains, 0 (free) … 1 (pedal down against a wall).</summary>
    public float Strain { get; private set; }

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
        var dt = Time.DeltaTime;
        var controls = vehicle.Controls;
        var pedal = MathUtil.Clamp01(vehicle.IsReversing ? controls.Back : controls.Throttle);
        var free = MathUtil.Clamp01(vehicle.CurrentSpeed / MathF.Max(1f, strainUntilKmh));
        // Builds over a second or so, as the engine bogs down, and lets go quicker.
        var wanted = pedal * (1f - free);
        Strain = MathUtil.MoveTowards(Strain, wanted, (wanted > Strain ? 1.2f : 3f) * dt);
        _labourPhase += labourHz * dt;
        _labourPhase -= MathF.Floor(_labourPhase);

        var revs = MathUtil.Clamp01(vehicle.Revs + strainRevs * Strain);
        var waver = 1f + labourDepth * Strain * MathF.Sin(2f * MathF.PI * _labourPhase);
        Pitch = (idlePitch + (redLinePitch - idlePitch) * revs) * waver;
        source.pitch = Pitch;
        source.volume = MathF.Min(fullVolume, idleVolume + (fullVolume - idleVolume) * MathUtil.Clamp01(revs + 0.3f * Strain));
    }
}
