/*
 * Builds the objectives object in code, takes its targets one by one and checks the win flag, the
 * active group and the strip's text. Build must come first, then a frame so that the script starts
 * and picks the group for the world's level, counted from 1. Take then stands in for a ring. The
 * strip follows within the updateCount call, while the win flag goes up only in a later frame, so
 * tests of the flag run a frame after the last Take.
 */
using CargoTown.Engine.Rendering;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>Target objectives: the group it switches on, the count that wins, and the objective strip's texts.</summary>
public sealed class TargetObjectivesTests
{
    /// <summary>
    /// "Objectives" with one inactive group per entry of <paramref name="groups"/> (target names in
    /// order), the objective strip with its text and clip, and, unless left out, "PizzaAnimations"
    /// with two animations.
    /// </summary>
    private static (TargetObjectives Objectives, TextMesh Strip, Animation Clip) Build(LevelWorld world, string[][] groups, bool pizza = true, int[]? counts = null)
    {
        var strip = world.Inactive("Objective");
        var text = world.Scene.CreateObject("Text", strip.Transform).AddComponent<TextMesh>();
        // A marker text: a test that still finds it knows the script never wrote to the strip.
        text.text = "authored";
        var animation = strip.AddComponent<Animation>();
        // With automatic play off, a playing clip can only have been started by the script.
        animation.playAutomatically = false;
        animation.AddClip(new AnimationClip(TargetObjectives.StripClip, 1f));
        strip.SetActive(true);
        if (pizza)
        {
            var anims = world.Empty(TargetObjectives.PizzaAnimationsName);
            world.Empty("Pizza 1", parent: anims.Transform);
            world.Empty("Pizza 2", parent: anims.Transform);
        }
        var root = world.Inactive("Objectives", tag: "Objectives");
        for (var g = 0; g < groups.Length; g++)
        {
            // Groups start inactive, so one found active was switched on by the script. Index 0
            // becomes "Level 1".
            var group = world.Inactive("Level " + (g + 1), parent: root.Transform);
            foreach (var name in groups[g]) world.Empty(name, parent: group.Transform);
        }
        var objectives = root.AddComponent<TargetObjectives>();
        // Set while the root is still inactive, so the script starts with these counts. Null keeps
        // the script's own.
        if (counts is not null) objectives.levelTargetCount = counts;
        root.SetActive(true);
        return (objectives, text, animation);
    }

    /// <summary>Takes the next target as a ring would: off, then counted.</summary>
    private static void Take(TargetObjectives objectives)
    {
        // The target goes off before the count because updateCount looks for the first target
        // still active; the other way round the strip would keep naming the one just taken. Needs
        // a target left, as a null here throws.
        objectives.getNextObjective()!.SetActive(false);
        objectives.updateCount();
    }

    [Fact]
    public void Level_three_is_won_at_the_first_frame_after_the_third_target_and_not_before()
    {
        using var world = new LevelWorld(level: 3);
        // Four targets for a level that needs three, so the count can run past the winning number.
        var (objectives, _, _) = Build(world, new[] { new[] { "A" }, new[] { "B" }, new[] { "Petrol Pump", "Hospital", "EndingStop", "Destination" } });
        world.Run();
        Take(objectives);
        Take(objectives);
        world.Run(5);
        Assert.False(objectives.isTargetAchieved);
        Take(objectives);
        // Counting alone does not win; the flag waits for the next frame.
        Assert.False(objectives.isTargetAchieved);
        world.Run();
        Assert.True(objectives.isTargetAchieved);
        Assert.Equal(3, objectives.count);

        // The count goes on; the flag stays.
        Take(objectives);
        world.Run();
        Assert.Equal(4, objectives.count);
        Assert.True(objectives.isTargetAchieved);
    }

    /// <summary>
    /// The level picks its entry by position from 1: with { 2, 1 }, level 1 needs two targets and
    /// level 2 needs one. The list { 3 } has nothing for level 2.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2, 1 }, 2)]
    [InlineData(2, new[] { 2, 1 }, 1)]
    [InlineData(2, new[] { 3 }, -1)]  // no entry for the level: never won
    public void The_scene_sets_the_number_each_level_needs(int level, int[] counts, int needed)
    {
        using var world = new LevelWorld(level: level);
        var (objectives, _, _) = Build(world, new[] { new[] { "A", "B", "C" }, new[] { "A", "B", "C" } }, counts: counts);
        world.Run();
        for (var taken = 1; taken <= 3; taken++)
        {
            Take(objectives);
            world.Run();
            // For needed = 2 the flag reads false, true, true over the three rounds. For -1 the
            // first condition fails, so false is expected in each round.
            Assert.Equal(needed > 0 && taken >= needed, objectives.isTargetAchieved);
        }
    }

