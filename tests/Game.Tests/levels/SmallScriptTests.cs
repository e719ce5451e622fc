/*
 * Drives small level scripts in a scene built in code and checks the state they expose after
 * simulated frames. Push sets a body's velocity before each frame, so the distance covered is
 * speed times frames divided by 60, and the start positions below are chosen from that.
 * DoorAndWalker sets up the door tests, Press taps a key and Angle reads the swing. The tests run
 * frames between changing the scene and asserting on it, since the scripts get their turn there.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The height gauge, the door, the crash sound, the one-way navigator and the listeners that leave play alone.</summary>
public sealed class SmallScriptTests
{
    [Fact]
    public void The_height_gauge_starts_clear_even_if_set_and_notes_anything_that_enters_it()
    {
        using var world = new ScriptWorld();
        // The gauge is built inactive so that the flag can be set before the script starts; the
        // first frame must then clear it. The volume spans heights 3.0 to 3.4.
        var gauge = world.Inactive("Gauge", new Vector3(0f, 3.2f, 0f));
        world.AddBox(gauge, new Vector3(6f, 0.4f, 1f), trigger: true);
        var script = gauge.AddComponent<HightCollider>();
        script.isHightReached = true;
        gauge.SetActive(true);
        var low = world.Body("Low", new Vector3(0f, 1f, -6f), tag: "Untagged", size: 2f);
        world.Run();
        Assert.False(script.isHightReached);
        // 72 frames at 10 m/s is 12 m, from z = -6 to z = 6, right through the gauge. This body
        // reaches up to 2 m, the tall one below from 1.5 to 3.5 m.
        world.Push(low, new Vector3(0f, 0f, 10f), 72);
        Assert.False(script.isHightReached);   // passed under it
        var tall = world.Body("Tall", new Vector3(0f, 2.5f, -6f), tag: "Untagged", size: 2f);
        world.Push(tall, new Vector3(0f, 0f, 10f), 72);
        Assert.True(script.isHightReached);
    }

    /// <summary>The door prefab, and a body tagged <paramref name="tag"/> 6 m in front of it.</summary>
    private static (open_door Door, Engine.Physics.Rigidbody Walker) DoorAndWalker(ScriptWorld world, string tag = "Player")
    {
        // The frame at the end lets the door start before a test touches it. A second call in the
        // same world puts another door on the same spot.
        var door = world.Prefab("prefabs/props/door.json", Vector3.Zero);
        var walker = world.Body("Walker", new Vector3(0f, 1f, -6f), tag, size: 0.6f);
        world.Run();
        return (door.GetComponentInChildren<open_door>()!, walker);
    }

    /// <summary>
    /// Degrees about the vertical, relative to the parent, so where the door stands in the scene
    /// does not matter.
    /// </summary>
    private static float Angle(open_door door) => MathUtil.ToEuler(door.Transform.LocalRotation).Y;

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the released frame, two
    /// presses in a row would look like one long hold.
    /// </summary>
    private static void Press(ScriptWorld world, KeyCode key)
    {
        world.Hand.Keys.Add(key);
        world.Run();
        world.Hand.Keys.Remove(key);
        world.Run();
    }

    [Fact]
    public void The_key_opens_the_door_only_for_a_player_inside_its_volume_and_it_swings_to_the_open_angle()
    {
        using var world = new ScriptWorld();
        var (door, walker) = DoorAndWalker(world);
        Press(world, KeyCode.E);
        Assert.False(door.open);   // too far away

        world.Push(walker, new Vector3(0f, 0f, 3f), 90);   // to 1.5 m in front of the doorway
        // Push leaves the last velocity on the body, so it is zeroed here; otherwise the walker
        // would drift on through the volume during the following frames.
        walker.velocity = Vector3.Zero;
        Assert.True(door.enter);
        Press(world, KeyCode.E);
        Assert.True(door.open);
        world.RunSeconds(3f);
        // The swing only approaches its angle: after 180 frames, each covering a thirtieth of what
        // is left, about 0.25 of the 110 degrees remain, so the comparison is to whole degrees.
        Assert.Equal(110f, Angle(door), 0);

        Press(world, KeyCode.F);   // another key does nothing
        Assert.True(door.open);
        Press(world, KeyCode.E);
        Assert.False(door.open);
        world.RunSeconds(3f);
        Assert.Equal(0f, Angle(door), 0);
    }

    [Fact]
    public void The_door_eases_open_a_share_of_the_way_each_frame_rather_than_snapping()
    {
        using var world = new ScriptWorld();
        var (door, _) = DoorAndWalker(world);
        // Setting the flag directly leaves the key and the walker out, so only the swing is
        // tested.
        door.open = true;
        world.Run();
        var first = Angle(door);
        // Slerp by frame time × smooth (2): a thirtieth of the way in the first frame.
        Assert.Equal(110f / 30f, first, 0);
        // Eleven frames in all leave (29/30)^11, about 0.69, of the way to go, which puts the door
        // near 34 degrees.
        world.Run(10);
        Assert.InRange(Angle(door), first + 1f, 109f);
    }

    [Fact]
    public void Leaving_the_volume_or_being_no_player_leaves_the_key_without_effect()
    {
        using var world = new ScriptWorld();
        var (door, walker) = DoorAndWalker(world, tag: "Untagged");
        world.Push(walker, new Vector3(0f, 0f, 3f), 90);
        Assert.False(door.enter);
        Press(world, KeyCode.E);
        Assert.False(door.open);

        var (door2, player) = DoorAndWalker(world);
        // Only the second door listens to Q, which also shows that the key is read from the field
        // and is not fixed.
        door2.defined_key = "q";
        player.Transform.Position = new Vector3(0f, 1f, -1.5f);
        world.Run(2);
        Assert.True(door2.enter);
        Press(world, KeyCode.Q);
        Assert.True(door2.open);
        // 60 frames at 5 m/s take the player 5 m back, to z = -6.5. The door was left open, so a
        // key that still worked would close it.
        world.Push(player, new Vector3(0f, 0f, -5f), 60);
        Assert.False(door2.enter);
        Press(world, KeyCode.Q);
        Assert.True(door2.open);
    }

    [Fact]
    public void A_rider_waits_for_a_truck_in_play_then_rides_it_at_its_offset()
    {
        using var world = new ScriptWorld();
        var first = world.Inactive("Truck1", new Vector3(-20f, 0f, 0f));
        var second = world.Inactive("Truck2", new Vector3(20f, 0f, 5f));
        second.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var go = world.Inactive("Arrow", new Vector3(0f, 50f, 0f));
        var rider = go.AddComponent<TruckRider>();
        // The truck that becomes active is second in the array, so the rider must choose by
        // activity and not by order.
        rider.trucks = new[] { first, second };
        rider.offset = new Vector3(0f, 4f, 1f);
        go.SetActive(true);
        world.Run(3);
        Assert.Null(rider.Truck);
        Assert.Null(go.Transform.Parent);

        second.SetActive(true);
        world.Run();
        Assert.Same(second, rider.Truck);
        Assert.Same(second.Transform, go.Transform.Parent);
        // One unit ahead of the truck is +x once it faces east.
        Assert.Equal(21f, go.Transform.Position.X, 3);
        Assert.Equal(4f, go.Transform.Position.Y, 3);
        Assert.Equal(5f, go.Transform.Position.Z, 3);

        first.SetActive(true);   // a truck coming later changes nothing
        world.Run();
        Assert.Same(second.Transform, go.Transform.Parent);
    }

    [Fact]
    public void A_bollard_clangs_on_every_knock_and_a_parked_car_counts_the_trucks()
    {
        using var world = new ScriptWorld();
        var bollard = world.Prefab("prefabs/props/bollard.json", new Vector3(0f, 0f, 0f));
        var car = world.Prefab("prefabs/props/parked-car.json", new Vector3(20f, 0f, 0f));
        var truck = world.Body("Truck", new Vector3(0f, 0.5f, -3f), size: 1f, mass: 50f);
        var cart = world.Body("Cart", new Vector3(20f, 0.8f, -4f), tag: "Untagged", size: 1f, mass: 50f);
        world.Run();
        Assert.Equal(0, world.Sounds.Count("clang"));
        // 40 frames at 4 m/s is about 2.7 m, enough to bring the truck's front from z = -2.5 onto
        // the bollard at 0. The push goes on after the touch, yet one clang is expected.
        world.Push(truck, new Vector3(0f, 0f, 4f), 40);
        Assert.Equal("Truck", bollard.GetComponent<BohatGenericScript>()!.LastContact);
        Assert.Equal(1, world.Sounds.Count("clang"));
        world.Push(cart, new Vector3(0f, 0f, 4f), 40);
        Assert.Equal(2, world.Sounds.Count("clang"));   // any knock, not only the truck's
        Assert.Equal(0, car.GetComponent<VehicleCollision>()!.TruckHits);   // the cart is no truck

        // Moves the cart out of the way and puts the truck on the cart's old starting line, so the
        // next knock on the car can only be the truck's.
        cart.Transform.Position = new Vector3(40f, 0.8f, 0f);
        truck.Transform.Position = new Vector3(20f, 0.8f, -4f);
        world.Run();
        world.Push(truck, new Vector3(0f, 0f, 4f), 60);
        Assert.Equal(1, car.GetComponent<VehicleCollision>()!.TruckHits);
        Assert.Equal(3, world.Sounds.Count("clang"));
    }
}
