using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>Holds its rigid body's centre of mass at <see cref="com"/> (body space), every frame.</summary>
public sealed class SetCenterOFMass : Component
{
    public Vector3 com;

    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (_body is not null) _body.centerOfMass = com;
    }
}
