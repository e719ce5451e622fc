/*
 * Runs the truck prefab in a VehicleWorld, once as a phone user would drive it and once in a long
 * loop that counts allocations. The phone test asks the touch controls for their layout, turns a
 * spot on a control into a touch with Pointer, and feeds it through Finger before stepping the
 * world. The allocation test adds cameras and HUD parts, warms everything up and then measures
 * steady driving.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The game's truck as its prefab makes it: on a phone, and frame after frame.</summary>
public sealed class TruckPrefabTests
{
    /// <summary>
    /// Takes a point at the fraction fx across the rectangle and halfway down it. Layout rectangles
    /// count y from the top and touches from the bottom, so y is flipped: a middle at 600 on a
    /// screen 720 high becomes 120.
    /// </summary>
    private static Vector2 Pointer(VehicleWorld world, Rect r, float fx) => new(r.X + r.Width * fx, world.Runtime.Gui.ScreenHeight - r.Center.Y);

    /// <summary>
    /// Sets the one finger for the coming frame; down carries its state between calls. The first
    /// call with a point gives Began, later ones Stationary, the first null gives Ended, and
    /// further nulls leave no touch. Call it before each frame of a press, or the phase does not
    /// move on.
    /// </summary>
    private static void Finger(VehicleWorld world, Vector2? at, ref bool down)
    {
        var touches = world.Hand.Touches;
        touches.Clear();
        if (at is { } p)
        {
            touches.Add((1, p, down ? TouchPhase.Stationary : TouchPhase.Began));
            down = true;
        }
        else if (down)
        {
            touches.Add((1, Vector2.Zero, TouchPhase.Ended));
            down = false;
        }
    }

    [Fact]
    public void On_a_phone_the_pedals_and_pad_drive_it_and_the_tail_lights_and_front_wheel_meshes_follow()
    {
        using var world = new VehicleWorld(platform: 11);
        world.Ground();
        var truck = world.Truck(new Vector3(0f, 0.05f, 0f));
        var controls = truck.GetComponent<VehicleTouchControls>()!;
        var vehicle = truck.GetComponent<WheeledVehicle>()!;
        var drive = truck.GetComponent<DriveScript>()!;
        var tail = truck.Transform.Find("Tail Lights")!.GameObject;
        var frontMesh = truck.Transform.Find("Wheel FL Mesh")!;
        world.Run(2);
        Assert.True(controls.IsShown);
        controls.GetLayout(out var pad, out var gas, out var brake);
        var down = false;

        for (var i = 0; i < 180; i++) { Finger(world, Pointer(world, gas, 0.5f), ref down); world.Run(); }
        Assert.True(vehicle.ForwardSpeed > 5f, $"{vehicle.ForwardSpeed} m/s");
        Assert.False(tail.ActiveSelf);

        // Lifts the finger for a frame so that the brake press starts with its own Began instead
        // of sliding over from the gas.
        Finger(world, null, ref down);
        world.Run();
        for (var i = 0; i < 5; i++) { Finger(world, Pointer(world, brake, 0.5f), ref down); world.Run(); }
        Assert.True(tail.ActiveSelf, "no brake lights while the brake pedal is held");
        Assert.True(drive.brake > 0f);

        Finger(world, null, ref down);
        world.Run(2);
        Assert.False(tail.ActiveSelf);
        // At 0.95 of the pad's width the finger is close to the right edge, which asks for strong
        // steering to the right.
        for (var i = 0; i < 30; i++) { Finger(world, Pointer(world, pad, 0.95f), ref down); world.Run(); }
        Assert.True(vehicle.SteerAngle > 5f);
        Assert.Equal(vehicle.SteerAngle, drive.steer, 3);
        // The mesh has to turn by a believable steering angle; the range leaves room for it not
        // matching SteerAngle exactly.
        var yaw = MathUtil.ToEuler(frontMesh.LocalRotation).Y;
        Assert.InRange(yaw, 5f, 40f);
    }

    [Fact]
    public void Driving_the_truck_with_its_cameras_and_controls_allocates_nothing_frame_after_frame()
    {
        using var world = new VehicleWorld(platform: 0);
        world.Ground();
        var levels = world.Levels(("W1", "startPosition", true));
        var truck = world.Truck(new Vector3(0f, 0.05f, 0f));
        truck.GetComponent<DriveScript>()!.level = levels.GameObject;
        // The objects are built inactive and switched on together below, so their components wake
        // only when the whole set is in place.
        var cameras = world.Inactive("Cameras", new Vector3(0f, 3f, -8f));
        cameras.AddComponent<Camera>().fieldOfView = 60f;
        cameras.Tag = "MainCamera";
        cameras.AddComponent<SmoothFollowCSharp>();
        var chase = world.Inactive("Chase", new Vector3(0f, 3f, -8f));
        chase.AddComponent<SimpleSmoothFollow>();
        var hud = world.Inactive("Hud", Vector3.Zero);
        hud.AddComponent<Rotation>();
        hud.AddComponent<ObjectRotation>().y = true;
        hud.AddComponent<BtnScript>();
        cameras.SetActive(true);
        chase.SetActive(true);
        hud.SetActive(true);
        // Round in circles, the steering wheel turning, the brake now and then.
        world.Hand.Vertical = 0.8f;
        world.Hand.Horizontal = 0.4f;
        // Warm-up: allocations made once, at start or first use, happen here and stay out of the
        // measurement.
        world.Run(240);

        var allocated = SteadyAllocation.Over(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                // The key is down while i % 100 is 81 to 99, so 57 of the 300 frames brake and
                // both pressing and releasing are measured.
                world.Hand.Hold(KeyCode.Space, i % 100 > 80);
                world.Run();
            }
        });
        // Shows the truck was really driving; a parked one could pass the allocation check without
        // testing much.
        Assert.True(truck.GetComponent<WheeledVehicle>()!.CurrentSpeed > 5f);
        Assert.True(allocated.Least == 0, $"{allocated} allocated in two runs of 300 frames");
    }
}
