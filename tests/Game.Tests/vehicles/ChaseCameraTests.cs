using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The follow component's chase-camera fields on a small street: a truck marker at the origin
/// looking north (+z), and, when asked, a wall 4 m behind it, across the way the camera wants to be.
/// </summary>
public sealed class ChaseCameraTests
{
    private const float LookHeight = 1.2f;

    private static GameObject Truck(VehicleWorld world, Vector3 position, float heading = 0f)
    {
        var go = world.Scene.CreateObject("Truck");
        go.Tag = "Truck";
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
        // Its own body, which the camera must never count as in the way.
        var hull = world.Inactive("Hull", new Vector3(0f, 1.2f, 0f), go.Transform);
        hull.AddComponent<BoxCollider>().size = new Vector3(2f, 2.4f, 5f);
        hull.SetActive(true);
        return go;
    }

    private static GameObject Wall(VehicleWorld world) =>
        world.Box("Wall", "Untagged", new Vector3(0f, 5f, -4.5f), new Vector3(30f, 10f, 1f));

    private static (GameObject Camera, SmoothFollowCSharp Follow) Chase(VehicleWorld world, bool camera = true, float obstacleRadius = 0.5f,
        Action<SmoothFollowCSharp>? set = null)
    {
        var go = world.Inactive("Chase", new Vector3(0f, 4f, -8.5f));
        if (camera) go.AddComponent<Camera>();
        var follow = go.AddComponent<SmoothFollowCSharp>();
        follow.distance = 8.5f;
        follow.lookHeight = LookHeight;
        follow.aimHeight = LookHeight;
        follow.obstacleRadius = obstacleRadius;
        set?.Invoke(follow);
        go.SetActive(true);
        return (go, follow);
    }

    private static float Arm(GameObject camera) => Vector3.Distance(camera.Transform.Position, new Vector3(0f, LookHeight, 0f));

