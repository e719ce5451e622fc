/*
 * Checks the mini-map script in a small built-up world instead of a full town scene. Build makes
 * the level controller with its stops, then an inactive map object whose icon fields are filled by
 * hand, and switches the map on last. The tests run the world frame by frame and read the icons'
 * active flags and positions. All icons begin at the same spot, (1, 60, 1), so an icon the script
 * moved can be told from one it left alone.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The mini-map's stop icons: placed over the level's waypoints once, and the end icon after all four kinds of stop.</summary>
public sealed class MapScriptTests
{
    /// <summary>
    /// This order is also the order of the booleans where a test compares all five icons at once.
    /// </summary>
    private static readonly string[] Names = { "start", "end", "fuel", "sleep", "repair" };

    /// <summary>A level controller, then the map, built in that order (the map reads the chain the controller builds).</summary>
    private static (LevelController Level, MapScript Map, Dictionary<string, GameObject> Icons) Build(LevelWorld world, params (string Name, string Tag, bool Active)[] stops)
    {
        var level = world.Levels(2, 1, stops);
        var place = 0f;
        foreach (var stop in world.Scene.FindPath("Levels/Level 1")!.Transform.Children)
        {
            // The increment runs before both products, so stop k stands at (10k, 0.03, -5k): the
            // first at (10, 0.03, -5), the second at (20, 0.03, -10). No two stops share an x or a
            // z, so an icon put over the wrong stop is noticed.
            stop.Position = new Vector3(10f * ++place, 0.03f, -5f * place);
        }
        // The map stays inactive until every reference, the level included, is set.
        var map = world.Inactive("Map");
        var icons = new Dictionary<string, GameObject>();
        foreach (var name in Names) icons[name] = world.Empty(name, new Vector3(1f, 60f, 1f), map.Transform);
        var script = map.AddComponent<MapScript>();
        script.startingPosition = icons["start"];
        script.endingPosition = icons["end"];
        script.gasStation = icons["fuel"];
        script.sleepingPoint = icons["sleep"];
        script.repairShop = icons["repair"];
        script.level = level.GameObject;
        map.SetActive(true);
        return (level, script, icons);
    }

    private static readonly (string, string, bool)[] FullLevel =
    {
        ("StartingStop", "startPosition", true), ("GasStation", "gasStation", true), ("Repair", "repairShop", true),
        ("Sleep", "sleepingPosition", true), ("EndingStop", "endPosition", true),
    };

    [Fact]
    public void Icons_go_over_their_waypoints_at_their_own_height_and_only_the_first_stops_icon_shows()
    {
        using var world = new LevelWorld(level: 1);
        var (_, _, icons) = Build(world, FullLevel);
        world.Run();
        Assert.Equal(new[] { true, false, false, false, false }, Names.Select(n => icons[n].ActiveSelf));
        var stops = world.Scene.FindPath("Levels/Level 1")!.Transform;
        foreach (var (icon, stop) in new[] { ("start", "StartingStop"), ("end", "EndingStop"), ("fuel", "GasStation"), ("repair", "Repair"), ("sleep", "Sleep") })
        {
            var at = stops.Find(stop)!.Position;
            // The stops stand at height 0.03 and the icons at 60, so an icon that took the stop's
            // height as well would fail here.
            Assert.Equal(new Vector3(at.X, 60f, at.Z), icons[icon].Transform.Position);
        }
    }

    [Fact]
    public void A_level_starting_elsewhere_shows_that_stops_icon_and_a_missing_waypoint_leaves_its_icon_hidden_where_it_was()
    {
        using var world = new LevelWorld(level: 1);
        var (_, _, icons) = Build(world, ("GasStation", "gasStation", true), ("EndingStop", "endPosition", true));
        world.Run();
        // Only the third name, fuel, is on, because the gas station is the first stop of this
        // level.
        Assert.Equal(new[] { false, false, true, false, false }, Names.Select(n => icons[n].ActiveSelf));
        Assert.Equal(new Vector3(1f, 60f, 1f), icons["sleep"].Transform.Position);
        Assert.Equal(new Vector3(1f, 60f, 1f), icons["start"].Transform.Position);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 0, 3, 1 })]
    public void The_end_icon_shows_on_the_first_frame_with_all_four_flags_in_any_order_and_stays(int[] order)
    {
        using var world = new LevelWorld(level: 1);
        var (level, map, icons) = Build(world, FullLevel);
        world.Run();
        for (var i = 0; i < order.Length; i++)
        {
            switch (order[i])
            {
                case 0: level.isStartDone = true; break;
                case 1: level.isFuelComplete = true; break;
                case 2: level.isRepairDone = true; break;
                default: level.isSleepDone = true; break;
            }
            world.Run();
            // The end icon must stay off after the first three flags and come on with the fourth,
            // within the single frame run after it.
            Assert.Equal(i == order.Length - 1, icons["end"].ActiveSelf);
        }
        // Taking a flag back must not hide the icon again: once shown, it stays.
        level.isSleepDone = false;
        world.Run(3);
        Assert.True(icons["end"].ActiveSelf);
        Assert.True(map.IsEndingEnabled);
    }

    [Fact]
    public void Free_driving_and_a_map_without_a_level_controller_show_no_icons_ever()
    {
        using (var world = new LevelWorld(level: 0))
        {
            var (level, _, icons) = Build(world, FullLevel);
            world.Run();
            Assert.All(icons.Values, i => Assert.False(i.ActiveSelf));
            Assert.Equal(new Vector3(1f, 60f, 1f), icons["start"].Transform.Position);
        }
        using (var world = new LevelWorld(level: 1))
        {
            var (level, map, icons) = Build(world, FullLevel);
            map.level = null;
            // The icons are switched on by hand, so the script has to hide them itself for the
            // test to pass.
            foreach (var icon in icons.Values) icon.SetActive(true);
            world.Run();
            // With a level linked, these four flags would bring up the end icon.
            level.isStartDone = level.isFuelComplete = level.isRepairDone = level.isSleepDone = true;
            world.Run(2);
            Assert.All(icons.Values, i => Assert.False(i.ActiveSelf));
        }
    }
}
