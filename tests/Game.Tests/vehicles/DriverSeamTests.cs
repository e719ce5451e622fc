using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>
/// The driver seam with the game's real truck: one controls value a frame from whoever drives,
/// fingers and keys acting in the frame they come, and the vehicle the only writer of the wheels.
/// </summary>
public sealed class DriverSeamTests
{
    private const int Phone = 11;

    private static (VehicleWorld World, GameObject Truck, WheeledVehicle Vehicle) Standing(int platform)
    {
        var world = new VehicleWorld(platform);
        world.Ground();
        var truck = world.Truck(new Vector3(0f, 0.05f, 0f));
        world.Run(30);
        return (world, truck, truck.GetComponent<WheeledVehicle>()!);
    }

    /// <summary>A finger held on the on-screen controls at a fraction across one of their rectangles.</summary>
    private static void Finger(VehicleWorld world, Rect r, float fx, TouchPhase phase)
    {
        var touches = world.Hand.Touches;
        touches.Clear();
        touches.Add((1, new Vector2(r.X + r.Width * fx, world.Runtime.Gui.ScreenHeight - r.Center.Y), phase));
    }

    [Fact]
    public void A_finger_on_the_steering_pad_and_a_steering_key_both_turn_the_wheels_in_the_frame_they_come()
    {
        // Phone: the finger comes down in this frame, and this frame's physics step steers.
        var (phone, _, touchTruck) = Standing(Phone);
        using (phone)
        {
            var touch = touchTruck.touchControls!;
            touch.GetLayout(out var pad, out _, out _);
            Finger(phone, pad, 0.95f, TouchPhase.Began);
            phone.Run();
            Assert.True(touchTruck.Controls.Steer > 0.5f, $"controls steer {touchTruck.Controls.Steer}");
            Assert.True(touchTruck.SteerAngle > 0f, "the finger's first frame did not reach the wheels");
        }

        // Desktop: the key goes down in this frame, and this frame's physics step steers the same.
        var (desk, _, keyTruck) = Standing(0);
        using (desk)
        {
            desk.Hand.Keys.Add(KeyCode.D);
            desk.Run();
            Assert.Equal(1f, keyTruck.Controls.Steer);
            Assert.True(keyTruck.SteerAngle > 0f, "the key's first frame did not reach the wheels");
        }
    }

    [Fact]
    public void The_on_screen_controls_are_hit_tested_before_physics_even_when_nothing_draws()
    {
        // Headless there is no painter: the pedals must still drive, from the controls stage.
        var (world, _, vehicle) = Standing(Phone);
        using var _w = world;
        vehicle.touchControls!.GetLayout(out _, out var gas, out _);
        Finger(world, gas, 0.5f, TouchPhase.Began);
        world.Run();
        for (var i = 0; i < 90; i++)
        {
            Finger(world, gas, 0.5f, TouchPhase.Stationary);
            world.Run();
        }
        Assert.Equal(1f, vehicle.Controls.Throttle);
        Assert.True(vehicle.ForwardSpeed > 3f, $"{vehicle.ForwardSpeed} m/s after 1.5 s on the gas pedal");
    }

    [Theory]
    [InlineData(0, 1f / 60f)]
    [InlineData(0, 1f / 30f)]     // two physics steps a frame
    [InlineData(Phone, 1f / 60f)]
    public void Every_wheel_holds_at_the_end_of_a_frame_exactly_what_the_vehicle_wrote_in_its_step(int platform, float dt)
    {
        // The drive model runs after the physics steps; it must not write the wheels over the vehicle.
        var (world, truck, vehicle) = Standing(platform);
        using var _w = world;
        var wheels = new List<WheelCollider>();
        truck.GetComponentsInChildren(wheels);
        world.Hand.Vertical = 1f;
        world.Hand.Horizontal = 0.6f;
        world.Run(60, dt);
        world.Hand.Vertical = -1f;
        world.Run(20, dt);
        Assert.True(vehicle.BrakeShare > 0f, "not braking: the check below would be idle");
        AssertWrittenByTheVehicle(vehicle, wheels);

        // Stopped and backing up: the motor torque runs backward.
        world.Run(150, dt);
        Assert.True(vehicle.IsReversing);
        Assert.True(vehicle.ForwardSpeed < -0.5f);
        AssertWrittenByTheVehicle(vehicle, wheels);
        Assert.Contains(wheels, w => w.motorTorque < 0f);
    }

