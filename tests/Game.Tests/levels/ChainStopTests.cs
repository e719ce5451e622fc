using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// Chain stops with the game's real truck standing on them: the drive model's ground ray moves the
/// chain on by one stop and no further, however long the truck waits there.
/// </summary>
public sealed class ChainStopTests
{
    /// <summary>
    /// Level 1: StartingStop far off, then a stop of <paramref name="tag"/> under the truck, then a
    /// delivery and the end stop; the chain already stands at the stop under the truck.
    /// </summary>
    private static (LevelWorld World, LevelController Level, GameObject Stop, DriveScript Drive) OnStop(string tag, bool chainStop)
    {
        var world = new LevelWorld(level: 1);
        world.Ground();
        var root = world.Inactive("Levels");
        var level = world.Inactive("Level 1", parent: root.Transform);
        level.SetActive(true);
        world.Empty(LevelController.StartPositionName, parent: level.Transform);
        GameObject Stop(string name, string stopTag, Vector3 at)
        {
            var stop = world.Inactive(name, at, level.Transform, stopTag);
            world.AddBox(stop, new Vector3(7f, 0.8f, 9f), trigger: true, center: new Vector3(0f, 0.4f, 0f));
            return stop;
        }
        Stop("StartingStop", "startPosition", new Vector3(100f, 0f, 0f)).SetActive(true);
        var under = Stop("Under", tag, Vector3.Zero);
        Stop("Delivery", "endPosition", new Vector3(0f, 0f, 100f)).SetActive(true);
        Stop("EndingStop", "endPosition", new Vector3(-100f, 0f, 0f)).SetActive(true);
        var controller = root.AddComponent<LevelController>();
        if (chainStop) under.AddComponent<ChainStop>().level = controller;
        under.SetActive(true);
        root.SetActive(true);

        var truck = world.Truck(new Vector3(0f, 0.05f, 0f));
        var drive = truck.GetComponent<DriveScript>()!;
        drive.level = root;
        world.Run();
        controller.enableNextObjective();   // the start is done: the stop under the truck is next
        return (world, controller, under, drive);
    }

    [Theory]
    [InlineData("gasStation", true, 2)]
    [InlineData("gasStation", false, 3)]   // without it the chain runs to its end in a few frames
    [InlineData("endPosition", true, 2)]
    [InlineData("repairShop", true, 1)]   // a stop that does not move the chain is not passed
    public void A_truck_waiting_on_a_stop_moves_the_chain_once(string tag, bool chainStop, int index)
    {
        var (world, level, stop, drive) = OnStop(tag, chainStop);
        using var _ = world;
        world.Run(120);
        Assert.Equal(index, level.waypointIndex);
        // The stop stays on show; with the chain moved past it the ground ray sees the road.
        Assert.True(stop.ActiveSelf);
        var passed = chainStop && index == 2;
        Assert.Equal(passed, stop.GetComponent<ChainStop>()?.IsPassed ?? false);
        Assert.Equal(passed ? "Street" : tag, drive.GroundObject?.Tag);
        if (tag == "gasStation") Assert.True(level.isFuelComplete);
        if (tag == "repairShop") Assert.True(level.isRepairDone);
    }

    [Fact]
    public void A_stop_moved_past_by_a_scene_event_leaves_the_ground_ray_too()
    {
        var (world, level, stop, drive) = OnStop("repairShop", chainStop: true);
        using var _ = world;
        world.Run(10);
        Assert.True(level.isRepairDone);
        level.enableNextObjective();
        world.Run(2);
        Assert.True(stop.GetComponent<ChainStop>()!.IsPassed);
        Assert.Equal("Street", drive.GroundObject?.Tag);
        Assert.Equal(2, level.waypointIndex);
    }
}
