using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// A car that drives itself during a loading scene: every frame it holds its centre of mass where
/// the scene puts it and gives each of its wheels the same motor torque.
/// </summary>
public sealed class CarLoadingAnimation : Component
{
    /// <summary>Set by the scene; not used.</summary>
    public GameObject? Car;
    /// <summary>The car's wheels, each with a wheel collider.</summary>
    public GameObject[] colliders = Array.Empty<GameObject>();
    /// <summary>Motor torque of every wheel.</summary>
    public float enginePower;
    /// <summary>Centre of mass, body space.</summary>
    public Vector3 centerOfMass;

    private Rigidbody? _body;
    private WheelCollider?[] _wheels = Array.Empty<WheelCollider?>();

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _wheels = new WheelCollider?[colliders.Length];
        for (var i = 0; i < colliders.Length; i++) _wheels[i] = colliders[i]?.GetComponent<WheelCollider>();
    }

    protected override void Update()
    {
        if (_body is not null) _body.centerOfMass = centerOfMass;
        for (var i = 0; i < _wheels.Length; i++)
        {
            if (_wheels[i] is { } wheel) wheel.motorTorque = enginePower;
        }
    }
}
