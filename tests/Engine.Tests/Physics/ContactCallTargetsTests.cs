using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>
/// Contact and trigger calls reach every component whose type handles one of them — also when the
/// handler comes from a base class or is the only one the type overrides — and the components
/// that handle none sit on the same object without getting in the way.
/// </summary>
public sealed class ContactCallTargetsTests
{
    private class ExitOnly : Component
    {
        public int Exits;

        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    // Handles nothing itself: the handler is its base class's.
    private sealed class InheritedExit : ExitOnly;

    private sealed class Bystander : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class EnterOnly : Component
    {
        public int Enters;

        protected override void OnCollisionEnter(Collision collision) => Enters++;
    }

    [Fact]
    public void A_falling_crate_reaches_the_handlers_of_the_volume_and_the_ground_it_passes_and_lands_on()
    {
        using var rig = new PhysicsRig(s =>
        {
            var ground = Make.Ground(s);
            ground.AddComponent<Bystander>();
            ground.AddComponent<EnterOnly>();
            var volume = Make.Box(s, "Volume", new Vector3(0f, 4f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            volume.AddComponent<Bystander>();
            volume.AddComponent<InheritedExit>();
            volume.AddComponent<ExitOnly>();
            Make.Box(s, "Crate", new Vector3(0f, 8f, 0f), new Vector3(1f, 1f, 1f), mass: 10f);
        });
        rig.Run(240);

        var volume = rig.Find("Volume");
        Assert.Equal(1, volume.GetComponent<InheritedExit>()!.Exits);
        var exitHandlers = new List<ExitOnly>();
        volume.GetComponents(exitHandlers);
        Assert.Equal(2, exitHandlers.Count);
        Assert.All(exitHandlers, c => Assert.Equal(1, c.Exits));
        Assert.Equal(1, rig.Find("Ground").GetComponent<EnterOnly>()!.Enters);
        Assert.True(volume.GetComponent<Bystander>()!.Updates > 200, "the bystander still runs");
    }
}
