/*
 * These tests check who answers for a vehicle's controls and when the answer arrives. Each builds
 * a fresh rig with one truck on flat ground, sets a driver or the player's axes on it, runs whole
 * frames, and then reads the vehicle's controls, its wheels or the driver's own count. The order
 * matters: a driver or axis value has to be set before the frame that should carry it.
 */
using System.Numerics;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>The controls stage: who drives a vehicle, how often it is asked, and when its answer reaches the wheels.</summary>
public sealed class VehicleControlStageTests
{
    /// <summary>A driver that counts how often it is asked and answers full throttle.</summary>
    private sealed class CountingDriver : IVehicleDriver
    {
        public int Asked;

        public VehicleControls Drive(WheeledVehicle vehicle)
        {
            Asked++;
            return new VehicleControls(0f, 1f, 0f, false);
        }
    }

    private static PhysicsRig Road() => new(s =>
    {
        Make.Ground(s, 600f);
        Make.Truck(s, new Vector3(0f, 1.1f, 0f));
    });

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]   // three physics steps in the frame: still asked once
    public void A_driver_is_asked_once_a_frame_whatever_the_number_of_physics_steps(float dt)
    {
        using var rig = Road();
        var vehicle = rig.Find("Truck").GetComponent<WheeledVehicle>()!;
        rig.Run(30);
        var driver = new CountingDriver();
        vehicle.Driver = driver;
        // RunFrame is called directly so that the theory chooses the frame length; the count can
        // be exactly 20 because the driver was only attached after the 30 warm-up frames.
        for (var i = 0; i < 20; i++) rig.Runtime.RunFrame(dt);
        Assert.Equal(20, driver.Asked);
        Assert.Equal(1f, vehicle.Controls.Throttle);
    }

    [Fact]
    public void The_driver_wins_over_the_player_and_a_vehicle_deaf_to_the_player_gets_nothing()
    {
        using var rig = Road();
        var vehicle = rig.Find("Truck").GetComponent<WheeledVehicle>()!;
        rig.Hand.Vertical = -1f;
        rig.Hand.Horizontal = 1f;
        rig.Run(2);
        // The values are steer, throttle, back and hand brake, so a vertical axis of -1 arrives as
        // back 1 with throttle 0, not as a negative throttle.
        Assert.Equal(new VehicleControls(1f, 0f, 1f, false), vehicle.Controls);

        vehicle.Driver = new HeldControls(VehicleControls.Parked);
        rig.Run(1);
        Assert.Equal(VehicleControls.Parked, vehicle.Controls);

        // The driver has to go first: while one is set it decides the controls, and switching off
        // the input axes would show nothing.
        vehicle.Driver = null;
        vehicle.useInputAxes = false;
        rig.Run(1);
        Assert.Equal(VehicleControls.None, vehicle.Controls);
    }

    [Fact]
    public void A_disabled_vehicle_leaves_the_stage_and_is_not_asked_for_controls()
    {
        using var rig = Road();
        var vehicle = rig.Find("Truck").GetComponent<WheeledVehicle>()!;
        var driver = new CountingDriver();
        vehicle.Driver = driver;
        rig.Run(3);
        Assert.Contains(vehicle, rig.Runtime.Driving.Vehicles);
        vehicle.Enabled = false;
        // The count is taken after disabling, so the comparison covers just the five frames that
        // follow.
        var asked = driver.Asked;
        rig.Run(5);
        Assert.Equal(asked, driver.Asked);
        Assert.DoesNotContain(vehicle, rig.Runtime.Driving.Vehicles);
        Assert.Equal(VehicleControls.None, vehicle.Controls);
    }

    [Fact]
    public void What_the_player_asks_in_a_frame_is_on_the_wheels_in_that_frame()
    {
        using var rig = Road();
        var truck = rig.Find("Truck");
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        var wheels = new List<WheelCollider>();
        truck.GetComponentsInChildren(wheels);
        rig.Run(30);
        // Zero torque here proves that any torque seen below came from the single frame run after
        // the key went down.
        Assert.All(wheels, w => Assert.Equal(0f, w.motorTorque));
        rig.Hand.Vertical = 1f;
        rig.Run(1);
        Assert.Contains(wheels, w => w.motorTorque > 0f);
    }
}
