/*
 * Runs the truck's drive model on a test truck and checks torques, brakes, contacts, wheel meshes
 * and progress through a level's stops. Tests set inputs as fields on the model or move the body
 * by hand, then run frames and read the wheels and the level. Standing supplies a truck that has
 * had time to settle; OnStop supplies one that has not run a frame, because its test counts frames
 * from the first. Both hand the world to the caller, which has to dispose it. Brake torque reaches
 * the wheels when a frame runs, and a newly chosen centre of mass one frame later.
 */
using CargoTown.Engine.Input;
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The truck's drive model on its own (no platform vehicle): torques by state, no keyboard, contacts and the wheel meshes.</summary>
public sealed class DriveScriptTests
{
    private const int Phone = 11;

    /// <summary>
    /// The truck is set 5 cm above the ground and given half a second to settle, so that a test
    /// does not begin during the drop. The inputs apply from the start, so with throttle and engine
    /// on the truck is already being driven when this returns.
    /// </summary>
    private static (VehicleWorld World, TestTruck Truck) Standing(int platform, float accelerator = 0f, float engineStart = 0f)
    {
        var world = new VehicleWorld(platform);
        world.Ground();
        var truck = new TestTruck(world, new Vector3(0f, 0.05f, 0f), accelerator, engineStart);
        world.Run(30);
        return (world, truck);
    }

    /// <summary>
    /// The base engine power is 30, and throttle and engine state scale it: 1 × 0.5 × 30 = 15. A
    /// negative throttle gives a negative torque and leaves the brakes alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30f)]
    [InlineData(1f, 0f, 0f)]   // engine off: no torque whatever the throttle
    [InlineData(0.5f, 1f, 15f)]
    [InlineData(-1f, 1f, -30f)]
    [InlineData(1f, 0.5f, 15f)]
    public void On_a_phone_the_driven_wheels_get_throttle_times_power_times_engine_and_no_brake(float accelerator, float engineStart, float torque)
    {
        var (world, truck) = Standing(Phone, accelerator, engineStart);
        using var _ = world;
        // The keyboard is not read on a phone.
        world.Hand.Vertical = 1f;
        world.Hand.Hold(KeyCode.Space);
        world.Run(3);

        Assert.Equal(torque, truck.Drive.power);
        Assert.All(truck.Driven, w => Assert.Equal(torque, w.motorTorque));
        Assert.All(truck.Front.Concat(truck.Driven).Concat(truck.Trailer), w => Assert.Equal(0f, w.brakeTorque));
        Assert.False(truck.TailLights.ActiveSelf);
    }

    [Fact]
    public void ApplyBreak_brakes_by_mass_splits_front_and_rear_keeps_the_motor_torque_and_moves_the_centre_a_frame_later()
    {
        var (world, truck) = Standing(Phone, accelerator: 1f, engineStart: 1f);
        using var _ = world;
        var drive = truck.Drive;
        Assert.All(truck.Driven, w => Assert.Equal(30f, w.motorTorque));

        drive.applyBreak();
        // applyBreak sets the brake value and the lights at once, before any frame; the wheels
        // follow in the next Run.
        Assert.Equal(50f, drive.brake); // 1000 kg × 0.05
        Assert.True(truck.TailLights.ActiveSelf);
        world.Run();
        // The front wheels take half of the brake value, 25 of 50, and the driven and trailer
        // wheels the full 50.
        Assert.All(truck.Front, w => Assert.Equal(25f, w.brakeTorque));
        Assert.All(truck.Driven, w => Assert.Equal(50f, w.brakeTorque));
        Assert.All(truck.Trailer, w => Assert.Equal(50f, w.brakeTorque));
        Assert.All(truck.Driven, w => Assert.Equal(30f, w.motorTorque));
        // Chosen this frame, applied at the start of the next.
        Assert.Equal(drive.centerOfMass_, truck.Rigidbody.centerOfMass);
        Assert.Equal(drive.centerOfMass_brake, drive.ChosenCenterOfMass);
        world.Run();
        Assert.Equal(drive.centerOfMass_brake, truck.Rigidbody.centerOfMass);

        drive.releaseBreak();
        Assert.Equal(0f, drive.brake);
        Assert.False(truck.TailLights.ActiveSelf);
        world.Run();
        Assert.All(truck.Front.Concat(truck.Driven).Concat(truck.Trailer), w => Assert.Equal(0f, w.brakeTorque));
        Assert.All(truck.Driven, w => Assert.Equal(30f, w.motorTorque));
        // The centre lags on release as well: the first frame still carries the braking centre,
        // and the second restores the normal one.
        Assert.Equal(drive.centerOfMass_brake, truck.Rigidbody.centerOfMass);
        world.Run();
        Assert.Equal(drive.centerOfMass_, truck.Rigidbody.centerOfMass);
    }