    [Theory]
    [InlineData(true, 0.5f, true)]    // a camera that keeps clear comes in front of the wall and sees the truck
    [InlineData(true, 0f, false)]     // one told not to stays inside the wall, and says the truck is hidden
    [InlineData(false, 0.5f, true)]   // a follower that is no camera (the police car) is never pulled in
    public void A_wall_behind_the_truck_pulls_in_only_a_camera_that_keeps_clear(bool camera, float radius, bool pulledIn)
    {
        using var world = new VehicleWorld();
        Truck(world, Vector3.Zero);
        Wall(world);
        var (go, follow) = Chase(world, camera, radius);
        world.Run(60);

        var z = go.Transform.Position.Z;
        if (pulledIn && camera) Assert.InRange(z, -4f + radius - 0.05f, -1f);
        else Assert.Equal(-8.5f, z, 2);
        Assert.Equal(camera ? pulledIn : true, follow.CameraClear);
        // Still looking at the truck's look point.
        var toLook = Vector3.Normalize(new Vector3(0f, LookHeight, 0f) - go.Transform.Position);
        Assert.True(Vector3.Dot(toLook, go.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void The_camera_eases_in_fast_and_back_out_slowly_and_the_wall_moving_away_lets_it_out()
    {
        using var world = new VehicleWorld();
        Truck(world, Vector3.Zero);
        var (go, follow) = Chase(world, set: f => { f.pullInRate = 10f; f.easeOutRate = 2f; f.maxPullInSpeed = 30f; });
        world.Run(30);
        var open = Arm(go);

        var wall = Wall(world);
        var steps = new List<float>();
        var before = open;
        for (var i = 0; i < 30; i++)
        {
            world.Run();
            steps.Add(before - Arm(go));
            before = Arm(go);
        }
        // In, never by more than 30 m/s in a frame, most of the way within a quarter second.
        Assert.All(steps, s => Assert.InRange(s, -1e-3f, 30f / 60f + 1e-3f));
        Assert.True(steps[0] > 0.2f, $"first step {steps[0]}");
        Assert.True(follow.CameraClear);
        var inside = Arm(go);

        wall.SetActive(false);
        world.Run(15);
        var quarter = Arm(go);
        world.Run(5 * 60);
        // Out again, slowly: a quarter second later it is not yet halfway, five seconds on it is all the way.
        Assert.InRange(quarter, inside + 0.1f, inside + (open - inside) * 0.5f);
        Assert.Equal(open, Arm(go), 1);
    }

    [Fact]
    public void With_the_clock_stopped_the_camera_takes_the_clear_spot_at_once()
    {
        using var world = new VehicleWorld();
        Truck(world, Vector3.Zero);
        var (go, follow) = Chase(world);
        world.Run(30);
        Wall(world);
        // A frozen frame: nothing would ever ease it out of the wall later.
        world.Run(1, 0f);
        Assert.InRange(go.Transform.Position.Z, -4f + 0.45f, -1f);
        Assert.True(follow.CameraClear);
    }

    [Theory]
    [InlineData(1f, 1f, 8.5f, 2.5f)]
    [InlineData(0.6f, 1f, 5.1f, 2.5f)]
    [InlineData(1.5f, 1.6f, 12.75f, 4f)]
    [InlineData(0.2f, 3f, 5.1f, 4f)]      // out of range: held to 0.6 … 1.6
    public void The_players_distance_and_height_settings_scale_the_scene_values_walls_or_not(float distanceScale, float heightScale, float back, float up)
    {
        using var world = new VehicleWorld();
        world.Runtime.Settings.SetFloat(GameSettings.CameraDistanceKey, distanceScale);
        world.Runtime.Settings.SetFloat(GameSettings.CameraHeightKey, heightScale);
        Truck(world, Vector3.Zero);
        var (go, _) = Chase(world, set: f => f.heightDamping = 100f);
        world.Run(90);
        Assert.Equal(-back, go.Transform.Position.Z, 2);
        Assert.Equal(up, go.Transform.Position.Y, 2);

        // A wall 4 m back: the camera stands in front of it whatever the settings asked for.
        Wall(world);
        world.Run(90);
        Assert.InRange(go.Transform.Position.Z, -4f + 0.45f, -0.5f);
    }

    [Theory]
    [InlineData(90f, 20f, 70f)]     // a quarter turn in one frame: the heading is dragged to 20 degrees behind
    [InlineData(-90f, 20f, -70f)]   // either way round
    [InlineData(10f, 20f, 0.5f)]    // within the bound only the glide moves it
    [InlineData(90f, 180f, 4.5f)]   // 180 leaves the glide alone
    public void The_heading_never_trails_the_trucks_by_more_than_the_bound(float truckHeading, float bound, float expected)
    {
        using var world = new VehicleWorld();
        Truck(world, Vector3.Zero);
        var (go, _) = Chase(world, obstacleRadius: 0f, set: f => { f.maxHeadingLag = bound; f.rotationDamping = 3f; f.lookHeight = 0f; });
        world.Run(1);
        Assert.Equal(0f, go.Transform.EulerAngles.Y, 2);
        world.Scene.FindWithTag("Truck")!.Transform.Rotation = MathUtil.FromEuler(0f, truckHeading, 0f);
        world.Run(1);
        Assert.Equal(expected, MathF.IEEERemainder(go.Transform.EulerAngles.Y, 360f), 1);
    }

    [Fact]
    public void A_moving_truck_is_aimed_at_a_little_ahead_along_its_travel_capped_and_a_standing_one_at_itself()
    {
        using var world = new VehicleWorld();
        var truck = Truck(world, Vector3.Zero, heading: 90f);
        var (go, _) = Chase(world, obstacleRadius: 0f, set: f => { f.lookAheadTime = 0.4f; f.lookAheadMax = 3f; f.lookAheadDamping = 3f; f.rotationDamping = 100f; });
        // 10 m/s east: 4 m of lead wanted, 3 m allowed.
        for (var i = 0; i < 5 * 60; i++)
        {
            truck.Transform.Position += new Vector3(10f / 60f, 0f, 0f);
            world.Run();
        }
        var aim = truck.Transform.Position + new Vector3(0f, LookHeight, 0f);
        var eye = go.Transform.Position;
        var forward = go.Transform.Forward;
        // Turned toward the point 3 m ahead of the truck...
        var led = aim + new Vector3(3f, 0f, 0f) - eye;
        Assert.Equal(MathF.Atan2(led.X, led.Z), MathF.Atan2(forward.X, forward.Z), 3);
        Assert.True(MathF.Abs(forward.X) > 0.05f, "no lead at all");
        // ...with the pitch that frames the truck itself.
        var toAim = aim - eye;
        Assert.Equal(MathF.Atan2(toAim.Y, new Vector2(toAim.X, toAim.Z).Length()), MathF.Asin(forward.Y), 3);

        world.Run(5 * 60);
        Assert.True(Vector3.Dot(Vector3.Normalize(aim - go.Transform.Position), go.Transform.Forward) > 0.9999f);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(0f, false)]
    public void Backed_up_to_a_wall_the_camera_rises_over_the_truck_rather_than_come_into_its_body(float maxClimb, bool above)
    {
        using var world = new VehicleWorld();
        Truck(world, Vector3.Zero);
        // The wall's face 0.3 m behind the hull's back (the hull reaches 2.5 m back, 2.4 m up).
        world.Box("Wall", "Untagged", new Vector3(0f, 5f, -3.3f), new Vector3(30f, 10f, 1f));
        var (go, follow) = Chase(world, set: f => { f.minDistance = 4f; f.maxClimb = maxClimb; });
        world.Run(2 * 60);

        var eye = go.Transform.Position;
        var inHull = MathF.Abs(eye.X) < 1f && eye.Y < 2.4f && eye.Z > -2.5f && eye.Z < 2.5f;
        Assert.True(inHull != above, $"eye {eye}, arm {Arm(go)}");
        if (above)
        {
            Assert.True(Arm(go) > 3.9f, $"arm {Arm(go)}");
            Assert.InRange(eye.Z, -2.8f + 0.45f, 0f);
            Assert.True(eye.Y > 2.4f + 0.5f, $"eye {eye}");
            Assert.True(follow.CameraClear);
        }

        // The wall goes: the camera comes back down behind the truck.
        world.Scene.Find("Wall")!.SetActive(false);
        world.Run(5 * 60);
        Assert.Equal(-8.5f, go.Transform.Position.Z, 1);
    }
}
