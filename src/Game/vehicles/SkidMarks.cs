using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Particles;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// On a truck's child, beside a <see cref="TrailMarks"/>: dark streaks on the road behind each
/// wheel while the truck brakes hard, stands on the hand brake at speed, or slides through a turn
/// tighter than its tyres hold. A streak is a run of quads the width of a tyre, laid as the wheel
/// moves on, which fade away over the marks' life. Not on loose ground (that gives dust). Off
/// with the "Particles" setting.
/// </summary>
public sealed class SkidMarks : Component
{
    /// <summary>Brake pedal share from which a rolling truck leaves marks.</summary>
    public float hardBrake = 0.6f;
    /// <summary>Slip angle, degrees, from which a tyre sliding sideways leaves marks.</summary>
    public float slideDegrees = 7f;
    /// <summary>Below this speed, m/s, nothing marks the road.</summary>
    public float minSpeed = 3f;
    /// <summary>Width of a streak, metres.</summary>
    public float width = 0.28f;
    /// <summary>Length of one quad of a streak, metres.</summary>
    public float segment = 0.4f;
    /// <summary>Tags of the ground that takes no marks.</summary>
    public string[] looseTags = { "Grass" };

    private const float Lift = 0.03f;

    private readonly List<WheelCollider> _wheels = new();
    private WheeledVehicle? _vehicle;
    private TrailMarks? _marks;
    private ParticlesSetting _setting;
    private Vector3[] _lastLeft = Array.Empty<Vector3>();
    private Vector3[] _lastRight = Array.Empty<Vector3>();
    private Vector3[] _lastPoint = Array.Empty<Vector3>();
    private bool[] _marking = Array.Empty<bool>();
    private LooseGround _surface = new(Array.Empty<string>(), 0);

    /// <summary>True in a frame where some wheel was leaving a streak.</summary>
    public bool Skidding { get; private set; }

    /// <summary>Whether controls and motion at this speed make tyres mark the road.</summary>
    public static bool Marks(in VehicleControls controls, bool reversing, float forwardSpeed, float slipRadians, float hardBrake, float slideDegrees, float minSpeed)
    {
        var speed = MathF.Abs(forwardSpeed);
        if (speed < minSpeed) return false;
        var braking = !reversing && forwardSpeed > 0f && controls.Back >= hardBrake;
        return braking || controls.Handbrake || MathF.Abs(slipRadians) * MathUtil.Rad2Deg >= slideDegrees;
    }

    protected override void Start()
    {
        _vehicle = GameObject.GetComponentInParent<WheeledVehicle>();
        _marks = GetComponent<TrailMarks>();
        _vehicle?.GameObject.GetComponentsInChildren(_wheels, includeInactive: true);
        var n = _wheels.Count;
        _lastLeft = new Vector3[n];
        _lastRight = new Vector3[n];
        _lastPoint = new Vector3[n];
        _marking = new bool[n];
        _surface = new LooseGround(looseTags, n);
        if (_vehicle is null || _marks is null) Log.Once(LogLevel.Debug, "skid:" + GameObject.Path, $"SkidMarks on '{GameObject.Path}' needs a WheeledVehicle above it and a TrailMarks beside it; no marks.");
    }

    protected override void Update()
    {
        Skidding = false;
        if (_vehicle is null || _marks is null) return;
        if (!_setting.On(Runtime.Settings))
        {
            if (_marks.Count > 0) _marks.Clear();
            return;
        }
        if (Time.DeltaTime <= 0f) return;
        var controls = _vehicle.Controls;
        for (var w = 0; w < _wheels.Count; w++)
        {
            if (!_wheels[w].GetGroundHit(out var hit) || _surface.Is(w, hit.Collider)
                || !Marks(controls, _vehicle.IsReversing, _vehicle.ForwardSpeed, hit.SidewaysSlip, hardBrake, slideDegrees, minSpeed))
            {
                _marking[w] = false;
                continue;
            }
            Skidding = true;
            var point = hit.Point + hit.Normal * Lift;
            var side = hit.SidewaysDir * (width * 0.5f);
            var left = point - side;
            var right = point + side;
            var moved = Vector3.Distance(point, _lastPoint[w]);
            // A wheel that jumped (a reset, a teleport) starts a new streak rather than drawing a bar across the town.
            if (!_marking[w] || moved > segment * 8f)
            {
                _marking[w] = true;
            }
            else if (moved >= segment)
            {
                _marks.Add(_lastLeft[w], _lastRight[w], right, left);
            }
            else
            {
                continue;
            }
            _lastLeft[w] = left;
            _lastRight[w] = right;
            _lastPoint[w] = point;
        }
    }
}
