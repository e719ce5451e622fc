/*
 * Loads the on-foot and special vehicle prefabs into small test worlds and checks what level
 * scenes take for granted: tags, components, clip names, layers, wheel positions and lights. The
 * thief and joystick tests share OnFootWorld, while the stolen car and the garbage truck are
 * placed by VehicleWorld on ground laid first. Each test builds and disposes its own world, so
 * nothing carries over between them. Where behaviour matters, the test sets an input and steps the
 * world by frames before it looks.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>What the level scenes rely on in the walk-and-chase prefabs and the garbage truck.</summary>
public sealed class ChasePrefabTests
{
    [Fact]
    public void The_thief_is_a_tagged_walker_whose_model_has_both_clips_and_stands_at_first()
    {
        using var f = new OnFootWorld(withThief: true);
        Assert.Equal("Player", f.Thief!.Tag);
        Assert.NotNull(f.Thief.GetComponent<CharacterController>());
        Assert.NotNull(f.Model!["Run"]);
        Assert.NotNull(f.Model["Standby"]);
        Assert.Same(f.Model.GameObject, f.Walker!.CharacterToMove);
        f.World.Run(5);
        Assert.True(f.Model.IsPlaying("Standby"));
        // It stands on the road rather than sinking into it or floating.
        Assert.InRange(f.Thief.Transform.Position.Y, 0.85f, 1.0f);
    }

    [Fact]
    public void The_run_clip_swings_the_legs_opposite_ways()
    {
        using var f = new OnFootWorld(withThief: true);
        f.Deflect(0f, 1.5f);
        var legs = (f.Model!.Transform.Find("Left Leg")!, f.Model.Transform.Find("Right Leg")!);
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            f.World.Run();
            // DeltaAngle from zero gives a signed angle, so a leg at 340° counts as −20° and the
            // two signs can be compared.
            var left = MathUtil.DeltaAngle(0f, legs.Item1.LocalEulerAngles.X);
            var right = MathUtil.DeltaAngle(0f, legs.Item2.LocalEulerAngles.X);
            // Legs on opposite sides of upright give a negative product: 20 and −20 give −400,
            // while 20 and 5 give 100 and fail. The small tolerance admits frames in which both
            // are close to zero.
            Assert.True(left * right <= 1e-3f, $"frame {i}: left {left}, right {right}");
            widest = MathF.Max(widest, MathF.Abs(left - right));
        }
        // The gap adds both swings, so 30° one way and 30° the other count as 60. The lower bound
        // also fails a clip that never moves the legs, which the sign check alone would let
        // through.
        Assert.InRange(widest, 50f, 75f);
    }

    [Fact]
    public void The_joystick_has_its_own_camera_which_shows_only_its_layer()
    {
        using var f = new OnFootWorld();
        Assert.Equal(3f, f.Stick.radius);
        Assert.True(f.Camera.orthographic);
        Assert.True(f.Camera.Shows(f.Knob.Layer));
        Assert.False(f.Camera.Shows(0));
        Assert.NotNull(f.Knob.GetComponent<Collider>());
        // The knob rests at its base's origin, as the axis locks need.
        Assert.Equal(Vector3.Zero, f.Knob.Transform.LocalPosition);
        // The whole circle the knob can reach is on screen.
        var edge = f.Screen(f.Rest + new Vector3(-3f, -3f, 0f));
        // The point is the lower-left corner of the square round a circle of radius 3, so no place
        // the knob can reach lies further left or further down.
        Assert.True(edge.X > 0f && edge.Y > 0f);
    }

    [Fact]
    public void The_stolen_car_drives_on_the_keyboard_and_reads_its_speed()
    {
        using var world = new VehicleWorld();
        world.Ground();
        var car = world.Truck(Vector3.Zero, prefab: "prefabs/special/vostrel-car.json");
        var drive = car.GetComponent<DriveScriptVostrel>()!;
        Assert.Equal(4, drive.wheels.Count);
        world.Hand.Vertical = 1f;
        world.Run(120);
        Assert.True(car.Transform.Position.Z > 5f, $"at {car.Transform.Position}");
        Assert.True(drive.busSpeed > 0f);
        Assert.True(car.GetComponent<WheeledVehicle>()!.CurrentSpeed > 1f);
    }

    [Fact]
    public void The_garbage_truck_has_ten_wheel_slots_each_with_its_mesh_and_its_lights_start_off()
    {
        using var world = new VehicleWorld();
        world.Ground();
        var truck = world.Truck(Vector3.Zero, prefab: "prefabs/special/garbage-truck.json");
        var drive = truck.GetComponent<SimpleDriveScript>()!;
        Assert.Equal(10, drive.wheels.Count);
        Assert.Equal(10, drive.visibleWheels.Count);
        for (var i = 0; i < 10; i++)
        {
            var wheel = drive.wheels[i].Transform.LocalPosition;
            var mesh = drive.visibleWheels[i].Transform.LocalPosition;
            Assert.Equal(wheel.X, mesh.X, 3);
            Assert.Equal(wheel.Z, mesh.Z, 3);
        }
        // Front pair ahead of the rest; the driven inner twins inside the braked outer ones.
        Assert.True(drive.wheels[0].Transform.LocalPosition.Z > drive.wheels[2].Transform.LocalPosition.Z);
        Assert.True(MathF.Abs(drive.wheels[4].Transform.LocalPosition.X) < MathF.Abs(drive.wheels[2].Transform.LocalPosition.X));
        Assert.False(drive.tailLights!.ActiveSelf);
        Assert.Null(truck.GetComponent<WheeledVehicle>());
    }
}
