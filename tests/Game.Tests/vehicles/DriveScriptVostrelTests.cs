/*
 * Checks how DriveScriptVostrel turns throttle, brake and trigger volumes into wheel torques on a
 * plain four-wheeled rig. Each test takes a world, rig and drive from Car, changes one kind of
 * input, steps frames with world.Run and then reads the wheels and the drive's own fields. The
 * number of frames stepped before an assert matters, because some effects show a frame later than
 * others. The test owns the world and disposes it.
 */
using CargoTown.Engine.Input;
using System.Numerics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The stolen car's drive model: the truck's rules without trailer, lights or stops.</summary>
public sealed class DriveScriptVostrelTests
{
    /// <summary>
    /// The rig stays inactive while the fields are filled and wakes last, so the drive starts with
    /// its wheel lists in place. The two mass centres differ so that a test can tell which one is
    /// in use.
    /// </summary>
    private static (VehicleWorld World, DriveVariantRig Rig, DriveScriptVostrel Drive) Car(int platform = 11, float accelerator = 1f, float engineStart = 1f)
    {
        var world = new VehicleWorld(platform);
        world.Ground();
        var rig = new DriveVariantRig(world, new Vector3(0f, 0.2f, 0f), 4);
        var drive = rig.Body.AddComponent<DriveScriptVostrel>();
        drive.frontWheels = new() { rig.Wheels[0], rig.Wheels[1] };
        drive.powerWheels = new() { rig.Wheels[2], rig.Wheels[3] };
        drive.wheels = new(rig.Wheels);
        drive.visibleWheels = new(rig.Meshes);
        drive.accelerator = accelerator;
        drive.engineStart = engineStart;
        drive.centerOfMass_ = new Vector3(0f, 1f, 0f);
        drive.centerOfMass_brake = new Vector3(0f, 0.7f, 0.4f);
        rig.Wake();
        return (world, rig, drive);
    }

    [Fact]
    public void The_brake_on_a_body_of_a_tonne_is_fifty_half_of_it_on_the_front_and_no_light_changes()
    {
        var (world, rig, drive) = Car();
        using var _ = world;
        world.Run();
        // The unboosted engine power is 30, so full throttle with the engine on gives 1 × 30 × 1.
        Assert.Equal(30f, rig.Wheels[2].motorTorque);

        drive.applyBreak();
        Assert.Equal(50f, drive.brake, 3);
        world.Run();
        Assert.Equal(25f, rig.Wheels[0].brakeTorque, 3);
        Assert.Equal(25f, rig.Wheels[1].brakeTorque, 3);
        Assert.Equal(50f, rig.Wheels[2].brakeTorque, 3);
        Assert.Equal(50f, rig.Wheels[3].brakeTorque, 3);
        // The motor keeps the last driving frame's torque; the braking centre comes next frame.
        Assert.Equal(30f, rig.Wheels[2].motorTorque);
        Assert.Equal(drive.centerOfMass_brake, drive.ChosenCenterOfMass);
        Assert.Equal(drive.centerOfMass_, rig.Rigidbody.centerOfMass);
        Assert.False(rig.TailLights.ActiveSelf);
        world.Run();
        Assert.Equal(drive.centerOfMass_brake, rig.Rigidbody.centerOfMass);

        drive.releaseBreak();
        world.Run();
        foreach (var w in rig.Wheels) Assert.Equal(0f, w.brakeTorque);
        Assert.Equal(30f, rig.Wheels[3].motorTorque);
    }

    /// <summary>
    /// With a power of 30, half throttle backward gives -0.5 × 30 × 1 = -15, and an engineStart of
    /// 0 cancels even full throttle.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-0.5f, 1f, -15f)]
    public void The_motor_torque_is_throttle_times_power_times_engine(float accelerator, float engineStart, float torque)
    {
        var (world, rig, drive) = Car(accelerator: accelerator, engineStart: engineStart);
        using var _ = world;
        world.Run();
        Assert.Equal(torque, drive.power, 3);
        Assert.Equal(torque, rig.Wheels[2].motorTorque, 3);
        Assert.Equal(0f, rig.Wheels[0].motorTorque);
    }

    [Fact]
    public void On_the_desktop_the_keyboard_does_not_reach_a_model_without_a_platform_vehicle()
    {
        var (world, rig, drive) = Car(platform: 0, accelerator: 0.5f);
        using var _ = world;
        // Each of these inputs would break an assert below if it got through; the torque stays at
        // 0.5 × 30 = 15 from the accelerator field.
        world.Hand.Vertical = 1f;
        world.Hand.Horizontal = -1f;
        world.Hand.Hold(KeyCode.Space);
        world.Run(2);
        Assert.Equal(15f, rig.Wheels[3].motorTorque, 3);
        Assert.Equal(0f, rig.Wheels[0].steerAngle);
        Assert.Equal(0f, drive.brake);
        Assert.Equal(0f, rig.Wheels[2].brakeTorque);
    }

    [Fact]
    public void Overhead_volumes_add_five_each_while_it_is_inside_and_a_hurdle_buzzes()
    {
        var (world, rig, drive) = Car();
        using var _ = world;
        // Both boxes enclose the hull at once, so the power must count them separately: 30 + 5 + 5
        // = 40.
        world.Box("Bridge A", "overHead", new Vector3(0f, 1.5f, 0f), new Vector3(6f, 4f, 10f), trigger: true);
        world.Box("Bridge B", "overHead", new Vector3(0f, 1.5f, 1f), new Vector3(6f, 4f, 10f), trigger: true);
        world.Run(3);
        Assert.Equal(40f, drive.enginePower);
        world.Run();
        Assert.Equal(40f, rig.Wheels[2].motorTorque, 3);

        // The boxes end at x = 3, so this jump leaves both, and both additions must come off
        // again.
        rig.Body.Transform.Position = new Vector3(40f, 0.2f, 0f);
        world.Run(3);
        Assert.Equal(30f, drive.enginePower);

        // Read before the cone is placed in the hull's way, so only buzzes from the cone count.
        var buzzes = world.Runtime.Device.VibrationCount;
        world.Box("Cone", "Hardle", new Vector3(40f, 1.2f, 0f), new Vector3(1f, 1f, 1f));
        world.Run(3);
        Assert.True(world.Runtime.Device.VibrationCount > buzzes);
    }
}
