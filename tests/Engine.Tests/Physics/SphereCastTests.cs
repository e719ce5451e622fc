using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>Sphere sweeps and overlap tests: what a camera asks before it moves in behind a wall.</summary>
public sealed class SphereCastTests
{
    // A wall across the x axis from x = 9.5 to 10.5, 6 m high; a trigger in front of it at x = 5;
    // a "truck" at the origin with a child collider sticking out toward the wall.
    private static void Street(Scene s)
    {
        Make.Ground(s);
        Make.Box(s, "Wall", new Vector3(10f, 3f, 0f), new Vector3(1f, 6f, 20f));
        Make.Box(s, "Volume", new Vector3(5f, 2f, 0f), new Vector3(1f, 4f, 4f), trigger: true);
        var truck = Make.Box(s, "Truck", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), mass: 1000f);
        Make.Box(s, "Mirror", new Vector3(1.5f, 0.5f, 0f), new Vector3(1f, 0.2f, 0.2f), parent: truck.Transform);
        truck.GetComponent<Rigidbody>()!.isKinematic = true;
    }

    public static TheoryData<float, float, QueryTriggerInteraction, string, float> Sweeps => new()
    {
        // start x, radius, triggers, what it meets first, how far the centre travels
        { 0f, 0.5f, QueryTriggerInteraction.Ignore, "Wall", 9f },        // the truck and its mirror are looked through
        { 0f, 1.5f, QueryTriggerInteraction.Ignore, "Wall", 8f },        // a bigger sphere stops sooner
        { 0f, 0.5f, QueryTriggerInteraction.Collide, "Volume", 4f },
        { 6f, 0.5f, QueryTriggerInteraction.Collide, "Wall", 3f },       // past the trigger
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_sphere_swept_toward_the_wall_stops_where_it_would_first_touch(float startX, float radius, QueryTriggerInteraction triggers, string expected, float distance)
    {
        using var rig = new PhysicsRig(Street);
        var truck = rig.Find("Truck").Transform;
        var origin = new Vector3(startX, 2.5f, 0f);

        Assert.True(rig.Physics.SphereCast(origin, radius, Vector3.UnitX * 3f, out var hit, 30f, PhysicsLayers.DefaultRaycastLayers, triggers, truck));
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.X, 2);
        Assert.Equal(startX + distance + radius, hit.Point.X, 2);
    }

    [Fact]
    public void Without_the_hierarchy_to_ignore_the_sweep_meets_the_truck_it_starts_beside()
    {
        using var rig = new PhysicsRig(Street);
        // Starting beside the mirror, the sweep toward the wall runs into the mirror's end first.
        Assert.True(rig.Physics.SphereCast(new Vector3(1.5f, 1.5f, -1f), 0.3f, Vector3.UnitZ, out var hit, 5f,
            PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Mirror", hit.GameObject.Name);
        Assert.Equal(0.6f, hit.Distance, 2);
        Assert.False(rig.Physics.SphereCast(new Vector3(1.5f, 1.5f, -1f), 0.3f, Vector3.UnitZ, out _, 5f,
            PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rig.Find("Truck").Transform));
    }

    [Fact]
    public void The_length_of_the_sweep_is_respected_and_a_wall_it_starts_in_is_skipped()
    {
        using var rig = new PhysicsRig(Street);
        var truck = rig.Find("Truck").Transform;
        Assert.False(rig.Physics.SphereCast(new Vector3(0f, 2.5f, 0f), 0.5f, Vector3.UnitX, out _, 8.9f,
            PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, truck));
        Assert.True(rig.Physics.SphereCast(new Vector3(0f, 2.5f, 0f), 0.5f, Vector3.UnitX, out _, 9.1f,
            PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, truck));
        // Starting inside the wall, either way: the wall is skipped as a ray skips what it starts in.
        Assert.False(rig.Physics.SphereCast(new Vector3(9.2f, 2.5f, 0f), 0.5f, -Vector3.UnitX, out _, 3f,
            PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, truck));
        Assert.False(rig.Physics.SphereCast(new Vector3(9.2f, 2.5f, 0f), 0.5f, Vector3.UnitX, out _, 3f,
            PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, truck));
        // No direction, no radius: no sweep.
        Assert.False(rig.Physics.SphereCast(new Vector3(0f, 2.5f, 0f), 0.5f, Vector3.Zero, out _, 30f));
        Assert.False(rig.Physics.SphereCast(new Vector3(0f, 2.5f, 0f), 0f, Vector3.UnitX, out _, 30f));
    }

    [Theory]
    [InlineData(10f, 2.5f, 0.1f, true)]    // inside the wall
    [InlineData(8.8f, 2.5f, 0.5f, false)]  // 0.2 m short of its face
    [InlineData(9.2f, 2.5f, 0.5f, true)]   // reaching 0.2 m into it
    [InlineData(10f, 6.6f, 0.5f, false)]   // above it
    [InlineData(5f, 2f, 0.2f, false)]      // in the trigger, which does not count here
    public void A_sphere_overlaps_only_what_it_reaches_into(float x, float y, float radius, bool overlaps)
    {
        using var rig = new PhysicsRig(Street);
        Assert.Equal(overlaps, rig.Physics.CheckSphere(new Vector3(x, y, 0f), radius, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void A_ray_can_look_past_a_hierarchy()
    {
        using var rig = new PhysicsRig(Street);
        var from = new Vector3(-5f, 0.5f, 0f);
        Assert.True(rig.Physics.Raycast(from, Vector3.UnitX, out var hit, 30f, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Truck", hit.GameObject.Name);
        Assert.True(rig.Physics.Raycast(from, Vector3.UnitX, out hit, 30f, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rig.Find("Truck").Transform));
        Assert.Equal("Wall", hit.GameObject.Name);
    }

    [Fact]
    public void A_sphere_cast_made_every_frame_allocates_nothing()
    {
        using var rig = new PhysicsRig(Street);
        var truck = rig.Find("Truck").Transform;
        rig.Physics.SphereCast(Vector3.UnitY, 0.5f, Vector3.UnitX, out _, 30f, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, truck);
        rig.Physics.CheckSphere(Vector3.UnitY * 2f, 0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            rig.Physics.SphereCast(Vector3.UnitY * 2.5f, 0.5f, Vector3.UnitX, out _, 30f, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, truck);
            rig.Physics.CheckSphere(Vector3.UnitY * 2f, 0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
