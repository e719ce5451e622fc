/*
 * Follows what happens after a stop is reached, by running the world for set times and looking
 * between the steps. A bar fills for about 3.6 s, then the stop's kind decides what comes next: a
 * station flag and board, the completion record, or the truck and HUD being hidden. Most waits sit
 * just before or just after such a step, so a change to a clip's length or a delay moves them all.
 * The board slides by a distance from where it stands, not to a fixed height, and the last two
 * tests depend on that.
 */
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Tests.Play;

/// <summary>The progress bar, the station boards and the checklist at a stop.</summary>
public sealed class HudCameraScriptStationsTests
{
    private const string Board = "Hud Camera/Hud/Objective Dialog";
    /// <summary>
    /// World heights of the board when down and when raised; they are 5 apart, the length of one
    /// slide.
    /// </summary>
    private const float Rest = -5.3f;
    private const float Up = -0.3f;

    private static float BoardY(PlayWorld w) => w.At(Board).Transform.Position.Y;

    private static string BoardFace(PlayWorld w) => w.At(Board).GetComponent<SpriteRenderer>()!.sprite!.Name;

    [Fact]
    public void A_fuel_stop_fills_the_bar_marks_the_station_and_raises_the_board_with_the_tick()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var hud = w.Hud;
        var stop = w.At("Stops/Fuel Stop");
        var other = w.At("Stops/Start Stop");
        var bar = w.At("Hud Camera/Hud/Progress Bar");
        hud.showProgressBar(stop);
        // One bar at a time: a second stop reached meanwhile gets none.
        hud.showProgressBar(other);
        Assert.True(bar.ActiveSelf);
        // 3.5 s is just short of the end of the fill and the 0.15 s below is just past it, so the
        // bar's length is pinned to that gap.
        w.RunSeconds(3.5f);
        Assert.True(bar.ActiveSelf);
        Assert.True(stop.ActiveSelf);
        w.RunSeconds(0.15f);
        Assert.False(bar.ActiveSelf);
        Assert.False(hud.IsProgressBarRunning);
        Assert.True(hud.gasStation);
        Assert.False(stop.ActiveSelf);
        Assert.True(other.ActiveSelf);
        Assert.True(w.At(Board + "/Objective Check").ActiveSelf);
        // Up in a second; the tick goes as it starts down again a second later.
        w.RunSeconds(1f);
        Assert.Equal(Up, BoardY(w), 2);
        // At 4.65 s from the start the tick is already gone while the board is at the top. The
        // board is still up at 5.55 s and back at rest by 6.75 s.
        Assert.False(w.At(Board + "/Objective Check").ActiveSelf);
        w.RunSeconds(0.9f);
        Assert.Equal(Up, BoardY(w), 2);
        w.RunSeconds(1.2f);
        Assert.Equal(Rest, BoardY(w), 2);
        // The bar is free for the next stop.
        hud.showProgressBar(other);
        Assert.True(hud.IsProgressBarRunning);
    }

    [Fact]
    public void An_end_stop_writes_the_completion_but_loads_nothing()
    {
        using var w = new PlayWorld(3);
        w.RunSeconds(20f);
        w.Hud.showProgressBar(w.At("Stops/End Stop"));
        w.RunSeconds(3.7f);
        Assert.True(w.Hud.endPosition);
        var store = w.Runtime.Store;
        Assert.Equal("LevelComplete", store.GetString("GameOver"));
        // 20 s of driving plus about 3.6 s of filling is stored as 23: whole seconds, with the
        // fraction dropped.
        Assert.Equal(23, store.GetInt("Time"));
        Assert.Equal(200, store.GetInt("Earning"));
        w.RunSeconds(3f);
        Assert.Equal("Level_1", w.SceneName);
    }

    [Fact]
    public void An_unloading_stop_hides_every_truck_and_the_hud_and_loads_nothing()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var hud = w.Hud;
        hud.showProgressBar(w.At("Stops/Unload Stop"));
        w.RunSeconds(3.7f);
        Assert.Equal("unloading board", BoardFace(w));
        // All four trucks are checked, not just the one being driven.
        for (var t = 1; t <= 4; t++) Assert.False(w.At("Truck" + t).ActiveSelf);
        Assert.False(w.At("Hud Camera/Hud").ActiveSelf);
        Assert.False(hud.HudCamera!.Enabled);
        Assert.False(hud.insideCamera);
        Assert.Equal("LevelComplete", w.Runtime.Store.GetString("GameOver"));
        // The clock still runs, and the level ends only by its own rules.
        var clock = hud.mytime;
        w.RunSeconds(5f);
        Assert.Equal("Level_1", w.SceneName);
        // The clock counts down, so five seconds of running take five off it.
        Assert.Equal(clock - 5f, hud.mytime, 1);
    }

    [Fact]
    public void A_start_stop_with_the_start_sequence_takes_the_truck_and_hud_away_for_four_seconds()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var hud = w.Hud;
        hud.showProgressBar(w.At("Stops/Start Stop 1"));
        w.RunSeconds(3.7f);
        Assert.True(hud.startPosition);
        Assert.False(hud.Truck!.ActiveSelf);
        Assert.False(w.At("Hud Camera/Hud").ActiveSelf);
        // The four seconds start when the bar ends, at about 3.6 s, and so run out at about 7.6 s.
        // This check falls at 7.5 s and the next at 7.8 s.
        w.RunSeconds(3.8f);
        Assert.False(hud.Truck.ActiveSelf);
        w.RunSeconds(0.3f);
        Assert.True(hud.Truck.ActiveSelf);
        Assert.True(w.At("Hud Camera/Hud").ActiveSelf);
    }

    [Fact]
    public void A_stop_with_any_other_tag_only_ends_the_bar()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var stop = w.At("Stops/Odd Stop");
        w.Hud.showProgressBar(stop);
        w.RunSeconds(3.7f);
        Assert.True(stop.ActiveSelf);
        Assert.False(w.Hud.IsProgressBarRunning);
        // The board has not moved, and the stop is still there to be reached again.
        Assert.Equal(Rest, BoardY(w), 3);
    }

    [Fact]
    public void A_station_board_is_followed_by_the_checklist_whose_sink_takes_away_a_stop_still_filling()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var hud = w.Hud;
        var list = w.At("Hud Camera/Hud/Check List").Transform;
        hud.showGasStationDialog();
        Assert.Equal("fuel board", BoardFace(w));
        // The list is still down at 3.4 s, fully up (10 higher) at 4.6 s, and down again by 6.6 s.
        w.RunSeconds(3.4f);
        Assert.Equal(-10.62f, list.Position.Y, 2);
        Assert.Equal(Rest, BoardY(w), 2);
        w.RunSeconds(1.2f);
        Assert.Equal(-0.62f, list.Position.Y, 2);
        // A bar started now is still filling when the checklist has sunk (6.5 s after the board).
        var stop = w.At("Stops/Start Stop");
        hud.showProgressBar(stop);
        w.RunSeconds(2f);
        Assert.Equal(-10.62f, list.Position.Y, 2);
        Assert.False(stop.ActiveSelf);
        // The bar is only 2 s into its 3.6 s, so the checklist took the stop away and not the
        // bar's end.
        Assert.True(hud.IsProgressBarRunning);
    }

    [Fact]
    public void Hiding_the_next_objective_resets_the_board_to_its_objective_picture_and_caption()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var hud = w.Hud;
        hud.showRepairDialog();
        // Long enough for the board to rise and sink again, so the slide below starts from rest:
        // -5.3 - 5 = -10.3.
        w.RunSeconds(3.1f);
        Assert.Equal("repair board", BoardFace(w));
        hud.hideNextObjective();
        w.RunSeconds(1.05f);
        Assert.Equal("objective board", BoardFace(w));
        // Its slide is relative too: from where the board was, five further down.
        Assert.Equal(Rest - 5f, BoardY(w), 2);
        Assert.Equal("Current Objective Achieved", w.At(Board + "/Caption").GetComponent<TextMesh>()!.text);
    }

    [Fact]
    public void A_board_raised_again_while_it_sinks_rises_from_where_it_is_and_its_resting_place_drifts()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var hud = w.Hud;
        hud.showSleepingDialog();
        w.RunSeconds(2.85f);
        var base_ = BoardY(w);
        // Confirms the board is caught part way down, at least half a unit from either end;
        // otherwise the test would show no drift.
        Assert.InRange(base_, Rest + 0.5f, Up - 0.5f);
        hud.showObjectiveComplete();
        w.RunSeconds(4f);
        // The new rise and fall cancel out around the height where the board was caught. Caught at
        // -4, it would go up to 1 and settle at -4, not at -5.3.
        Assert.Equal(base_, BoardY(w), 1);
    }
}