    [Fact]
    public void On_the_desktop_too_a_model_without_a_platform_vehicle_takes_its_inputs_from_its_fields_and_not_the_keyboard()
    {
        // The keys reach a truck only through its platform vehicle, at the driver seam.
        var (world, truck) = Standing(platform: 0, accelerator: 0.5f, engineStart: 1f);
        using var _ = world;
        world.Hand.Vertical = 1f;
        world.Hand.Horizontal = -1f;
        world.Hand.Hold(KeyCode.Space);
        world.Run(3);
        Assert.Equal(15f, truck.Drive.power);
        Assert.All(truck.Driven, w => Assert.Equal(15f, w.motorTorque));
        Assert.All(truck.Front, w => Assert.Equal(0f, w.steerAngle));
        Assert.Equal(0f, truck.Drive.brake);
        Assert.False(truck.TailLights.ActiveSelf);
    }

    [Fact]
    public void Inside_two_overhead_volumes_full_throttle_is_40_and_back_to_30_after_leaving_both()
    {
        var (world, truck) = Standing(Phone, accelerator: 1f, engineStart: 1f);
        using var _ = world;
        // Overpass A covers z from 85 to 115 and B from 95 to 125. At 105 the truck is in both, at
        // 88 in A alone and at −50 in neither; each volume adds 5 to the base of 30.
        world.Box("Overpass A", "overHead", new Vector3(0f, 2f, 100f), new Vector3(20f, 8f, 30f), trigger: true);
        world.Box("Overpass B", "overHead", new Vector3(0f, 2f, 110f), new Vector3(20f, 8f, 30f), trigger: true);
        // Not a volume that gives power.
        world.Box("Underpass", "UnderPass", new Vector3(0f, 2f, 105f), new Vector3(20f, 8f, 10f), trigger: true);

        truck.Body.Transform.Position = new Vector3(0f, 0.05f, 105f);
        world.Run(5);
        Assert.Equal(40f, truck.Drive.enginePower);
        Assert.All(truck.Driven, w => Assert.Equal(40f, w.motorTorque));

        truck.Body.Transform.Position = new Vector3(0f, 0.05f, 88f);
        world.Run(5);
        Assert.Equal(35f, truck.Drive.enginePower);

        truck.Body.Transform.Position = new Vector3(0f, 0.05f, -50f);
        world.Run(5);
        Assert.Equal(30f, truck.Drive.enginePower);
        Assert.All(truck.Driven, w => Assert.Equal(30f, w.motorTorque));
    }

    [Fact]
    public void Every_new_contact_with_a_hurdle_vibrates_once_and_other_contacts_do_not()
    {
        var (world, _) = Standing(Phone);
        using var _ = world;
        var device = world.Runtime.Device;
        // A loose hurdle dropped onto the roof, twice; then a loose crate that is no hurdle.
        var hurdle = world.Inactive("Hurdle", new Vector3(0f, 5f, 0f));
        hurdle.Tag = "Hardle";
        hurdle.AddComponent<CargoTown.Engine.Physics.BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        var body = hurdle.AddComponent<CargoTown.Engine.Physics.Rigidbody>();
        body.mass = 5f;
        hurdle.SetActive(true);
        for (var drop = 1; drop <= 2; drop++)
        {
            // Lifting the hurdle ends the old contact, so the next landing is a new one, and
            // zeroing the speed makes the drops alike. The 90 frames leave time to land and remain
            // in contact, which must not add to the count.
            hurdle.Transform.Position = new Vector3(0f, 5f, 0f);
            body.velocity = Vector3.Zero;
            world.Run(90);
            Assert.Equal(drop, device.VibrationCount);
        }
        // The same body is dropped again with another tag, so the tag alone accounts for the count
        // staying at 2.
        hurdle.Tag = "Untagged";
        hurdle.Transform.Position = new Vector3(0f, 5f, 0f);
        body.velocity = Vector3.Zero;
        world.Run(90);
        Assert.Equal(2, device.VibrationCount);
    }

