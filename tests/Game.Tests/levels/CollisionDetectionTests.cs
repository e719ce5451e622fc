/*
 * Drives a truck body through trigger volumes and into a solid barrier in a small physics world,
 * and checks what its CollisionDetection component does to the traffic vehicle, the phone's
 * vibration and the body's centre of mass. Each test builds its own LevelWorld, places the
 * objects, gives the truck a velocity and then steps frames. Outcomes are read from the enabled
 * flags, positions, vibration events and stored values.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Levels;
using CargoTown.Game.Traffic;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The truck's contacts: hurdles buzz, traffic halts while the truck is inside its hurdle volume.</summary>
public sealed class CollisionDetectionTests
{
    /// <summary>A traffic vehicle standing at the origin: follower, wheel clip and animator on its wheels, hurdle volume ahead.</summary>
    private sealed class Vehicle
    {
        /// <summary>
        /// The parts sit on different objects: the follower on the root, both clips on a wheel
        /// child, the volume on another child. Touching the volume must therefore reach its parent
        /// and a sibling.
        /// </summary>
        public required GameObject Root { get; init; }
        public required Way_Points Follower { get; init; }
        public required Animation Wheels { get; init; }
        public required Animator Animator { get; init; }
    }

    /// <summary>
    /// Children are switched on while the root is still inactive, so nothing in the vehicle runs
    /// until the last SetActive, when all of it is in place. The volume is a child and moves with
    /// the car.
    /// </summary>
    private static Vehicle Traffic(LevelWorld world, string volumeTag = CollisionDetection.HardleTag)
    {
        var root = world.Inactive("Car", Vector3.Zero, tag: "Traffic");
        var follower = root.AddComponent<Way_Points>();       // no path: it only moves forward, slowly
        follower.speed = 0.5f;
        var wheel = world.Inactive("Wheel", new Vector3(0f, 0.3f, 1.2f), root.Transform);
        var wheels = wheel.AddComponent<Animation>();
        wheels.AddClip(new AnimationClip("Roll", 0.3f, AnimationClip.WrapMode.Loop));
        wheels.clip = "Roll";
        var animator = wheel.AddComponent<Animator>();
        wheel.SetActive(true);
        var volume = world.Inactive("Volume", new Vector3(0f, 1f, 6f), root.Transform, tag: volumeTag);
        // Centred 6 m ahead and 4 m long, the volume spans z = 4 to 8 and x = -1.5 to 1.5 while
        // the car is at the origin.
        world.AddBox(volume, new Vector3(3f, 2f, 4f), trigger: true);
        volume.SetActive(true);
        root.SetActive(true);
        return new Vehicle { Root = root, Follower = follower, Wheels = wheels, Animator = animator };
    }

    /// <summary>
    /// Returned at rest; the caller sets the velocity, and a centre of mass if zero does not suit.
    /// </summary>
    private static Rigidbody Truck(LevelWorld world, Vector3 position)
    {
        var body = world.Body("Truck", position, tag: "Truck", size: 1.5f);
        body.GameObject.AddComponent<CollisionDetection>().centerOfMass = Vector3.Zero;
        return body;
    }

    [Fact]
    public void Traffic_halts_with_its_clips_frozen_while_the_truck_is_inside_and_drives_on_after()
    {
        using var world = new LevelWorld();
        var car = Traffic(world);
        // Crossing the volume from the side at 4 m/s, well clear of the car's nose.
        var truck = Truck(world, new Vector3(-5f, 1f, 6.5f));
        // The truck reaches 0.75 m from its middle, so from x = -5 it has 2.75 m to go before
        // touching the volume's edge at -1.5. The follower must still be enabled after two frames,
        // which ties the later halt to the contact.
        truck.velocity = new Vector3(4f, 0f, 0f);
        world.Run(2);
        Assert.True(car.Follower.Enabled);

        var halted = false;
        // Stops on the first halted frame, so the position noted below is where the car came to
        // rest.
        for (var i = 0; i < 60 && !halted; i++)
        {
            world.Run();
            halted = !car.Follower.Enabled;
        }
        Assert.True(halted, "the follower was not halted inside the volume");
        Assert.False(car.Wheels.Enabled);
        Assert.False(car.Animator.Enabled);
        var where = car.Root.Transform.Position;
        world.Run(20);                                       // still inside: it holds still
        Assert.Equal(where, car.Root.Transform.Position);

        Assert.True(WaitUntil(world, () => car.Follower.Enabled, 120), "the follower did not drive on after the truck left");
        // The volume's edge at 1.5 plus half the truck's width, 0.75: below x = 2.25 the two still
        // overlap.
        Assert.True(truck.Transform.Position.X > 1.5f + 0.75f);   // let go only once the truck was out
        world.Run(20);
        Assert.True(car.Root.Transform.Position.Z > where.Z + 0.1f);
        // The clips stay as the truck left them.
        Assert.False(car.Wheels.Enabled);
        Assert.False(car.Animator.Enabled);
    }

    [Fact]
    public void Another_volume_does_not_halt_traffic_but_leaving_any_volume_lets_a_held_follower_go()
    {
        using var world = new LevelWorld();
        var car = Traffic(world, volumeTag: "signal");
        var truck = Truck(world, new Vector3(-5f, 1f, 6.5f));
        truck.velocity = new Vector3(4f, 0f, 0f);
        car.Follower.Enabled = false;                        // as if held by another hurdle
        world.Run(60);                                       // through the middle of the volume
        // The follower was switched off by hand, so the wheel clip still running is what shows
        // that entering did nothing.
        Assert.True(car.Wheels.Enabled);
        Assert.False(car.Follower.Enabled);
        Assert.True(WaitUntil(world, () => car.Follower.Enabled, 120), "leaving a volume of any tag re-enables the follower");
    }

    [Fact]
    public void A_solid_hurdle_only_buzzes_and_the_centre_of_mass_is_held_every_frame()
    {
        using var world = new LevelWorld();
        // A starting balance, so that any charge for the hit would show.
        world.Runtime.Store.SetInt("Earning", 120);
        var buzzes = 0;
        world.Runtime.Device.Vibrated += () => buzzes++;
        var hurdle = world.Inactive("Barrier", new Vector3(0f, 1f, 4f), tag: CollisionDetection.HardleTag);
        world.AddBox(hurdle, new Vector3(4f, 2f, 0.5f), trigger: false);
        hurdle.SetActive(true);
        var truck = Truck(world, new Vector3(0f, 1f, 0f));
        truck.GameObject.GetComponent<CollisionDetection>()!.centerOfMass = new Vector3(0f, -0.4f, 0.2f);
        truck.velocity = new Vector3(0f, 0f, 5f);
        world.Run(60);

        // One buzz for the whole contact, not one per frame against the barrier.
        Assert.Equal(1, buzzes);
        Assert.Equal(120, world.Runtime.Store.GetInt("Earning"));
        Assert.Equal("", world.Runtime.Store.GetString("GameOver"));
        // Overwrites the body's value directly; a single frame must bring the component's value
        // back.
        truck.centerOfMass = Vector3.Zero;
        world.Run(1);
        Assert.Equal(new Vector3(0f, -0.4f, 0.2f), truck.centerOfMass);
    }

    /// <summary>
    /// Checks before each frame and once more after the last, so a condition that already holds
    /// costs no frames and one met on the final frame still counts.
    /// </summary>
    private static bool WaitUntil(LevelWorld world, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            world.Run();
        }
        return done();
    }
}
