/*
 * Checks two camera followers and the righting of an overturned truck by stepping a world and
 * reading transforms. The follower tests use Marker, a bare tagged object without physics, so the
 * target stands exactly where it is put and expected values can be worked out by hand. Camera puts
 * one of the followers on an object and activates it once heading and damping are set. The flip
 * tests use Dropped, which places the game's truck 4 m above ground of a chosen tag, and they time
 * the righting from the moment StartTimer is running.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The follow cameras' heading and height glides, their targets, and flip righting.</summary>
public sealed class FollowAndFlipTests
{
    public enum Follower { Simple, Switchable }

    /// <summary>
    /// A null rotationDamping leaves the component's own default in place. The object stays
    /// inactive until it is set up, so its first frame starts from the given pose.
    /// </summary>
    private static GameObject Camera(VehicleWorld world, Follower kind, Vector3 position, float heading, float? rotationDamping = null)
    {
        var go = world.Inactive("Camera", position);
        go.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        if (kind == Follower.Simple)
        {
            var f = go.AddComponent<SimpleSmoothFollow>();
            if (rotationDamping is { } r) f.rotationDamping = r;
        }
        else
        {
            var f = go.AddComponent<SmoothFollowCSharp>();
            if (rotationDamping is { } r) f.rotationDamping = r;
        }
        go.SetActive(true);
        return go;
    }

    private static GameObject Marker(VehicleWorld world, string name, Vector3 position, float heading, string tag = "Truck")
    {
        var go = world.Scene.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        return go;
    }

    /// <summary>
    /// The new heading is the camera's plus the shortest difference times damping × dt, with that
    /// factor held to at most 1. In the first row 350 is −20 from 10 the short way, −20 × 0.3 = −6
    /// and 10 − 6 = 4. In the last, 270 is −120 from 30, and 30 − 36 wraps to 354.
    /// </summary>
    [Theory]
    [InlineData(Follower.Simple, 350f, 10f, 3f, 0.1f, 4f)]     // the short way round, through 0
    [InlineData(Follower.Switchable, 350f, 10f, 3f, 0.1f, 4f)]
    [InlineData(Follower.Simple, 10f, 350f, 3f, 0.1f, 356f)]
    [InlineData(Follower.Switchable, 170f, 0f, 1f, 0.1f, 17f)]
    [InlineData(Follower.Simple, 90f, 0f, 6f, 0.25f, 90f)]      // a long frame clamps the glide to all of it
    [InlineData(Follower.Switchable, 270f, 30f, 3f, 0.1f, 354f)]
    public void The_heading_glides_the_short_way_by_damping_times_frame_time(Follower kind, float truckHeading, float cameraHeading, float damping, float dt, float expected)
    {
        using var world = new VehicleWorld();
        Marker(world, "Truck", new Vector3(5f, 0f, 5f), truckHeading);
        var camera = Camera(world, kind, new Vector3(5f, 3f, -5f), cameraHeading, damping);
        world.Run(1, dt);

        Assert.Equal(expected, camera.Transform.EulerAngles.Y, 2);
        // Behind the truck along that heading, looking at it.
        var flat = new Vector3(5f, 0f, 5f) - camera.Transform.Position;
        flat.Y = 0f;
        Assert.Equal(6f, flat.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(5f, 0f, 5f) - camera.Transform.Position), camera.Transform.Forward) > 0.9999f);
    }

    /// <summary>
    /// The switchable follower's 0.05 lead is added each frame and the glide then removes a share t
    /// of the gap, so it rests where the two balance. At 30 fps (1 − t) / t is 14, giving 0.05 × 14
    /// = 0.7; at 60 fps it is 29, giving 1.45.
    /// </summary>
    [Theory]
    [InlineData(Follower.Simple, 4, 1.5f, 0f)]          // damping × frame time past 1: the glide is all of it at once
    [InlineData(Follower.Switchable, 4, 2.5f, 0f)]      // and the 0.05 lead cancels
    [InlineData(Follower.Simple, 30, 1.5f, 0f)]
    [InlineData(Follower.Switchable, 30, 2.5f, 0.7f)]   // settles 0.05 × (1 − t) / t above, t = 2 / 30
    [InlineData(Follower.Switchable, 60, 2.5f, 1.45f)]
    public void The_height_settles_over_a_standing_truck(Follower kind, int fps, float height, float above)
    {
        using var world = new VehicleWorld();
        Marker(world, "Truck", new Vector3(0f, 1f, 0f), 0f);
        var camera = Camera(world, kind, new Vector3(0f, 12f, -6f), 0f);
        // Frames are at most 0.25 s long; a quarter second at a damping of 8 is past 1.
        if (fps == 4) SetHeightDamping(camera, 8f);
        // Ten seconds of frames bring the camera down from 12 m to rest; at 4 fps one frame is
        // enough, because 0.25 × 8 = 2 is held to 1.
        world.Run(fps == 4 ? 1 : fps * 10, 1f / fps);
        Assert.Equal(1f + height + above, camera.Transform.Position.Y, 3);
    }

    private static void SetHeightDamping(GameObject camera, float damping)
    {
        if (camera.GetComponent<SimpleSmoothFollow>() is { } simple) simple.heightDamping = damping;
        if (camera.GetComponent<SmoothFollowCSharp>() is { } switchable) switchable.heightDamping = damping;
    }

    [Fact]
    public void The_switchable_follower_takes_the_truck_over_its_own_target_and_keeps_it_when_the_truck_is_gone()
    {
        using var world = new VehicleWorld();
        var police = Marker(world, "Police target", new Vector3(-50f, 0f, 0f), 0f, tag: "Untagged");
        var go = world.Inactive("Police Car Camera", new Vector3(-50f, 3f, -6f));
        var follow = go.AddComponent<SmoothFollowCSharp>();
        follow.target = police.Transform;
        go.SetActive(true);
        world.Run(2);
        // No truck yet: it follows what the scene gave it.
        Assert.InRange(go.Transform.Position.X, -50.01f, -49.99f);

        var truck = Marker(world, "Truck", new Vector3(40f, 0f, 0f), 0f);
        world.Run(2);
        Assert.Same(truck, follow.tempObj);
        Assert.InRange(go.Transform.Position.X, 39.99f, 40.01f);

        // With the truck inactive, moving it shows whether the follower kept its reference to the
        // transform: the camera must still reach x 70.
        truck.SetActive(false);
        truck.Transform.Position = new Vector3(70f, 0f, 0f);
        world.Run(2);
        Assert.Same(truck.Transform, follow.target);
        Assert.InRange(go.Transform.Position.X, 69.99f, 70.01f);
    }

    [Fact]
    public void The_simple_follower_stays_where_it_is_while_there_is_no_truck()
    {
        using var world = new VehicleWorld();
        var camera = Camera(world, Follower.Simple, new Vector3(3f, 4f, 5f), 0f);
        world.Run(10);
        Assert.Equal(new Vector3(3f, 4f, 5f), camera.Transform.Position);
        var truck = Marker(world, "Truck", new Vector3(0f, 0f, 20f), 0f);
        world.Run();
        // Six metres behind the truck at heading 0: 20 − 6 = 14.
        Assert.Equal(14f, camera.Transform.Position.Z, 3);
        // The tag moves to another object: the camera follows the new one.
        truck.Tag = "Untagged";
        Marker(world, "Other Truck", new Vector3(100f, 0f, 0f), 0f);
        // One frame covers the whole jump of 100 m: heading and height glide, but the position
        // over the ground does not.
        world.Run();
        Assert.Equal(100f, camera.Transform.Position.X, 3);
    }

    // ---- flip righting, on the game's truck ----

    private static (VehicleWorld World, GameObject Truck) Dropped(string groundTag, float roll)
    {
        var world = new VehicleWorld();
        world.Ground(groundTag);
        var truck = world.Truck(new Vector3(0f, 4f, 0f));
        // The heading of 30 keeps the start rotation apart from identity, which the righting test
        // takes as the sign that the truck was reset.
        truck.Transform.Rotation = MathUtil.FromEuler(0f, 30f, roll);
        return (world, truck);
    }

    [Theory]
    [InlineData("Street")]
    [InlineData("Grass")]
    public void A_truck_on_its_roof_on_road_or_grass_is_righted_2_s_after_it_lands_and_drops_back_onto_its_wheels(string ground)
    {
        var (world, truck) = Dropped(ground, 180f);
        using var _ = world;
        var flip = truck.GetComponent<TruckFlipDetection>()!;
        var t = truck.Transform;
        world.Run();
        // Falling on its back, the up ray already meets the road.
        var counting = flip.StartTimer!.isStarted ? world.Runtime.Time.TimeSinceLevelLoad : -1f;
        var righted = -1f;
        var heightBefore = 0f;
        for (var frame = 0; frame < 10 * 60 && righted < 0f; frame++)
        {
            var y = t.Position.Y;
            world.Run();
            var now = world.Runtime.Time.TimeSinceLevelLoad;
            if (counting < 0f && flip.StartTimer!.isStarted) counting = now;
            // Righting sets exactly the identity rotation, so the heading is lost along with the
            // roll.
            if (t.Rotation == Quaternion.Identity)
            {
                righted = now;
                heightBefore = y;
            }
        }
        Assert.True(counting > 0f, "the timer never started");
        Assert.True(righted > 0f, "never righted");
        // Allows up to two frames past 2 s, since the timer is looked at once per frame, and a
        // millisecond below for rounding.
        Assert.InRange(righted - counting, 2f - 0.001f, 2f + 2f / 60f);
        // Righting also lifts the truck by about 10 m within that one frame.
        Assert.InRange(t.Position.Y - heightBefore, 9.5f, 10.5f);
        Assert.False(flip.StartTimer!.isStarted);

        // A 10 m fall takes about 1.4 s; the rest of the four seconds lets the truck settle on its
        // wheels.
        world.Run(4 * 60);
        Assert.True(t.Up.Y > 0.95f, $"up.y {t.Up.Y}");
        Assert.InRange(t.Position.Y, -0.3f, 0.3f);
        Assert.False(flip.StartTimer.isStarted);
    }

    [Theory]
    [InlineData("Hardle", 180f)] // on its roof on a surface that is neither road nor grass
    [InlineData("Street", 90f)]  // on its side: the up ray runs level and meets no road
    [InlineData("Street", 0f)]   // on its wheels
    public void A_truck_is_not_righted_on_other_surfaces_on_its_side_or_upright(string ground, float roll)
    {
        var (world, truck) = Dropped(ground, roll);
        using var _ = world;
        var flip = truck.GetComponent<TruckFlipDetection>()!;
        // Three times the 2 s delay, so a timer started by mistake would have run out.
        world.Run(6 * 60);
        Assert.InRange(truck.Transform.Position.Y, -0.5f, 3.5f);
        Assert.False(flip.StartTimer!.isStarted);
        // The truck dropped upright must still be upright, and the tipped ones must not have been
        // turned back.
        Assert.Equal(roll == 0f, truck.Transform.Up.Y > 0.9f);
    }
}
