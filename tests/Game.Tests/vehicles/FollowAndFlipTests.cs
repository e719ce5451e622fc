/*
 * Tests two camera followers and the righting of an overturned truck. The camera tests put a
 * follower and a bare tagged marker in a world, step frames of a chosen length and compare the
 * camera's position and heading with values worked out by hand. The flip tests drop the real truck
 * at a given roll and watch TruckFlipDetection's timer and the body frame by frame. Headings are
 * compared through Difference, so that 359 and 1 count as close.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The follow cameras' heading and height glides, their targets, and flip righting.</summary>
public sealed class FollowAndFlipTests
{
    /// <summary>
    /// Selects the follower component that Camera adds, so one theory can run the same rows against
    /// both.
    /// </summary>
    public enum Follower { Simple, Switchable }

    /// <summary>
    /// The camera is activated only after its damping is set, so the follower wakes with the test's
    /// value. A null rotationDamping keeps the component's own default.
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

    /// <summary>
    /// A bare object without a body, so it stays exactly where it is put; the default tag is the
    /// one the followers look for.
    /// </summary>
    private static GameObject Marker(VehicleWorld world, string name, Vector3 position, float heading, string tag = "Truck")
    {
        var go = world.Scene.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        return go;
    }

    /// <summary>
    /// The glide covers min(1, damping × dt) of the shortest turn. From 10 to 350 that turn is -20,
    /// and 3 × 0.1 of it is -6, giving 4. From 30 to 270 it is -120, so the result is 30 - 36 = -6,
    /// read as 354.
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
        // The camera started 10 m back and is at 6 m after one frame, so the distance is set at
        // once while only the heading glides.
        Assert.Equal(6f, flat.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(5f, 0f, 5f) - camera.Transform.Position), camera.Transform.Forward) > 0.9999f);
    }

    /// <summary>
    /// The truck stands at y = 1 and the camera aims for height above it. For the switchable
    /// follower at 30 fps, t = 2 / 30 gives 0.05 × 14 = 0.7 extra; at 60 fps, t = 2 / 60 gives 0.05
    /// × 29 = 1.45.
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
        // One frame is enough when the glide is complete at once; the other rows get ten seconds,
        // which leaves nothing measurable of the 12 m starting height.
        world.Run(fps == 4 ? 1 : fps * 10, 1f / fps);
        Assert.Equal(1f + height + above, camera.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Sets whichever follower the camera carries. It is called after the camera is active, so the
    /// followers must read the damping as they run and not only on waking.
    /// </summary>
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

        // The truck is moved after it is switched off, so a camera at x = 70 proves that the
        // stored transform is still being followed.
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
        // With heading 0 the camera sits 6 m behind the truck along z: 20 - 6 = 14. The height is
        // still gliding and is not checked here.
        Assert.Equal(14f, camera.Transform.Position.Z, 3);
        // The tag moves to another object: the camera follows the new one.
        truck.Tag = "Untagged";
        Marker(world, "Other Truck", new Vector3(100f, 0f, 0f), 0f);
        world.Run();
        Assert.Equal(100f, camera.Transform.Position.X, 3);
    }

    // ---- flip righting, on the game's truck ----

    private static (VehicleWorld World, GameObject Truck) Dropped(string groundTag, float roll)
    {
        var world = new VehicleWorld();
        world.Ground(groundTag);
        var truck = world.Truck(new Vector3(0f, 4f, 0f));
        truck.Transform.Rotation = MathUtil.FromEuler(0f, 30f, roll);
        return (world, truck);
    }

    /// <summary>
    /// Unsigned angle between two headings, from 0 to 180. Adding 540 keeps the second remainder's
    /// input positive, since % keeps the sign in C#: for 10 and 350, -340 + 540 = 200, less 180 is
    /// 20.
    /// </summary>
    private static float Difference(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Theory]
    [InlineData("Street", 180f)]
    [InlineData("Grass", 180f)]
    [InlineData("Hardle", 180f)]   // whatever the surface is tagged
    [InlineData("Untagged", 90f)]
    [InlineData("Floor", -90f)]
    public void A_truck_lying_over_on_any_surface_is_righted_2_s_after_it_lands_on_its_heading_and_drops_onto_its_wheels(string ground, float roll)
    {
        var (world, truck) = Dropped(ground, roll);
        using var _ = world;
        var flip = truck.GetComponent<TruckFlipDetection>()!;
        var body = truck.GetComponent<Rigidbody>()!;
        var t = truck.Transform;
        var counting = -1f;
        var righted = -1f;
        // Stops at the righting or after ten seconds. Being upright counts only once the timer has
        // been seen running, and both moments are taken at the end of a frame.
        for (var frame = 0; frame < 10 * 60 && righted < 0f; frame++)
        {
            world.Run();
            var now = world.Runtime.Time.TimeSinceLevelLoad;
            if (counting < 0f && flip.StartTimer!.isStarted) counting = now;
            if (counting >= 0f && t.Up.Y > 0.99f) righted = now;
        }
        Assert.True(counting > 0f, "the timer never started");
        Assert.True(righted > 0f, "never righted");
        // The two extra frames allow for times that are only sampled once a frame; the millisecond
        // below allows for rounding.
        Assert.InRange(righted - counting, 2f - 0.001f, 2f + 2f / 60f);
        // Stood up at rest, just above the ground, on the heading it lay on.
        Assert.Equal(Vector3.Zero, body.velocity);
        // Still above the ground in the frame of the righting; the drop onto the wheels comes in
        // the three seconds stepped below.
        Assert.InRange(t.Position.Y, 0.2f, 0.4f);
        Assert.True(Difference(TruckFlipDetection.Heading(t), 30f) < 0.5f, $"heading {TruckFlipDetection.Heading(t)}");
        Assert.False(flip.StartTimer!.isStarted);

        world.Run(3 * 60);
        Assert.True(t.Up.Y > 0.98f, $"up.y {t.Up.Y}");
        Assert.InRange(t.Position.Y, -0.3f, 0.3f);
        Assert.True(body.velocity.Length() < 0.2f, $"still moving at {body.velocity}");
        Assert.True(Difference(TruckFlipDetection.Heading(t), 30f) < 2f, $"heading {TruckFlipDetection.Heading(t)}");
        Assert.False(flip.StartTimer.isStarted);
    }

    [Fact]
    public void A_truck_on_its_wheels_is_never_counted_as_lying_over()
    {
        var (world, truck) = Dropped("Street", 0f);
        using var _ = world;
        var flip = truck.GetComponent<TruckFlipDetection>()!;
        var rotation = truck.Transform.Rotation;
        // Six seconds cover the fall from 4 m and leave well over the 2 s that a wrongly started
        // timer would need.
        world.Run(6 * 60);
        Assert.False(flip.StartTimer!.isStarted);
        Assert.True(Quaternion.Dot(rotation, truck.Transform.Rotation) > 0.999f);
    }

    [Fact]
    public void A_truck_held_on_its_roof_with_no_ground_under_it_is_left_alone()
    {
        using var world = new VehicleWorld();
        var truck = world.Truck(new Vector3(0f, 50f, 0f));
        // Kinematic, so it neither falls nor turns: being upside down must not start the timer by
        // itself, even over twice the righting delay.
        truck.GetComponent<Rigidbody>()!.isKinematic = true;
        truck.Transform.Rotation = MathUtil.FromEuler(0f, 30f, 180f);
        var flip = truck.GetComponent<TruckFlipDetection>()!;
        world.Run(4 * 60);
        Assert.False(flip.StartTimer!.isStarted);
        Assert.True(truck.Transform.Up.Y < -0.99f);
    }

    /// <summary>
    /// On its roof or side the nose still lies level and gives the yaw. On its nose the roof points
    /// along the yaw, but on its tail the roof points the opposite way, to 240, and the expected
    /// heading is still 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 180f, 30f)]    // on its roof
    [InlineData(0f, 30f, 90f, 30f)]     // on its side
    [InlineData(0f, 250f, -90f, 250f)]
    [InlineData(90f, 60f, 0f, 60f)]     // stood on its nose: the roof faces the way it went
    [InlineData(-90f, 60f, 0f, 60f)]    // on its tail
    public void The_heading_kept_is_the_way_the_nose_or_the_roof_points_across_the_ground(float pitch, float yaw, float roll, float expected)
    {
        using var world = new VehicleWorld();
        var go = world.Scene.CreateObject("Lying");
        go.Transform.Rotation = MathUtil.FromEuler(pitch, yaw, roll);
        Assert.True(Difference(TruckFlipDetection.Heading(go.Transform), expected) < 0.1f, $"heading {TruckFlipDetection.Heading(go.Transform)}");
    }
}
