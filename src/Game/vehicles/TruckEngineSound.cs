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

    /// <summary>How far the engine dips while a sound it ducks under plays, dB.</summary>
    public float duckDb = 5f;
    /// <summary>Seconds the dip takes to go down, and to come back once the sound has ended.</summary>
    public float duckDownSeconds = 0.08f;
    public float duckUpSeconds = 0.35f;

    private float _labourPhase;
    // The sources it ducks under (the horn, the crash): a few, fixed, read every frame.
    private readonly AudioSource?[] _duckUnder = new AudioSource?[4];
    private float _duckDb;

    /// <summary>The pitch set on the last frame.</summary>
    public float Pitch { get; private set; }

    /// <summary>How hard the engine strains, 0 (free) … 1 (pedal down against a wall).</summary>
    public float Strain { get; private set; }

    /// <summary>How far the engine is ducked now, dB (0: not at all).</summary>
    public float DuckDb => _duckDb;

    /// <summary>
    /// While <paramref name="other"/> plays, the engine dips by <see cref="duckDb"/>, ramped both
    /// ways, so the horn and a crash stand out without being louder than it. A source given twice
    /// counts once; past four, more are not taken.
    /// </summary>
    public void DuckUnder(AudioSource other)
    {
        for (var i = 0; i < _duckUnder.Length; i++)
        {
            if (_duckUnder[i] == other) return;
            if (_duckUnder[i] is not null) continue;
            _duckUnder[i] = other;
            return;
        }
    }

    private bool Ducking()
    {
        foreach (var other in _duckUnder)
        {
            if (other is { isPlaying: true }) return true;
        }
        return false;
    }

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
        // In dB, at an even rate: a dip heard as a smooth fall, not a step.
        var depth = MathF.Max(0f, duckDb);
        var wantedDb = Ducking() ? depth : 0f;
        var rate = depth / MathF.Max(1e-3f, wantedDb > _duckDb ? duckDownSeconds : duckUpSeconds);
        _duckDb = MathUtil.MoveTowards(_duckDb, wantedDb, rate * Time.UnscaledDeltaTime);
        var level = MathF.Min(fullVolume, idleVolume + (fullVolume - idleVolume) * MathUtil.Clamp01(revs + 0.3f * Strain));
        source.volume = level * MathF.Pow(10f, -_duckDb / 20f);
    }
}
