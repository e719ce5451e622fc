using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Vehicles;

/// <summary>Spins its object at <see cref="speed"/> degrees per second about any of its own axes.</summary>
public sealed class ObjectRotation : Component
{
    public float speed;
    public bool x;
    public bool y;
    public bool z;

    protected override void Update()
    {
        var step = speed * Time.DeltaTime;
        if (x) Transform.Rotate(new Vector3(step, 0f, 0f));
        if (y) Transform.Rotate(new Vector3(0f, step, 0f));
        if (z) Transform.Rotate(new Vector3(0f, 0f, step));
    }
}
