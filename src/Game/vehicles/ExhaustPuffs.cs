using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Particles;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// On the exhaust pipe of a truck, beside a <see cref="ParticleEmitter"/>: grey puffs that leave
/// the pipe backwards and swell as they drift up. Idling it puffs now and then; on the throttle
/// the puffs come faster and bigger, so a player sees the engine work. Off with the "Particles"
/// setting.
/// </summary>
public sealed class ExhaustPuffs : Component
{
    /// <summary>Puffs a second at idle and at full throttle.</summary>
    public float idleRate = 3f;
    public float fullRate = 24f;
    /// <summary>Size of a puff at idle and at full throttle, as a share of the emitter's size.</summary>
    public float idleScale = 0.6f;
    public float fullScale = 1.7f;
    /// <summary>Speed a puff leaves the pipe at, m/s, at idle (full throttle blows it out twice as fast).</summary>
    public float exitSpeed = 1.2f;
    /// <summary>Share of the truck's own speed a puff keeps as it leaves.</summary>
    public float carried = 0.35f;

    private WheeledVehicle? _vehicle;
    private Rigidbody? _body;
    private ParticleEmitter? _emitter;
    private ParticlesSetting _setting;
    private float _due;

    /// <summary>Puffs sent out since the level started.</summary>
    public int Puffs { get; private set; }

    /// <summary>Size share of the last puff sent out.</summary>
    public float LastScale { get; private set; }

    /// <summary>How hard the engine pulls, 0 to 1: the pedal that drives, whichever way.</summary>
    public static float Load(in VehicleControls controls, bool reversing) =>
        Math.Clamp(reversing ? MathF.Max(controls.Throttle, controls.Back) : controls.Throttle, 0f, 1f);

    protected override void Start()
    {
        _vehicle = GameObject.GetComponentInParent<WheeledVehicle>();
        _body = _vehicle?.GetComponent<Rigidbody>();
        _emitter = GetComponent<ParticleEmitter>();
        if (_vehicle is null || _emitter is null) Log.Once(LogLevel.Debug, "exhaust:" + GameObject.Path, $"ExhaustPuffs on '{GameObject.Path}' needs a WheeledVehicle above it and a ParticleEmitter beside it; no smoke.");
    }

    protected override void Update()
    {
        if (_vehicle is null || _emitter is null || !_setting.On(Runtime.Settings)) return;
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var load = Load(_vehicle.Controls, _vehicle.IsReversing);
        _due += (idleRate + (fullRate - idleRate) * load) * dt;
        if (_due < 1f) return;
        var pipe = Transform.Position;
        var back = -Transform.Forward;
        var carry = (_body?.velocity ?? Vector3.Zero) * carried;
        var scale = idleScale + (fullScale - idleScale) * load;
        var speed = exitSpeed * (1f + load);
        while (_due >= 1f)
        {
            _due -= 1f;
            // Each puff its own drift, from a hash of its number: looks draw nothing from the game's random source.
            var wobble = new Vector3(Jitter.Signed(Puffs, 1) * 0.15f, 0.1f + Jitter.Unit(Puffs, 2) * 0.25f, Jitter.Signed(Puffs, 3) * 0.15f);
            _emitter.Emit(pipe, back * speed + carry + wobble, scale, Jitter.Unit(Puffs, 4));
            Puffs++;
        }
        LastScale = scale;
    }
}
