/*
 * Each frame moves the object along its own forward axis, while the trigger callbacks raise and
 * lower a flag that tells the same update to blend its rotation toward that of a reference object.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Traffic;

/// <summary>Drives straight ahead, swinging toward a fixed heading while inside a "signal" volume.</summary>
public sealed class Taffic : Component
{
    public float speed;
    private bool _turn;
    public GameObject? tempobj;

    protected override void Start()
    {
        if (tempobj is not null) tempobj.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Transform.Position += Transform.Forward * (speed * dt);
        if (_turn && tempobj is not null)
        {
            // Covers a share of the remaining turn, about 5% at 60 frames a second, so the swing
            // eases out; normalising restores the unit length that the linear blend loses.
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, tempobj.Transform.Rotation, 3f * dt));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("signal")) _turn = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("signal")) _turn = false;
    }
}
