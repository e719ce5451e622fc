/*
 * Pauses a running level by button, by Escape or by a direct call, and checks what stands still,
 * what goes on and what each menu button leaves behind. Most tests start from a truck already
 * under way, take the values they care about after the pause, run more frames and compare.
 * Outcomes are read from the store and the active scene's name, so the tests plant known values
 * there first where nothing may be written. Each test owns its world and disposes it.
 */
using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Tests.Play;

/// <summary>Pausing a level from the HUD and what the pause menu's buttons do, through real clicks.</summary>
public sealed class PauseMenuScriptTests
{
    private const string Pause = "Hud Camera/Hud/Top Right/Pause Button";
    private const string Menu = "Hud Camera/Pause Menu/";

    /// <summary>The mouse button goes down on <paramref name="path"/> for one frame (the pause menu acts on the press).</summary>
    private static void Press(PlayWorld w, string path) => w.Click(path);

    /// <summary>A level with the truck driven forwards for two seconds.</summary>
    private static PlayWorld Driving(int level = 3, int fps = 60)
    {
        // The throttle is never released here, so it is still held during the pause and the truck
        // drives on by itself after a resume. The caller disposes the world.
        var w = new PlayWorld(level, fps: fps);
        w.Hand.Vertical = 1f;
        w.RunSeconds(2f);
        return w;
    }

    [Fact]
    public void Pause_freezes_the_clock_and_the_truck_and_swaps_the_hud_for_the_menu()
    {
        using var w = Driving();
        var hud = w.Hud;
        var truck = hud.Truck!;
        var body = truck.GetComponent<Rigidbody>()!;
        // With a truck at rest, the checks below that it keeps its place and its speed would prove
        // nothing.
        Assert.True(body.velocity.Length() > 1f, "the truck did not get going");
        w.Click(Pause);
        Assert.True(hud.isPause);
        Assert.True(w.Runtime.SimulationPaused);
        // Held, not made kinematic: the body keeps its motion for the resume.
        Assert.False(body.isKinematic);
        var velocity = body.velocity;
        var spin = body.angularVelocity;
        Assert.False(w.At("Hud Camera/Hud").ActiveSelf);
        Assert.True(w.At("Hud Camera/Pause Menu").ActiveSelf);
        Assert.False(w.At("Hud Camera/Hud/Controls").ActiveSelf);
        Assert.False(truck.GetComponent<AudioSource>()!.Enabled);
        Assert.False(w.At("Hud Camera/Outside Camera").GetComponent<Game.Vehicles.SmoothFollowCSharp>()!.Enabled);
        Assert.Equal("Drive the truck, refill the fuel,\nrepair the vehicle,\npark at the warehouse", w.At(Menu + "Objective Text").GetComponent<Engine.Rendering.TextMesh>()!.text);
        // Taken after the click, whose own frames may still have moved the clock and the truck.
        var clock = hud.mytime;
        var bar = hud.timeBarValue;
        var at = truck.Transform.Position;
        w.RunSeconds(1.5f);
        Assert.Equal(clock, hud.mytime);
        Assert.Equal(bar, hud.timeBarValue);
        Assert.True(Vector3.Distance(at, truck.Transform.Position) < 0.01f, "the paused truck moved");
        Assert.Equal(velocity, body.velocity);
        // Speed and spin must be exactly equal, not just close: the resume relies on the body
        // still having them.
        Assert.Equal(spin, body.angularVelocity);
        // The pause button cannot be pressed again while paused: the HUD is hidden.
        w.Hand.Mouse = w.ScreenPointOf(Pause);
        w.Hand.MouseButton = true;
        w.Run(2);
        w.Hand.MouseButton = false;
        w.Run();
        Assert.True(hud.isPause);
    }

    [Fact]
    public void While_paused_the_completion_delay_still_runs_out()
    {
        using var w = Driving();
        w.Click(Pause);
        // Sets the goal as reached directly, with the pause already on, so only the delay up to
        // the result screen is measured. 86 frames at 60 a second are about 1.43 s, well inside
        // the limit of 4 s.
        w.Objectives.isTargetAchieved = true;
        var frames = w.RunUntil(() => w.SceneName == "Game Over", "the result screen", () => $"scene {w.SceneName}", seconds: 4);
        Assert.Equal(86, frames);
        Assert.Equal("LevelComplete", w.Runtime.Store.GetString("GameOver"));
    }

