/*
 * Checks which bodies may touch, which objects hear about a contact, and what a switch between
 * kinematic and dynamic does to contacts and velocity. Each test builds a small scene in a
 * PhysicsRig, runs enough frames for things to land or move, and then reads positions or the
 * ContactLog components added during the build. Expected heights follow from box sizes, with the
 * ground or floor surface at y = 0.
 */
using System.Numerics;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

public sealed class LayerAndContactTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_layer_matrix_decides_whether_a_crate_lands_on_the_floor(bool ignore, bool lands)
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Box(s, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: 9);
            Make.Box(s, "Crate", new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 1f), mass: 10f, layer: 10);
        });
        // Set before the first frame, so that the crate has not touched the floor yet. The next
        // line reads the pair in the opposite order, which holds the matrix to being symmetric.
        rig.Physics.IgnoreLayerCollision(9, 10, ignore);
        Assert.Equal(ignore, rig.Physics.GetIgnoreLayerCollision(10, 9));
        rig.Run(120);

        var y = rig.Find("Crate").Transform.Position.Y;
        // A 1 m crate rests with its centre at 0.5. Without the contact, 2 s of free fall takes it
        // many metres below the floor.
        if (lands) Assert.InRange(y, 0.45f, 0.55f);
        else Assert.True(y < -2f, $"the crate should have fallen through, it is at {y}");
    }

    [Fact]
    public void Both_sides_hear_one_enter_with_the_other_object_and_a_normal_facing_them()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s).AddComponent<ContactLog>();
            // Two boxes on one body land together: still one enter for the pair.
            var crate = Make.Box(s, "Crate", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f), mass: 10f);
            // The position is local to the crate, so the two boxes sit side by side with their
            // undersides level and reach the ground together.
            Make.Box(s, "Side", new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 1f), parent: crate.Transform);
            crate.AddComponent<ContactLog>();
        });
        rig.Run(180);

        var ground = rig.Find("Ground").GetComponent<ContactLog>()!;
        var crate = rig.Find("Crate").GetComponent<ContactLog>()!;
        Assert.Single(ground.Events);
        Assert.StartsWith("collision enter", ground.Events[0]);
        Assert.Equal("Crate", ground.EnterBody);
        Assert.Equal(new[] { "collision enter Ground" }, crate.Events);
        // The fall takes about 0.7 s, or 43 of the 180 frames, which leaves well over 100 frames
        // of resting contact.
        Assert.True(crate.Stays > 100);
        Assert.True(crate.EnterNormal.Y > 0.99f, $"normal {crate.EnterNormal} should point up, toward the crate");
        Assert.True(ground.EnterNormal.Y < -0.99f);
        // It fell about 2.5 m: it met the ground at about 7 m/s, downward.
        Assert.InRange(crate.EnterRelativeVelocity.Y, -7.6f, -6.4f);
    }

    [Fact]
    public void A_child_collider_that_touches_tells_its_own_object_and_its_bodys()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            var body = s.CreateObject("Body");
            body.Transform.Position = new Vector3(0f, 2f, 0f);
            body.AddComponent<Rigidbody>().mass = 5f;
            body.AddComponent<ContactLog>();
            // The body has no collider of its own. The foot's underside is 0.5 + 0.1 = 0.6 below
            // the body's origin, which gives the resting height checked at the end.
            Make.Box(s, "Foot", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 0.2f, 1f), parent: body.Transform).AddComponent<ContactLog>();
        });
        rig.Run(120);
        Assert.Equal(new[] { "collision enter Ground" }, rig.Find("Body").GetComponent<ContactLog>()!.Events);
        Assert.Equal(new[] { "collision enter Ground" }, rig.Find("Body/Foot").GetComponent<ContactLog>()!.Events);
        Assert.InRange(rig.Find("Body").Transform.Position.Y, 0.55f, 0.65f);
    }

    [Fact]
    public void Switching_to_kinematic_and_back_keeps_enters_and_exits_paired()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            Make.Box(s, "Crate", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 1f), mass: 10f).AddComponent<ContactLog>();
        });
        var crate = rig.Find("Crate");
        var body = crate.GetComponent<Rigidbody>()!;
        var log = crate.GetComponent<ContactLog>()!;
        rig.Run(30);
        for (var round = 0; round < 3; round++)
        {
            body.isKinematic = true;
            crate.Transform.Position += new Vector3(0f, 1f, 0f); // lifted clear while kinematic
            rig.Run(20);
            // Lifting the crate must end the contact with an exit even though the body is
            // kinematic, or the next landing would add an enter without a matching exit.
            Assert.Equal(log.Count("collision enter"), log.Count("collision exit"));
            body.isKinematic = false;
            rig.Run(90);
            // A 1 m drop takes about 0.45 s, so after 90 frames the crate is down again and one
            // contact is open.
            Assert.Equal(log.Count("collision enter"), log.Count("collision exit") + 1);
            // Rounding to whole numbers lets small leftover solver motion count as rest.
            Assert.Equal(Vector3.Zero, Vector3.Round(body.velocity));
        }
        // The first landing plus one for each of the three rounds.
        Assert.Equal(3 + 1, log.Count("collision enter"));
    }

    [Fact]
    public void A_kinematic_body_that_stops_being_kinematic_does_not_keep_its_old_velocity()
    {
        using var rig = new PhysicsRig(s =>
        {
            var go = Make.Box(s, "Lift", new Vector3(0f, 5f, 0f), new Vector3(1f, 1f, 1f), mass: 10f);
            go.GetComponent<Rigidbody>()!.isKinematic = true;
            // With gravity off, a drift after the switch can come from leftover velocity alone.
            go.GetComponent<Rigidbody>()!.useGravity = false;
            go.AddComponent<TriggerTests.Mover>().velocity = new Vector3(20f, 0f, 0f);
        });
        rig.Run(30);
        var lift = rig.Find("Lift");
        Assert.InRange(lift.GetComponent<Rigidbody>()!.velocity.X, 19f, 21f);
        // The mover has to stop before the body turns dynamic, otherwise its own motion would hide
        // what is measured. A kept velocity of 20 m/s would carry the lift 10 m in the 30 frames.
        lift.GetComponent<TriggerTests.Mover>()!.Enabled = false;
        lift.GetComponent<Rigidbody>()!.isKinematic = false;
        var x = lift.Transform.Position.X;
        rig.Run(30);
        Assert.InRange(lift.Transform.Position.X - x, -0.01f, 0.01f);
    }
}