    private static void AssertWrittenByTheVehicle(WheeledVehicle vehicle, List<WheelCollider> wheels)
    {
        var front = wheels.Where(w => w.Transform.LocalPosition.Z > 0f).ToList();
        var rear = wheels.Where(w => w.Transform.LocalPosition.Z <= 0f).ToList();
        Assert.Equal(2, front.Count);
        Assert.Equal(2, rear.Count);
        var brake = vehicle.BrakeShare * vehicle.brakeForce;
        foreach (var w in front)
        {
            Assert.Equal(vehicle.SteerAngle, w.steerAngle, 4);
            Assert.Equal(brake * vehicle.frontBrakeShare / 2f * w.radius, w.brakeTorque, 2);
            Assert.Equal(0f, w.motorTorque);
        }
        foreach (var w in rear)
        {
            Assert.Equal(0f, w.steerAngle);
            Assert.Equal(brake * (1f - vehicle.frontBrakeShare) / 2f * w.radius, w.brakeTorque, 2);
        }
        Assert.Equal(rear[0].motorTorque, rear[1].motorTorque);
    }

    [Fact]
    public void A_driver_replaces_the_player_whole_and_handing_back_gives_the_keys_the_truck_again()
    {
        var (world, _, vehicle) = Standing(0);
        using var _w = world;
        world.Hand.Keys.Add(KeyCode.A);
        var held = new HeldControls(new VehicleControls(0.5f, 0f, 0f, Handbrake: true));
        vehicle.Driver = held;
        world.Run();
        Assert.Equal(held.Controls, vehicle.Controls);
        Assert.Equal(1f, vehicle.BrakeShare);

        vehicle.Driver = null;
        world.Run();
        Assert.Equal(-1f, vehicle.Controls.Steer);
        Assert.False(vehicle.Controls.Handbrake);
    }

    [Fact]
    public void Keys_from_a_stand_turn_to_full_lock_in_about_0_3_s_and_back_to_centre_in_about_0_25_s()
    {
        var (world, _, vehicle) = Standing(0);
        using var _w = world;
        world.Hand.Keys.Add(KeyCode.D);
        var toLock = FramesUntil(world, () => vehicle.SteerShare >= 1f);
        Assert.InRange(toLock / 60f, 0.25f, 0.34f);
        Assert.Equal(vehicle.SteerLock, vehicle.SteerAngle, 3);
        Assert.InRange(vehicle.SteerLock, 30f, 36f);

        world.Hand.Keys.Clear();
        var toCentre = FramesUntil(world, () => vehicle.SteerAngle == 0f);
        Assert.InRange(toCentre / 60f, 0.2f, 0.28f);

        // Thrown from one lock to the other: back through the centre at the centring rate, out at the steering rate.
        world.Hand.Keys.Add(KeyCode.A);
        FramesUntil(world, () => vehicle.SteerShare <= -1f);
        world.Hand.Keys.Clear();
        world.Hand.Keys.Add(KeyCode.D);
        var across = FramesUntil(world, () => vehicle.SteerShare >= 1f);
        Assert.InRange(across / 60f, 0.5f, 0.6f);
    }

    private static int FramesUntil(VehicleWorld world, Func<bool> done, int limit = 120)
    {
        for (var i = 1; i <= limit; i++)
        {
            world.Run();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not within {limit} frames");
    }

    [Fact]
    public void At_60_kmh_a_tap_of_a_steering_key_changes_the_heading_by_a_few_degrees_and_no_more()
    {
        var (world, truck, vehicle) = Standing(0);
        using var _w = world;
        world.Hand.Keys.Add(KeyCode.W);
        FramesUntil(world, () => vehicle.CurrentSpeed >= 60f, 1200);
        var before = MathF.Atan2(truck.Transform.Forward.X, truck.Transform.Forward.Z) * MathUtil.Rad2Deg;
        world.Hand.Keys.Add(KeyCode.D);
        world.Run(6); // a 0.1 s tap
        var peak = vehicle.SteerAngle;
        world.Hand.Keys.Remove(KeyCode.D);
        world.Run(60);
        var after = MathF.Atan2(truck.Transform.Forward.X, truck.Transform.Forward.Z) * MathUtil.Rad2Deg;
        Assert.InRange(peak, 1f, 6f);
        Assert.InRange(after - before, 0.3f, 4f);
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.98f);
    }
}