    [Fact]
    public void Rolling_back_the_trailer_wheels_push_with_a_quarter_of_the_power_and_the_rear_meshes_spin_with_the_reference_wheel()
    {
        var (world, truck) = Standing(Phone, accelerator: -1f, engineStart: 1f);
        using var _ = world;
        var drive = truck.Drive;
        var spinning = truck.Meshes[2].Transform;

        // Push the truck backward at 2.5 m/s: about −60 rev/min on 0.4 m wheels.
        for (var i = 0; i < 20; i++)
        {
            // The speed is imposed anew each frame because the drive and the ground would change
            // it. Y is kept so that the fall and the suspension are not disturbed.
            truck.Rigidbody.velocity = new Vector3(0f, truck.Rigidbody.velocity.Y, -2.5f);
            world.Run();
        }
        // A wheel of 0.4 m radius rolls about 2.51 m a turn, so 2.5 m/s is close to one turn a
        // second, or 60 a minute, negative when rolling back. The range leaves room for slip.
        Assert.InRange(drive.busSpeed, -70f, -50f);
        Assert.Equal(-30f, drive.power);
        Assert.All(truck.Trailer, w => Assert.Equal(-7.5f, w.motorTorque));

        var before = spinning.LocalRotation;
        truck.Rigidbody.velocity = new Vector3(0f, truck.Rigidbody.velocity.Y, -2.5f);
        world.Run();
        // The inverse of the old rotation times the new one leaves only this frame's turn, in the
        // mesh's own axes.
        var turned = Quaternion.Inverse(before) * spinning.LocalRotation;
        // One rev/min is 6° a second, so −60 rev/min turns the mesh by −6° in a frame of 1/60 s.
        var expected = MathUtil.FromEuler(drive.busSpeed * 6f * VehicleWorld.Frame, 0f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.99999f, $"mesh turned {turned}, expected {expected}");
        // This keeps the comparison above meaningful: if the expected turn were near zero, a mesh
        // that stood still would match it too.
        Assert.True(drive.busSpeed * 6f * VehicleWorld.Frame < -5f);

        // Rolling forward again leaves the trailer's torque as it was.
        for (var i = 0; i < 30; i++)
        {
            truck.Rigidbody.velocity = new Vector3(0f, truck.Rigidbody.velocity.Y, 2.5f);
            world.Run();
        }
        Assert.True(drive.busSpeed > 0f);
        Assert.All(truck.Trailer, w => Assert.Equal(-7.5f, w.motorTorque));
    }

