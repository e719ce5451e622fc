using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>
/// Trigger volumes are tested with a plain overlap of their shapes, and only against objects
/// something would hear of: what a listener hears must be what the shapes do, not their boxes.
/// </summary>
public sealed class TriggerOverlapTests
{
    public static TheoryData<float, float, bool> Falls => new()
    {
        // where a 1 m crate falls past a 4 m volume turned 45° (its box reaches ±2.83 m), and whether it passes through it
        { 1.5f, 1.5f, true },   // inside the diamond
        { 0f, 2.6f, true },     // past the corner on the z axis, by a third of a metre
        { 2.4f, 2.4f, false },  // in the volume's box, beside the diamond: the shapes never meet
        { 3.5f, 0f, false },    // beyond the box
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void A_turned_volume_is_entered_only_where_its_shape_is(float x, float z, bool through)
    {
        using var rig = new PhysicsRig(s =>
        {
            var v = Make.Box(s, "Volume", new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
            v.Transform.Rotation = MathUtil.FromEuler(0f, 45f, 0f);
            v.AddComponent<ContactLog>();
            Make.Box(s, "Crate", new Vector3(x, 8f, z), new Vector3(1f, 1f, 1f), mass: 10f);
        });
        rig.Run(180);

        var expected = through ? new[] { "trigger enter Crate", "trigger exit Crate" } : Array.Empty<string>();
        Assert.Equal(expected, rig.Find("Volume").GetComponent<ContactLog>()!.Events);
        Assert.True(rig.Find("Crate").Transform.Position.Y < -5f, "the crate fell through whatever it met");
    }

    /// <summary>A kinematic car with a volume riding 5 m ahead of it, driven along x past a wall.</summary>
    private static void Street(Scene s)
    {
        var car = Make.Box(s, "Car", new Vector3(-20f, 1f, 0f), new Vector3(1.8f, 1.2f, 4.2f), mass: 1000f);
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        car.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        car.AddComponent<TriggerTests.Mover>().velocity = new Vector3(4f, 0f, 0f);
        Make.Box(s, "Hurdle", new Vector3(0f, 0f, 5f), new Vector3(3f, 2f, 5f), trigger: true, parent: car.Transform);
        Make.Box(s, "Wall", new Vector3(0f, 1f, 0f), new Vector3(2f, 3f, 8f));
    }

    [Fact]
    public void A_volume_nothing_listens_to_is_never_tested()
    {
        using var rig = new PhysicsRig(Street);
        rig.Run(600); // 40 m: the hurdle and the car both pass through the wall

        Assert.True(rig.Find("Car").Transform.Position.X > 15f, "the car drove past the wall");
        Assert.Equal(0, rig.Physics.TriggerTests);
        Assert.Equal(0, rig.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_listener_added_while_the_volume_is_inside_hears_the_overlap_from_then_on()
    {
        using var rig = new PhysicsRig(Street);
        // The hurdle reaches the wall with the car at x = -8.5 (frame 173) and leaves it with the car at x = -1.5 (frame 278).
        rig.Run(240);
        Assert.Equal(0, rig.Physics.TriggerPairCount);

        var log = rig.Find("Car").AddComponent<ContactLog>();
        rig.Run(2);
        Assert.Equal(new[] { "trigger enter Wall" }, log.Events);
        Assert.Equal(1, rig.Physics.TriggerPairCount);
        rig.Run(300);
        Assert.Equal(new[] { "trigger enter Wall", "trigger exit Wall" }, log.Events);
        Assert.True(rig.Physics.TriggerTests > 0);
    }
}