    [Fact]
    public void Resume_lets_the_truck_and_the_clock_go_and_rearms_the_lives()
    {
        using var w = Driving();
        var hud = w.Hud;
        // A life is taken before the pause so that CanConsumeLife is false when the menu opens;
        // only then does its being true after Resume show that the lives were armed again.
        hud.consumeLife();
        w.Click(Pause);
        Assert.False(hud.CanConsumeLife);
        Press(w, Menu + "Resume");
        Assert.False(hud.isPause);
        Assert.True(hud.CanConsumeLife);
        Assert.True(w.At("Hud Camera/Hud").ActiveSelf);
        Assert.True(w.At("Hud Camera/Hud/Controls").ActiveSelf);
        Assert.False(w.At("Hud Camera/Pause Menu").ActiveSelf);
        var truck = hud.Truck!;
        Assert.False(truck.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(truck.GetComponent<AudioSource>()!.Enabled);
        var clock = hud.mytime;
        var at = truck.Transform.Position;
        w.RunSeconds(1f);
        Assert.Equal(clock - 1f, hud.mytime, 2);
        Assert.True(Vector3.Distance(at, truck.Transform.Position) > 1f, "the truck did not drive on");
        // With one life left, the life taken right after resuming is the last.
        hud.lifes = 1;
        // Would not end the level if lives were still disarmed, so the "Crash" outcome confirms
        // the flag by its effect.
        hud.consumeLife();
        w.Run();
        Assert.Equal("Crash", w.Runtime.Store.GetString("GameOver"));
    }

    [Fact]
    public void Escape_pauses_and_escape_again_resumes()
    {
        using var w = Driving();
        w.Tap(KeyCode.Escape);
        Assert.True(w.Hud.isPause);
        // A few frames more, with the key up: one tap must switch the pause once and not flip it
        // back.
        w.Run(3);
        Assert.True(w.Hud.isPause);
        w.Tap(KeyCode.Escape);
        Assert.False(w.Hud.isPause);
        w.Run(3);
        Assert.False(w.Hud.isPause);
    }

    [Theory]
    [InlineData(4, "Level_1")]
    [InlineData(0, "Level_0")]
    public void Restart_loads_the_game_scene_of_the_level_again_and_records_nothing(int level, string scene)
    {
        using var w = new PlayWorld(level, scene: level == 0 ? "Level_0" : "Level_1");
        var store = w.Runtime.Store;
        // Planted results of an earlier level. A restart is no outcome, so all three must read the
        // same at the end.
        store.SetString("GameOver", "LevelComplete");
        store.SetInt("Earning", 150);
        store.SetInt("Time", 77);
        w.RunSeconds(2f);
        var before = w.Scene;
        w.Click(Pause);
        Press(w, Menu + "Restart");
        Assert.Equal(scene, w.SceneName);
        // The reloaded scene has the same name as the old one, so only a different scene object
        // proves that it was loaded again.
        Assert.NotSame(before, w.Scene);
        w.Run();
        Assert.False(w.Hud.isPause);
        // Full time and lives are checked for the career level only; free driving shows neither.
        if (level == 4)
        {
            Assert.Equal(190f, w.Hud.totalTime);
            Assert.Equal(5, w.Hud.lifes);
        }
        Assert.Equal("LevelComplete", store.GetString("GameOver"));
        Assert.Equal(150, store.GetInt("Earning"));
        Assert.Equal(77, store.GetInt("Time"));
    }

    [Fact]
    public void Main_menu_leaves_the_level_without_an_outcome_and_a_press_beside_the_buttons_does_nothing()
    {
        using var w = Driving();
        w.Runtime.Store.SetString("GameOver", "TimeUp");
        w.Click(Pause);
        // A point on the screen away from the buttons. The press must not change the scene, end
        // the pause or sound a click.
        w.Hand.Mouse = new Vector2(640, 600);
        w.Hand.MouseButton = true;
        w.Run();
        w.Hand.MouseButton = false;
        w.Run();
        Assert.Equal("Level_1", w.SceneName);
        Assert.True(w.Hud.isPause);
        Assert.Equal(0, w.Sounds.Count("click"));
        Press(w, Menu + "Main Menu");
        Assert.Equal("Main Menu", w.SceneName);
        Assert.Equal("TimeUp", w.Runtime.Store.GetString("GameOver"));
    }

    [Fact]
    public void Pausing_while_the_checklist_is_out_sends_it_down_at_once()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var board = w.At("Hud Camera/Hud/Check List").Transform;
        w.Hud.showCheckListDialog();
        // Half-way up: it rises 3.5 s after the request, for a second.
        w.RunSeconds(4f);
        Assert.True(w.Hud.IsCheckListShown);
        // Both bounds matter: above -9.5 the board has clearly left its low place at -10.62, and
        // below 1 it is still on its way up.
        Assert.InRange(board.Position.Y, -9.5f, 1f);
        w.Hud.pauseFunction();
        Assert.False(w.Hud.IsCheckListShown);
        // The rise still ends (and sends it down once more); a second after each, it sinks.
        w.RunSeconds(2.7f);
        // The rise runs from 3.5 s to 4.5 s after the request and the pause comes at 4 s. This
        // check at 6.7 s is 2.2 s after the rise has ended, and the board must be back down
        // although the level is still paused.
        Assert.Equal(-10.62f, board.Position.Y, 2);
    }
}
