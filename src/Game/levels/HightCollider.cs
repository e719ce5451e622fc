using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>A height gauge: its trigger volume hangs at the clearance height and notes that something tall came through.</summary>
public sealed class HightCollider : Component
{
    /// <summary>Something reached the gauge since the scene started.</summary>
    public bool isHightReached;

    protected override void Start() => isHightReached = false;

    protected override void OnTriggerEnter(Collider other) => isHightReached = true;
}
