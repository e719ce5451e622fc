using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Particles;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// On a truck's child, beside a <see cref="ParticleEmitter"/>: dust thrown up behind every wheel
/// that rolls on loose ground (the lawns and paths of the parks, the fields), more the faster it
/// goes. Asphalt and pavements stay clean. Off with the "Particles" setting.
/// </summary>
public sealed class WheelDust : Component
{
    /// <summary>Tags of the ground that gives dust.</summary>
    public string[] looseTags = { "Grass" };
    /// <summary>Below this speed, m/s, the wheels raise nothing.</summary>
    public float minSpeed = 2f;
    /// <summary>Puffs of dust per metre a wheel rolls on loose ground.</summary>
    public float perMetre = 0.9f;

    private readonly List<WheelCollider> _wheels = new();
    private WheeledVehicle? _vehicle;
    private Rigidbody? _body;
    private ParticleEmitter? _emitter;
    private ParticlesSetting _setting;
    private LooseGround _surface = new(Array.Empty<string>(), 0);
    private float _due;

    /// <summary>Puffs of dust raised since the level started.</summary>
    public int Puffs { get; private set; }

    protected override void Start()
    {
        _vehicle = GameObject.GetComponentInParent<WheeledVehicle>();
        _body = _vehicle?.GetComponent<Rigidbody>();
        _emitter = GetComponent<ParticleEmitter>();
        _vehicle?.GameObject.GetComponentsInChildren(_wheels, includeInactive: true);
        _surface = new LooseGround(looseTags, _wheels.Count);
        if (_vehicle is null || _emitter is null) Log.Once(LogLevel.Debug, "dust:" + GameObject.Path, $"WheelDust on '{GameObject.Path}' needs a WheeledVehicle above it and a ParticleEmitter beside it; no dust.");
    }

    protected override void Update()
    {
        if (_vehicle is null || _emitter is null || !_setting.On(Runtime.Settings)) return;
        var dt = Time.DeltaTime;
        var speed = MathF.Abs(_vehicle.ForwardSpeed);
        if (dt <= 0f || speed < minSpeed) return;
        var velocity = _body?.velocity ?? Vector3.Zero;
        for (var w = 0; w < _wheels.Count; w++)
        {
            if (!_wheels[w].GetGroundHit(out var hit) || !_surface.Is(w, hit.Collider)) continue;
            _due += perMetre * speed * dt;
            while (_due >= 1f)
            {
                _due -= 1f;
                var kick = new Vector3(Jitter.Signed(Puffs, 5) * 0.6f, 0.6f + Jitter.Unit(Puffs, 6) * 0.8f, Jitter.Signed(Puffs, 7) * 0.6f);
                _emitter.Emit(hit.Point + new Vector3(0f, 0.15f, 0f), kick - velocity * 0.15f, 0.7f + Jitter.Unit(Puffs, 8) * 0.6f, Jitter.Unit(Puffs, 9));
                Puffs++;
            }
        }
    }
}
