/*
 * Runs a character controller through headless physics scenes and checks where it ends up. World
 * builds the ground and an object whose Walker component calls SimpleMove on every update, and a
 * test can add obstacles through a callback. The tests then run 1/60 s frames and compare the
 * position with ranges that follow from speed, time and collider sizes.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>Walks its controller at a fixed speed every frame.</summary>
    internal sealed class Walker : Component
    {
        public Vector3 speed;

        protected override void Update() => GetComponent<CharacterController>()!.SimpleMove(speed);
    }

    private static PhysicsRig World(Vector3 speed, Action<Scene>? more = null) => new(s =>
    {
        Make.Ground(s);
        var walker = s.CreateObject("Walker");
        // The ground's top is at y = 0 and the controller rests with its origin about 1 above it,
        // so 1.2 leaves a short drop.
        walker.Transform.Position = new Vector3(0f, 1.2f, 0f);
        walker.AddComponent<CharacterController>();
        walker.AddComponent<Walker>().speed = speed;
        more?.Invoke(s);
    });

    [Fact]
    public void It_falls_to_the_ground_and_walks_on_it()
    {
        using var rig = World(new Vector3(0f, 0f, 3f));
        rig.Run(120);
        var walker = rig.Find("Walker");
        var cc = walker.GetComponent<CharacterController>()!;
        Assert.True(cc.IsGrounded);
        Assert.InRange(walker.Transform.Position.Y, 0.98f, 1.06f);
        // 120 frames are 2 s, so 3 m/s gives 6 m at full speed.
        Assert.InRange(walker.Transform.Position.Z, 5f, 6.1f);
    }

    [Fact]
    public void A_wall_stops_it_and_it_slides_along_when_walking_at_an_angle()
    {
        using var rig = World(new Vector3(2f, 0f, 2f), s => Make.Box(s, "Wall", new Vector3(0f, 2f, 3f), new Vector3(40f, 4f, 1f)));
        rig.Run(240);
        var p = rig.Find("Walker").Transform.Position;
        Assert.InRange(p.Z, 1.9f, 2.02f); // wall face at 2.5, radius 0.5
        // Unhindered, 4 s at 2 m/s would give 8 m along x.
        Assert.True(p.X > 5f, $"it should have slid along the wall, x = {p.X}");
        Assert.True((rig.Find("Walker").GetComponent<CharacterController>()!.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.8f, false)]
    public void It_climbs_a_step_no_higher_than_its_step_offset(float step, bool climbs)
    {
        // The front face is at z = 8 - 5 = 3 and the top at y = step, so a blocked walker stops
        // near 3 - 0.5 = 2.5.
        using var rig = World(new Vector3(0f, 0f, 2f), s => Make.Box(s, "Step", new Vector3(0f, step / 2f, 8f), new Vector3(10f, step, 10f)));
        rig.Run(240);
        var p = rig.Find("Walker").Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"stuck at {p}");
            Assert.InRange(p.Y, 1f + step - 0.05f, 1f + step + 0.08f);
        }
        else
        {
            Assert.InRange(p.Z, 2.3f, 2.5f);
        }
    }

    [Fact]
    public void A_ray_hits_the_character()
    {
        using var rig = World(Vector3.Zero);
        rig.Run(60);
        Assert.True(rig.Physics.Raycast(new Vector3(0f, 1f, -10f), Vector3.UnitZ, out var hit));
        Assert.Equal("Walker", hit.GameObject.Name);
        // The ray starts 10 m from the axis and meets the side 0.5 m earlier.
        Assert.Equal(9.5f, hit.Distance, 2);
    }
}
