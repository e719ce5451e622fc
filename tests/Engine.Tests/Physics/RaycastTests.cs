/*
 * Checks the physics world's ray and box queries against scenes whose hit distances can be worked
 * out by hand. Each test builds a fresh PhysicsRig, whose constructor starts the runtime, and then
 * queries its Physics directly. Only the truck test runs frames first, because its truck has to
 * settle; the others rely on colliders being found as soon as the rig exists. Column serves the
 * rays cast straight down, and Street serves the boxes swept along +z.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// A column of things under a ray from y = 20 straight down: a box on the ignore-raycast layer
    /// at y = 15, a waypoint trigger at y = 10, a roof on layer 8 at y = 5, and the ground.
    /// </summary>
    private static void Column(Scene s)
    {
        // The ground's top is at y = 0 and each box is 1 m high, so from y = 20 the surfaces lie
        // at 4.5, 9.5, 14.5 and 20 m. Moving anything here changes the distances expected by
        // several tests.
        Make.Ground(s);
        Make.Box(s, "Ignored", new Vector3(0f, 15f, 0f), new Vector3(2f, 1f, 2f), layer: PhysicsLayers.IgnoreRaycast);
        Make.Box(s, "Waypoint", new Vector3(0f, 10f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        Make.Box(s, "Roof", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f), layer: 8);
    }

    /// <summary>
    /// Each row changes what may stop the ray. UseGlobal follows the world's QueriesHitTriggers,
    /// while Ignore and Collide override it in either direction. The last row also takes layer 8
    /// out of the mask, so the ray passes the roof and reaches the ground.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, string, float> Casts => new()
    {
        // mask, triggers, world setting, first hit, its distance
        { PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, "Waypoint", 9.5f },
        { PhysicsLayers.AllLayers, QueryTriggerInteraction.UseGlobal, true, "Ignored", 4.5f },
        { PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "Roof", 14.5f },
        { PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, "Roof", 14.5f },
        { PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "Waypoint", 9.5f },
        { PhysicsLayers.DefaultRaycastLayers & ~PhysicsLayers.Mask(8), QueryTriggerInteraction.Ignore, true, "Ground", 20f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_ray_down_the_column_stops_at_the_first_thing_its_mask_and_trigger_setting_allow(
        int mask, QueryTriggerInteraction triggers, bool worldHitsTriggers, string expected, float distance)
    {
        using var rig = new PhysicsRig(Column);
        rig.Physics.QueriesHitTriggers = worldHitsTriggers;

        // The ray runs off the boxes' centre line, so the hit point has to come from the ray and
        // not from the collider's position.
        Assert.True(rig.Physics.Raycast(new Vector3(0.3f, 20f, 0.2f), -Vector3.UnitY, out var hit, 60f, mask, triggers));
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0.3f, 20f - distance, 0.2f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // Nothing in the column has a Rigidbody, so a static hit must report null.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void The_length_of_the_ray_is_respected()
    {
        using var rig = new PhysicsRig(Column);
        // With the default mask the layer-ignored box at 4.5 m does not count, so the first hit is
        // the waypoint at 9.5 m: a 9 m ray falls short and a 9.6 m ray reaches it.
        Assert.False(rig.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out _, 9f));
        Assert.True(rig.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out _, 9.6f));
        // Not unit length on purpose: the direction is only a direction.
        Assert.True(rig.Physics.Raycast(new Ray(new Vector3(0f, 20f, 0f), new Vector3(0f, -5f, 0f)), out var hit, 9.6f));
        // Distance is in metres, not in multiples of the direction: with a direction 5 long, the
        // latter would give 1.9.
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void The_trucks_ground_ray_skips_the_truck_and_finds_the_waypoint_it_stands_on()
    {
        using var rig = new PhysicsRig(s =>
        {
            Make.Ground(s);
            // A flat waypoint volume on the road; the wheels roll through it to the ground.
            Make.Box(s, "Waypoint", new Vector3(0f, 0.1f, 0f), new Vector3(6f, 0.2f, 8f), trigger: true).Tag = "gasStation";
            Make.Truck(s, new Vector3(0f, 1.05f, 0f), vehicle: false);
        });
        // One second of frames lets the truck settle on its wheels, about 1 m up, before its
        // position is used as the ray's origin.
        rig.Run(60);
        var truck = rig.Find("Truck");
        Assert.InRange(truck.Transform.Position.Y, 0.9f, 1.1f);

        // The origin lies inside the truck's own chassis box, and the truck is on the default
        // layer, so the mask is not what keeps it out of the result. From about y = 1 down to the
        // waypoint's top at 0.2 is roughly 0.8 m.
        Assert.True(rig.Physics.Raycast(truck.Transform.Position, -truck.Transform.Up, out var hit, 60f, PhysicsLayers.DefaultRaycastLayers));
        Assert.True(hit.GameObject.CompareTag("gasStation"));
        Assert.InRange(hit.Distance, 0.7f, 0.9f);
        Assert.True(rig.Physics.Raycast(truck.Transform.Position, -truck.Transform.Up, out hit, 60f, PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Ground", hit.GameObject.Name);
    }

    [Fact]
    public void RaycastAll_lists_everything_along_the_ray_nearest_first()
    {
        using var rig = new PhysicsRig(Column);
        // The list starts with a stale entry to show that RaycastAll replaces the contents instead
        // of appending; otherwise five names would be compared with four.
        var hits = new List<RaycastHit> { default };
        var n = rig.Physics.RaycastAll(new Vector3(0f, 20f, 0f), -Vector3.UnitY, hits, 60f, PhysicsLayers.AllLayers);

        Assert.Equal(4, n);
        Assert.Equal(new[] { "Ignored", "Waypoint", "Roof", "Ground" }, hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void RaycastAll_made_every_frame_allocates_nothing_once_its_list_has_room()
    {
        using var rig = new PhysicsRig(Column);
        var hits = new List<RaycastHit>(16);
        // A first cast outside the measurement lets one-time allocations happen before the byte
        // count is taken.
        rig.Physics.RaycastAll(new Vector3(0f, 20f, 0f), -Vector3.UnitY, hits, 60f, PhysicsLayers.AllLayers);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) rig.Physics.RaycastAll(new Vector3(0f, 20f, 0f), -Vector3.UnitY, hits, 60f, PhysicsLayers.AllLayers);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(4, hits.Count);
        Assert.True(allocated == 0, $"{allocated} bytes for 50 casts");
    }

    [Fact]
    public void A_rigid_body_is_reported_with_its_hit_even_through_a_child_collider()
    {
        using var rig = new PhysicsRig(s =>
        {
            // The handle has no Rigidbody of its own and its position is local to the crate, so
            // its centre is at y = 6 and its top at 6.5. That is 3.5 m below the ray's start and 1
            // m above the crate's top.
            var crate = Make.Box(s, "Crate", new Vector3(0f, 5f, 0f), new Vector3(1f, 1f, 1f), mass: 5f);
            crate.GetComponent<Rigidbody>()!.useGravity = false;
            Make.Box(s, "Handle", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 1f, 0.2f), parent: crate.Transform);
        });
        Assert.True(rig.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Handle", hit.GameObject.Name);
        Assert.Same(rig.Find("Crate").GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_mesh_hits_from_its_front_whichever_way_its_triangles_were_wound()
    {
        using var rig = new PhysicsRig(s =>
        {
            foreach (var (name, x, flip) in new[] { ("AsDrawn", 0f, false), ("Flipped", 20f, true) })
            {
                var go = s.CreateObject(name);
                go.Transform.Position = new Vector3(x, 1f, 0f);
                var mesh = new Mesh(name);
                var up = Vector3.UnitY;
                // Both index lists cover the same square, but the second reverses each triangle,
                // so its winding faces down while the vertex normals still point up.
                var indices = flip ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 };
                mesh.SetData(
                    new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
                    new[] { up, up, up, up },
                    new[] { Color.White, Color.White, Color.White, Color.White },
                    indices);
                go.AddComponent<MeshCollider>().sharedMesh = mesh;
            }
        });
        // Both meshes lie at y = 1, 4 m under the ray. The points stay off the diagonal shared by
        // the two triangles, so each ray meets the inside of one triangle.
        foreach (var x in new[] { 0.7f, 20.7f })
        {
            Assert.True(rig.Physics.Raycast(new Vector3(x, 5f, 0.3f), -Vector3.UnitY, out var hit));
            Assert.Equal(4f, hit.Distance, 3);
            Assert.Equal(Vector3.UnitY, hit.Normal);
        }
    }

    [Fact]
    public void A_ray_with_no_direction_hits_nothing()
    {
        // The ray starts above the column, so a miss here can only come from the zero direction,
        // which must return false rather than throw.
        using var rig = new PhysicsRig(Column);
        Assert.False(rig.Physics.Raycast(new Vector3(0f, 20f, 0f), Vector3.Zero, out _));
    }

    /// <summary>
    /// Along +z from the origin: a pole 0.1 m thin at z = 10 standing 0.9 m right of the line, a
    /// trigger across the way at z = 5, a low kerb at z = 15 and a wall at z = 30.
    /// </summary>
    private static void Street(Scene s)
    {
        Make.Ground(s);
        // The pole spans x = 0.85 to 0.95, so a box of half width 1 touches it and one of 0.8
        // passes beside it.
        Make.Box(s, "Pole", new Vector3(0.9f, 1.5f, 10f), new Vector3(0.1f, 3f, 0.1f));
        Make.Box(s, "Gate", new Vector3(0f, 1f, 5f), new Vector3(6f, 2f, 0.5f), trigger: true);
        Make.Box(s, "Kerb", new Vector3(0f, 0.06f, 15f), new Vector3(6f, 0.12f, 1f));
        Make.Box(s, "Wall", new Vector3(0f, 2f, 30f), new Vector3(10f, 4f, 1f));
    }

    /// <summary>
    /// Travel is measured from the box's front face, 0.5 m ahead of its centre: the pole's near
    /// face at 9.95 gives 9.45, the kerb's at 14.5 gives 14 and the wall's at 29.5 gives 29. The
    /// gate at z = 5 is never expected, since a box cast with default arguments passes through
    /// triggers.
    /// </summary>
    public static TheoryData<float, float, float, string?, float> BoxCasts => new()
    {
        // box half width, its bottom's height, length of the cast, first hit, its distance
        { 1f, 0.3f, 40f, "Pole", 9.45f },      // a thin pole between where rays would run (distances are the box's travel)
        { 0.8f, 0.3f, 40f, "Wall", 29f },       // narrower than the pole's offset: past it, over the kerb
        { 0.8f, 0f, 40f, "Kerb", 14f },         // low enough to meet the kerb
        { 0.8f, 0.3f, 20f, null, 0f },          // the wall is out of reach
    };

    [Theory]
    [MemberData(nameof(BoxCasts))]
    public void A_box_cast_meets_the_first_solid_thing_its_box_would_touch(float halfWidth, float bottom, float length, string? expected, float distance)
    {
        using var rig = new PhysicsRig(Street);
        const float halfHeight = 1f;
        const float halfDepth = 0.5f;
        // The extra 1 cm keeps a box with bottom height 0 from touching the ground at the start,
        // while leaving it low enough to meet the 0.12 m kerb.
        var centre = new Vector3(0f, bottom + halfHeight + 0.01f, 0f);
        var found = rig.Physics.BoxCast(centre, new Vector3(halfWidth, halfHeight, halfDepth), Quaternion.Identity, Vector3.UnitZ, out var hit, length);
        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 1);
    }

    [Fact]
    public void A_box_cast_that_starts_in_a_collider_meets_it_at_once_and_a_turned_box_keeps_its_turn()
    {
        using var rig = new PhysicsRig(Street);
        // The box reaches from z = 29.3 to 30.3 and so already overlaps the wall's face at 29.5;
        // such a start counts as a hit at distance 0.
        Assert.True(rig.Physics.BoxCast(new Vector3(0f, 2f, 29.8f), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Identity, Vector3.UnitZ, out var hit, 5f));
        Assert.Equal("Wall", hit.GameObject.Name);
        Assert.Equal(0f, hit.Distance, 3);
        // A box 6 m long lying across the way meets the pole; turned a quarter to lie along it, not.
        var across = new Vector3(3f, 0.8f, 0.2f);
        Assert.True(rig.Physics.BoxCast(new Vector3(0f, 1.2f, 0f), across, Quaternion.Identity, Vector3.UnitZ, out hit, 12f));
        Assert.Equal("Pole", hit.GameObject.Name);
        // The quarter turn swaps the box's x and z extents, leaving it 0.2 m to each side of the
        // line, well clear of the pole. Its front end does travel over the kerb, but its underside
        // at y = 0.4 clears it.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.False(rig.Physics.BoxCast(new Vector3(0f, 1.2f, 0f), across, along, Vector3.UnitZ, out _, 12f));
    }
}
