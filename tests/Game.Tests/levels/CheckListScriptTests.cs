/*
 * Checks the checklist against a table of levels: each case builds a board of five icons, runs the
 * world at that level, then reads which icons are active and what colour their sprites have. Build
 * wires the same named icons into the script and into a dictionary, so a test can look an icon up
 * by the word used in its table row. A second test reads the level rows directly and runs a board
 * with one icon reference cleared.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The checklist: which of its five icons each level shows, and which it dims.</summary>
public sealed class CheckListScriptTests
{
    private static readonly string[] Names = { "start", "end", "fuel", "sleep", "repair" };

    /// <summary>
    /// The board stays inactive until all five references are assigned, so the script is not
    /// switched on half wired.
    /// </summary>
    private static (CheckListScript List, Dictionary<string, GameObject> Icons) Build(LevelWorld world)
    {
        var board = world.Inactive("Checklist");
        var icons = new Dictionary<string, GameObject>();
        foreach (var name in Names)
        {
            var icon = world.Empty(name, parent: board.Transform);
            icon.AddComponent<SpriteRenderer>();
            icons[name] = icon;
        }
        var list = board.AddComponent<CheckListScript>();
        list.startingPosition = icons["start"];
        list.endingPosition = icons["end"];
        list.gasStation = icons["fuel"];
        list.sleepingPoint = icons["sleep"];
        list.repairShop = icons["repair"];
        board.SetActive(true);
        return (list, icons);
    }

    [Theory]
    [InlineData(0, "", "")]
    [InlineData(1, "start end", "fuel sleep repair")]
    [InlineData(2, "start end fuel", "")]
    [InlineData(9, "start end sleep repair", "")]
    [InlineData(10, "start end fuel repair", "")]
    [InlineData(13, "start end fuel sleep repair", "")]
    [InlineData(16, "start fuel sleep repair", "end")]
    [InlineData(17, "start end sleep", "fuel repair")]
    [InlineData(18, "start fuel repair", "end sleep")]
    [InlineData(21, "", "")]
    [InlineData(-3, "", "")]
    public void Each_level_shows_its_row_and_dims_without_showing(int level, string shown, string dimmed)
    {
        using var world = new LevelWorld(level: level);
        var (_, icons) = Build(world);
        // Icons switched on in the scene are hidden by the set-up unless the row shows them.
        foreach (var icon in icons.Values) icon.SetActive(true);
        world.Run();
        var shownSet = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var dimmedSet = dimmed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in Names)
        {
            // Shown and dimmed are checked separately: at level 1 "fuel" is only in the dimmed
            // list, so it must be inactive and still carry the dimmed colour.
            Assert.True(shownSet.Contains(name) == icons[name].ActiveSelf, $"{name} shown: {icons[name].ActiveSelf}");
            var colour = icons[name].GetComponent<SpriteRenderer>()!.color;
            Assert.Equal(dimmedSet.Contains(name) ? IconLook.Dimmed : Color.White, colour);
        }
    }

    [Fact]
    public void Every_listed_career_level_shows_its_start_icon_and_a_missing_icon_is_skipped()
    {
        for (var level = 1; level <= 20; level++)
        {
            Assert.True((CheckListScript.Row(level).Shown & StopKinds.Start) != 0, $"level {level}");
        }
        using var world = new LevelWorld(level: 1);
        var (list, icons) = Build(world);
        // Only the script's reference is cleared; the icon object stays on the board. The run must
        // get past the null and still show the start icon.
        list.sleepingPoint = null;
        world.Run();
        Assert.True(icons["start"].ActiveSelf);
    }
}