    [Fact]
    public void Only_the_levels_group_is_switched_on_and_the_delivery_animations_start_hidden()
    {
        using var world = new LevelWorld(level: 2);
        var (objectives, _, _) = Build(world, new[] { new[] { "A" }, new[] { "B", "C" }, new[] { "D" } });
        world.Run();
        // Reads each group's own switch in child order, which is level order, so only the middle
        // one may be on for level 2.
        var groups = objectives.Transform.Children.Select(t => t.GameObject.ActiveSelf).ToArray();
        Assert.Equal(new[] { false, true, false }, groups);
        Assert.Equal(new[] { "B", "C" }, objectives.Targets.Select(t => t.Name));
        Assert.Equal(2, objectives.Pizza.Length);
        Assert.All(objectives.Pizza, p => Assert.False(p.ActiveSelf));
        Assert.Equal(2, objectives.TargetNumber);
    }

    [Fact]
    public void The_strip_shows_the_first_active_target_at_once_moves_on_as_targets_go_and_keeps_its_text_for_unknown_names()
    {
        using var world = new LevelWorld(level: 1);
        var (objectives, strip, clip) = Build(world, new[] { new[] { "Hospital", "Env", "Destination" } });
        world.Run();
        Assert.Equal("Take medicines from the Hospital", strip.text);
        Assert.True(clip.IsPlaying(TargetObjectives.StripClip));
        // Stopped by hand so that the later checks see only a clip started by the next target, not
        // the one still running from the start.
        clip.Stop();

        Take(objectives);   // next is "Env": no text of its own
        Assert.Equal("Take medicines from the Hospital", strip.text);
        Assert.False(clip.isPlaying);
        // No frame runs between this and the checks, so the text and the clip must change inside
        // updateCount itself.
        Take(objectives);
        Assert.Equal("Deliver goods to the destination", strip.text);
        Assert.True(clip.IsPlaying(TargetObjectives.StripClip));
        Take(objectives);   // none left: unchanged
        Assert.Equal("Deliver goods to the destination", strip.text);
        Assert.Null(objectives.getNextObjective());
    }

    /// <summary>
    /// Some names begin with another one, such as "Destination1" and "Shopping mall pickup", so
    /// matching by prefix would give the wrong text. A capital M in "Mall" is enough to find
    /// nothing, and null is what makes the strip keep its old text.
    /// </summary>
    [Theory]
    [InlineData("EndingStop", "Park the vehicle")]
    [InlineData("Shopping mall", "Take goods to Shopping Mall")]
    [InlineData("Petrol Pump", "Refuel the vehicle")]
    [InlineData("Service Station", "Repair the vehicle")]
    [InlineData("Hospital", "Take medicines from the Hospital")]
    [InlineData("Destination", "Deliver goods to the destination")]
    [InlineData("Destination1", "Collect the consignment from destination")]
    [InlineData("Shopping mall pickup", "Load goods at Shopping Mall")]
    [InlineData("Motel", "Sleep at the Motel")]
    [InlineData("Shopping Mall", null)]  // the names are exact
    public void Each_target_name_has_its_text(string name, string? text) => Assert.Equal(text, TargetObjectives.ObjectiveText(name));

    [Fact]
    public void Without_the_delivery_animations_there_is_no_strip_but_the_count_still_wins()
    {
        using var world = new LevelWorld(level: 1);
        // The strip object is still in the scene here; only "PizzaAnimations" is missing, and that
        // alone leaves objectiveStrip null and the text untouched.
        var (objectives, strip, _) = Build(world, new[] { new[] { "Hospital" } }, pizza: false);
        world.Run();
        Assert.Null(objectives.objectiveStrip);
        Assert.Equal("authored", strip.text);
        Take(objectives);
        world.Run();
        Assert.True(objectives.isTargetAchieved);
    }

    [Theory]
    [InlineData(0, false)]  // free driving has no entry: never won
    [InlineData(4, true)]   // no group for it, but an entry: only the count decides
    public void A_level_with_no_group_has_no_targets_and_no_text_and_is_won_only_by_its_entry(int level, bool won)
    {
        using var world = new LevelWorld(level: level);
        // Two groups only, so neither level 0 nor level 4 finds one of its own.
        var (objectives, strip, _) = Build(world, new[] { new[] { "Hospital" }, new[] { "EndingStop" } });
        world.Run();
        Assert.Empty(objectives.Targets);
        Assert.Null(objectives.getNextObjective());
        Assert.Equal("authored", strip.text);
        // Calls updateCount directly, since Take needs a target and there is none. Twenty is
        // enough to reach the entry for level 4, while level 0 must stay unwon at the same count.
        for (var i = 0; i < 20; i++) objectives.updateCount();
        world.Run();
        Assert.Equal(won, objectives.isTargetAchieved);
    }
}
