/*
 * Checks how LevelController turns the children of the selected level object into a chain of
 * stops, steps along it, reports completion and hands out objective texts. Each test puts a level
 * number in the store through LevelWorld, lets Levels create the hierarchy, and then runs a frame
 * before reading anything. From there the tests call the controller directly and compare its
 * answers with the active flags in the scene. The text tests also call initTexts by hand, because
 * running frames alone leaves the current text empty.
 */
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The level controller: the chain it builds from the selected level object, its steps, and the objective texts.</summary>
public sealed class LevelControllerTests
{
    /// <summary>
    /// The lookup result is used without a null check, so the number must be one that Levels has
    /// created.
    /// </summary>
    private static Transform Stops(LevelWorld world, int level) => world.Scene.FindPath("Levels/Level " + level)!.Transform;

    [Fact]
    public void The_chain_skips_the_start_marker_and_inactive_children_shows_only_its_first_stop_and_leaves_the_other_levels_off()
    {
        using var world = new LevelWorld(level: 2);
        // The second argument has to equal the number in the store, or the listed stops land on a
        // level object that the controller does not select.
        var level = world.Levels(3, 2, ("W1", "startPosition", true), ("W2", "gasStation", false), ("W3", "endPosition", true));
        world.Run();

        var stops = Stops(world, 2);
        // The level object has four children; leaving out the marker and the inactive W2 gives W1
        // and W3, so index 1 is W3.
        Assert.Equal(2, level.WaypointCount);
        Assert.Equal(stops.Find("W1")!.GameObject, level.GetWaypoint(0));
        Assert.Equal(stops.Find("W3")!.GameObject, level.GetWaypoint(1));
        Assert.Equal(new[] { true, false, false }, new[] { "W1", "W2", "W3" }.Select(n => stops.Find(n)!.GameObject.ActiveSelf));
        Assert.Equal(level.GetWaypoint(0), level.getCurrentWaypoint());
        Assert.Equal(new[] { false, true, false }, level.levels.Select(l => l.ActiveSelf));
        // Level n is expected at index n - 1, in the order of the controller's children.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => level.Transform.GetChild(i).GameObject), level.levels);

        world.Run(30);
        Assert.False(level.levels[0].ActiveSelf || level.levels[2].ActiveSelf);
        Assert.False(level.isComplete);
    }

    [Fact]
    public void Each_step_shows_the_next_stop_keeps_the_ones_before_and_stops_at_the_last()
    {
        using var world = new LevelWorld(level: 1);
        var level = world.Levels(1, 1, ("W1", "startPosition", true), ("W2", "gasStation", false), ("W3", "endPosition", true));
        world.Run();
        var stops = Stops(world, 1);

        level.enableNextObjective();
        Assert.Equal(1, level.waypointIndex);
        Assert.True(stops.Find("W3")!.GameObject.ActiveSelf);
        Assert.True(stops.Find("W1")!.GameObject.ActiveSelf);
        // With W2 left out the chain has two stops, so index 1 is already the last and two more
        // calls must not move it.
        level.enableNextObjective();
        level.enableNextObjective();
        Assert.Equal(1, level.waypointIndex);
        Assert.False(stops.Find("W2")!.GameObject.ActiveSelf);
        Assert.Equal(stops.Find("W3")!.GameObject, level.getCurrentWaypoint());
        // Standing on the last stop is not completion: the controller gets another frame and must
        // still report false.
        world.Run();
        Assert.False(level.isComplete);
    }

    [Theory]
    [InlineData(0)]   // free driving in the career scene
    [InlineData(4)]   // past the last level object
    [InlineData(-1)]
    public void A_level_without_a_level_object_builds_an_empty_chain_that_is_complete_on_the_first_frame(int number)
    {
        using var world = new LevelWorld(level: number);
        // The 1 here only decides which object receives W1; the store's number matches none of the
        // three.
        var level = world.Levels(3, 1, ("W1", "startPosition", true));
        world.Run();
        Assert.Equal(0, level.WaypointCount);
        Assert.True(level.isComplete);
        Assert.Null(level.getCurrentWaypoint());
        // Stepping an empty chain must be harmless and leave the index at 0.
        level.enableNextObjective();
        Assert.Equal(0, level.waypointIndex);
        Assert.All(level.levels, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void A_level_whose_stops_are_all_inactive_is_complete_at_once_and_shows_nothing()
    {
        using var world = new LevelWorld(level: 1);
        var level = world.Levels(1, 1, ("W1", "startPosition", false), ("W2", "endPosition", false));
        world.Run();
        Assert.True(level.isComplete);
        Assert.All(new[] { "W1", "W2" }, n => Assert.False(Stops(world, 1).Find(n)!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_level_with_no_start_marker_keeps_every_stop_in_its_chain()
    {
        using var world = new LevelWorld(level: 1);
        var level = world.Levels(1, 1, ("W1", "startPosition", true), ("W2", "endPosition", true));
        // Taken away before the chain is built: two stops in a chain sized for one.
        Stops(world, 1).Find(LevelController.StartPositionName)!.SetParent(null);
        world.Run();
        Assert.Equal(2, level.WaypointCount);
        level.enableNextObjective();
        Assert.Equal("W2", level.getCurrentWaypoint()!.Name);
    }

    private const string A = LevelController.TextFuelDepot;
    private const string B = LevelController.TextDeliverFuel;
    private const string C = LevelController.TextSleep;
    private const string D = LevelController.TextRepair;

    /// <summary>
    /// Each row gives a level number and its texts in reading order. Row 0 shows that free driving
    /// has a text even though its chain is empty.
    /// </summary>
    public static TheoryData<int, string[]> TextLists => new()
    {
        { 0, new[] { A } },
        { 1, new[] { B } },
        { 3, new[] { D, B } },
        { 9, new[] { A, C, B } },
        { 12, new[] { C, A, B } },
        { 13, new[] { D, C, A, B } },
        { 14, new[] { D, C, A, B } },
    };

    [Theory]
    [MemberData(nameof(TextLists))]
    public void The_text_reader_steps_through_the_level_list_then_returns_empty_and_holds_the_last(int number, string[] expected)
    {
        using var world = new LevelWorld(level: number);
        var level = world.Levels(1, 1, ("W1", "startPosition", true));
        world.Run();
        Assert.Equal("", level.getCurrentText());
        level.initTexts();
        Assert.Equal("", level.getCurrentText());
        foreach (var text in expected) Assert.Equal(text, level.getNextText());
        // Past the end the two readers differ: for level 9 getNextText gives A, C, B and then
        // empty strings, while getCurrentText stays on B.
        Assert.Equal("", level.getNextText());
        Assert.Equal("", level.getNextText());
        Assert.Equal(expected[^1], level.getCurrentText());

        // A new list keeps the reader where it was.
        level.initTexts();
        Assert.Equal(expected[^1], level.getCurrentText());
    }

    [Theory]
    [InlineData(15)]
    [InlineData(40)]
    public void Past_level_fourteen_no_list_is_built_and_an_earlier_one_is_kept(int number)
    {
        using var world = new LevelWorld(level: number);
        var level = world.Levels(1, 1, ("W1", "startPosition", true));
        world.Run();
        level.initTexts();
        Assert.Equal("", level.getNextText());
        Assert.Equal("", level.getCurrentText());

        // Level 1 has the single text B. Getting it back at the end shows that the second
        // initTexts left the list alone, and that the earlier read without a list did not use up a
        // position.
        level.currentLevel = 1;
        level.initTexts();
        level.currentLevel = number;
        level.initTexts();
        Assert.Equal(B, level.getNextText());
    }
}
