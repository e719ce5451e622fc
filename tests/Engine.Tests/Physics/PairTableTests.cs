using System.Numerics;
using CargoTown.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CargoTown.Engine.Tests.Physics;

public class PairTableTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void The_pair_table_shrinks_only_when_nearly_empty_and_keeps_every_pair_it_holds()
    {
        Assert.True(PairTable.Available, "this Jitter build no longer has the pair table the trim resizes");
        using var world = new World();
        world.Gravity = Vector3.Zero;
        var balls = new List<RigidBody>();
        for (var i = 0; i < 40; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.Position = new Vector3(i * 0.01f, 0f, 0f);
            balls.Add(b);
        }
        world.Step(Step, false);

        // Forty balls in one place: every one of the 780 pairs is a candidate. Jitter's table
        // (16,384 slots) is taken down to the 8,192 that keeps them at an eighth full, and no further.
        var (size, count) = world.DynamicTree.HashSetInfo;
        Assert.Equal(40 * 39 / 2, count);
        Assert.Equal(16384, size);
        Assert.True(PairTable.Trim(world.DynamicTree));
        Assert.Equal((8192, count), world.DynamicTree.HashSetInfo);
        Assert.False(PairTable.Trim(world.DynamicTree));

        // Spread out, all but the first two, which stay touching: Jitter drops the stale pairs a
        // slice of the table at a time, and once few are left the table is taken down.
        for (var i = 2; i < balls.Count; i++) balls[i].Position = new Vector3(i * 10f, 0f, 0f);
        for (var i = 0; i < 300; i++) world.Step(Step, false);
        var before = world.DynamicTree.HashSetInfo.Count;
        Assert.InRange(before, 1, PairTable.Slots / PairTable.SlotsPerPair);
        Assert.True(PairTable.Trim(world.DynamicTree));
        Assert.Equal((PairTable.Slots, before), world.DynamicTree.HashSetInfo);
        Assert.False(PairTable.Trim(world.DynamicTree));

        // The pair that was filed again still meets: the two balls are pushed apart.
        balls[0].Position = Vector3.Zero;
        balls[1].Position = new Vector3(0.5f, 0f, 0f);
        balls[0].Velocity = balls[1].Velocity = Vector3.Zero;
        for (var i = 0; i < 30; i++) world.Step(Step, false);
        Assert.True(Vector3.Distance(balls[0].Position, balls[1].Position) > 0.9f);

        // And new pairs still come in: two far balls brought together meet as well.
        balls[10].Position = new Vector3(500f, 0f, 0f);
        balls[11].Position = new Vector3(500.5f, 0f, 0f);
        balls[10].Velocity = balls[11].Velocity = Vector3.Zero;
        for (var i = 0; i < 30; i++) world.Step(Step, false);
        Assert.True(Vector3.Distance(balls[10].Position, balls[11].Position) > 0.9f);
    }

    [Fact]
    public void A_box_resting_on_the_ground_stays_in_touch_across_the_first_frames_trim()
    {
        using var rig = new PhysicsRig(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
            var box = s.CreateObject("Box");
            box.Transform.Position = new Vector3(0f, 1f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            box.AddComponent<ContactLog>();
        });
        rig.Run(60);
        var resting = rig.Find("Box").Transform.Position.Y;
        Assert.Equal(PairTable.Slots, rig.Physics.World.DynamicTree.HashSetInfo.TotalSize);
        var log = rig.Find("Box").GetComponent<ContactLog>()!;
        var staysBefore = log.Stays;
        rig.Run(120);

        Assert.Equal(resting, rig.Find("Box").Transform.Position.Y, 2);
        Assert.InRange(resting, 0.95f, 1.05f);
        Assert.Equal(120, log.Stays - staysBefore);
        Assert.Equal(1, log.Count("collision enter"));
        Assert.Equal(0, log.Count("collision exit"));
    }
}
