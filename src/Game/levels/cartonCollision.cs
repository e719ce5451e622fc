using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// On a carton carried by the truck: once it touches the street, a floor or grass it has fallen
/// off, and 1.5 s later the level ends as a crash with no earnings — even if it is picked up in
/// between. Every such touch books one more ending; the first to come due loads the result screen,
/// with the time the run lasted.
/// </summary>
public sealed class cartonCollision : Component
{
    public const float FallDelay = 1.5f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Street") || other.CompareTag("Floor") || other.CompareTag("Grass"))
            Invoke(nameof(callGameOverOnFalling), FallDelay);
    }

    /// <summary>Ends the level as a crash: no earnings, then the result screen.</summary>
    public void callGameOverOnFalling() => LevelEnding.Crash(this, LevelOutcome.CauseCarton);
}