    [Fact]
    public void A_steer_of_25_shows_on_the_front_wheels_and_front_meshes_which_do_not_spin()
    {
        var (world, truck) = Standing(Phone, accelerator: 1f, engineStart: 1f);
        using var _ = world;
        truck.Drive.steer = 25f;
        for (var i = 0; i < 60; i++)
        {
            // At 3 m/s these wheels make about 72 rev/min, clearly above the 30 asked for below,
            // and a rear mesh turns about 7° in a frame.
            truck.Rigidbody.velocity = new Vector3(0f, truck.Rigidbody.velocity.Y, 3f);
            world.Run();
        }
        Assert.All(truck.Front, w => Assert.Equal(25f, w.steerAngle));
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25f * MathUtil.Deg2Rad);
        // Meshes 0 and 1 are the front pair. Their whole rotation must equal a pure 25° yaw, so a
        // spin about the axle would fail here.
        foreach (var mesh in truck.Meshes.Take(2)) Assert.True(MathF.Abs(Quaternion.Dot(mesh.Transform.LocalRotation, yaw)) > 0.99999f);
        Assert.True(truck.Drive.busSpeed > 30f);
        // Over one more frame the rear meshes turn and the front ones hold their angle.
        var rear = truck.Meshes[3].Transform.LocalRotation;
        var front = truck.Meshes[0].Transform.LocalRotation;
        truck.Rigidbody.velocity = new Vector3(0f, truck.Rigidbody.velocity.Y, 3f);
        world.Run();
        // A dot below 0.9999 means a turn of more than about 1.6° within that one frame.
        Assert.True(MathF.Abs(Quaternion.Dot(rear, truck.Meshes[3].Transform.LocalRotation)) < 0.9999f, "the rear meshes spin");
        Assert.Equal(front, truck.Meshes[0].Transform.LocalRotation);
    }

    // ---- the ground ray and the waypoint chain ----

    /// <summary>A level of four stops of which the second is left out; the truck stands on a flat stop volume of <paramref name="tag"/>.</summary>
    private static (VehicleWorld World, TestTruck Truck, LevelController Level) OnStop(string tag)
    {
        // The stop volume reaches from the ground to 0.2 m, with the truck placed at the middle of
        // its 6 by 8 m area. No frame runs here, so the caller's first Run is the first in which
        // the ground ray can find the stop.
        var world = new VehicleWorld(Phone, level: 1);
        world.Ground();
        var level = world.Levels(("W1", "startPosition", true), ("W2", "gasStation", false), ("W3", "repairShop", true), ("W4", "endPosition", true));
        world.Box("Stop", tag, new Vector3(0f, 0.1f, 0f), new Vector3(6f, 0.2f, 8f), trigger: true);
        var truck = new TestTruck(world, new Vector3(0f, 0.05f, 0f), level: level);
        return (world, truck, level);
    }

    /// <summary>
    /// The array holds the waypoint index after each of three frames. The chain has three stops, so
    /// 1, 2, 2 means one step a frame and then holding at the last index instead of running past
    /// the end.
    /// </summary>
    [Theory]
    [InlineData("startPosition", "start", new[] { 0, 0, 0 })]
    [InlineData("startPosition1", "start", new[] { 0, 0, 0 })]
    [InlineData("endPosition", "", new[] { 1, 2, 2 })]
    [InlineData("endPosition1", "", new[] { 1, 2, 2 })]
    [InlineData("endPosition2", "", new[] { 1, 2, 2 })]
    [InlineData("gasStation", "fuel", new[] { 1, 2, 2 })]
    [InlineData("repairShop", "repair", new[] { 0, 0, 0 })]
    [InlineData("sleepingPosition", "sleep", new[] { 0, 0, 0 })]
    [InlineData("UnderPass", "", new[] { 0, 0, 0 })]
    [InlineData("Street", "", new[] { 0, 0, 0 })]
    public void Standing_on_a_stop_sets_its_flag_and_end_and_fuel_stops_move_the_chain_one_stop_a_frame(string tag, string flag, int[] indexByFrame)
    {
        var (world, truck, level) = OnStop(tag);
        using var _ = world;
        for (var frame = 0; frame < indexByFrame.Length; frame++)
        {
            world.Run();
            Assert.Equal(tag, truck.Drive.GroundObject?.Tag);
            Assert.Equal(indexByFrame[frame], level.waypointIndex);
        }
        // All four flags are compared, so a stop must set its own and leave the others false; an
        // empty name expects none to be set.
        Assert.Equal(flag == "start", level.isStartDone);
        Assert.Equal(flag == "fuel", level.isFuelComplete);
        Assert.Equal(flag == "repair", level.isRepairDone);
        Assert.Equal(flag == "sleep", level.isSleepDone);
        // The chain is W1, W3, W4 (W2 was inactive); stops reached stay shown.
        Assert.Equal(3, level.WaypointCount);
        var stops = world.Scene.FindPath("Levels/Level 1")!.Transform;
        var shown = indexByFrame[^1];
        // The expected array lists W1 to W4: W1 stays shown, W2 stays hidden, and W3 and W4 appear
        // once the index reaches 1 and 2.
        Assert.Equal(new[] { true, false, shown >= 1, shown >= 2 }, new[] { 1, 2, 3, 4 }.Select(i => stops.GetChild(i).GameObject.ActiveSelf));
        // The chain skips W2, so index 1 stands for child 3 and index 2 for child 4.
        Assert.Equal(stops.GetChild(new[] { 1, 3, 4 }[shown]).GameObject, level.getCurrentWaypoint());
    }

    [Fact]
    public void Without_a_level_object_the_ground_ray_changes_nothing()
    {
        using var world = new VehicleWorld(Phone, level: 1);
        world.Ground();
        var level = world.Levels(("W1", "startPosition", true), ("W2", "endPosition", true));
        world.Box("Stop", "gasStation", new Vector3(0f, 0.1f, 0f), new Vector3(6f, 0.2f, 8f), trigger: true);
        var truck = new TestTruck(world, new Vector3(0f, 0.05f, 0f));
        // With a level attached, a gas station sets the fuel flag and moves the chain on the first
        // frame. Ten frames without either show that the truck does not pick up the level that
        // exists in the scene.
        world.Run(10);
        Assert.Null(truck.Drive.levelScript);
        Assert.Equal("gasStation", truck.Drive.GroundObject?.Tag);
        Assert.False(level.isFuelComplete);
        Assert.Equal(0, level.waypointIndex);
    }

    [Fact]
    public void Free_driving_builds_an_empty_chain_that_is_complete_on_the_first_frame_and_advancing_it_changes_nothing()
    {
        using var world = new VehicleWorld(Phone, level: 0);
        // Level 0 selects none of the levels, so W1 is not collected although it is marked active.
        var level = world.Levels(("W1", "startPosition", true));
        world.Run();
        Assert.Equal(0, level.WaypointCount);
        Assert.True(level.isComplete);
        // With no waypoints, advancing must neither throw nor show the level, and there is no
        // current waypoint to return.
        level.enableNextObjective();
        Assert.Null(level.getCurrentWaypoint());
        Assert.False(world.Scene.FindPath("Levels/Level 1")!.ActiveSelf);
    }
}
