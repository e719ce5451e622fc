/*
 * Drives the HUD the way a player does and reads the outcome from the sprites shown, the
 * controller's state and a count of the sounds played. The touch tests build the world with
 * platform 11 and feed fingers frame by frame through Fingers; the others use the default platform
 * with clicks, keys and the drive axis. Input is set on w.Hand and takes effect only when the
 * world next runs, so each check follows a run, a click or a tap. Some tests call the controller
 * directly where the effect matters and not the press.
 */
using System.Numerics;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Play;

/// <summary>The HUD's buttons, pause and resume, the camera switch, the headlights and the sounds, through real presses.</summary>
public sealed class HudCameraScriptControlsTests
{
    private const string Controls = "Hud Camera/Hud/Controls/";

    /// <summary>
    /// The name carried by the sprite itself, not its resource path; a button swaps sprites when
    /// pressed, so this tells its state.
    /// </summary>
    private static string Face(PlayWorld w, string path) => w.At(path).GetComponent<SpriteRenderer>()!.sprite!.Name;

    /// <summary>One frame with these fingers down (phone platform); the list is cleared afterwards.</summary>
    private static void Fingers(PlayWorld w, params (int Id, string Path, TouchPhase Phase)[] touches)
    {
        // Adds to whatever the test has already put in the list, so extra touches share the same
        // frame. Since the list is emptied after that frame, a finger that stays down has to be
        // passed again as Stationary.
        foreach (var (id, path, phase) in touches) w.Hand.Touches.Add((id, w.ScreenPointOf(path), phase));
        w.Run();
        w.Hand.Touches.Clear();
    }

    [Fact]
    public void A_finger_that_starts_on_the_accelerator_and_lifts_on_the_brake_lets_go_and_the_accelerator_comes_up()
    {
        using var w = new PlayWorld(2, platform: 11);
        w.Run();
        Fingers(w, (3, Controls + "Race", TouchPhase.Began));
        Assert.True(w.Hud.RaceIsOn);
        Assert.Equal("race pressed", Face(w, Controls + "Race"));
        // The same finger id moves from one pedal to the other and lifts within one frame. The
        // brake must not light up from a lift that merely ends over it.
        Fingers(w, (3, Controls + "Break", TouchPhase.Ended));
        Assert.False(w.Hud.RaceIsOn);
        // The pedal's face is what the truck is given: a lifted finger gives nothing.
        Assert.Equal("race", Face(w, Controls + "Race"));
        Assert.Equal("brake", Face(w, Controls + "Break"));
    }

    [Fact]
    public void With_two_fingers_a_lift_over_a_button_lets_go_of_the_accelerator_but_a_lift_over_nothing_does_not()
    {
        using var w = new PlayWorld(2, platform: 11);
        w.Run();
        Fingers(w, (1, Controls + "Race", TouchPhase.Began), (2, Controls + "Nitro", TouchPhase.Began));
        Assert.Equal("nitro pressed", Face(w, Controls + "Nitro"));
        // Added by hand because this point lies on no button and so has no path to give. Fingers
        // then adds the first finger and runs both in one frame.
        w.Hand.Touches.Add((2, new Vector2(640, 360), TouchPhase.Ended));
        Fingers(w, (1, Controls + "Race", TouchPhase.Stationary));
        Assert.True(w.Hud.RaceIsOn);
        // Finger 4 was never seen going down. Its lift over the gear button still releases the
        // accelerator, though finger 1 rests on it, and also switches the gear, which is why the
        // direction is -1 at the end.
        Fingers(w, (1, Controls + "Race", TouchPhase.Stationary), (4, Controls + "Gear", TouchPhase.Ended));
        Assert.False(w.Hud.RaceIsOn);
        // The nitro fired with the second finger and still boosts: its face glows for the boost, not the finger.
        Assert.Equal("nitro pressed", Face(w, Controls + "Nitro"));
        Assert.Equal(-1f, w.Hud.direction);
    }

    [Theory]
    [InlineData(TouchPhase.Ended, true)]
    [InlineData(TouchPhase.Canceled, false)]
    public void A_finger_lifted_on_the_pause_button_pauses_and_a_lost_one_does_not(TouchPhase end, bool paused)
    {
        using var w = new PlayWorld(2, platform: 11);
        w.Run();
        const string Pause = "Hud Camera/Hud/Top Right/Pause Button";
        Fingers(w, (1, Pause, TouchPhase.Began));
        Fingers(w, (1, Pause, TouchPhase.Stationary));
        // Neither the touch nor the hold pauses; the button acts on the lift. That is what lets a
        // cancelled touch end without pausing.
        Assert.False(w.Hud.isPause);
        Fingers(w, (1, Pause, end));
        Assert.Equal(paused, w.Hud.isPause);
    }

    [Fact]
    public void The_accelerator_raises_the_engine_pitch_a_step_a_frame_and_it_falls_back_to_one()
    {
        using var w = new PlayWorld(2, platform: 11);
        w.Run();
        var engine = w.Hud.Truck!.GetComponent<Engine.Audio.AudioSource>()!;
        // The truck's own engine note sets the pitch from the revs every frame; take it away to see the HUD's step.
        w.Hud.Truck!.GetComponent<Game.Vehicles.TruckEngineSound>()!.Enabled = false;
        // Frames have already run with the engine note active, so the pitch is put back to a known
        // start.
        engine.pitch = 1f;
        Fingers(w, (1, Controls + "Race", TouchPhase.Began));
        // No finger is in the list during these ten frames, yet the pitch keeps rising: an empty
        // list does not count as a lift, and the accelerator stays on until Ended arrives.
        w.Run(10);
        Assert.Equal(1.1f, engine.pitch, 3);
        Fingers(w, (1, Controls + "Race", TouchPhase.Ended));
        w.Run(30);
        Assert.Equal(1f, engine.pitch, 2);
    }

    [Fact]
    public void Three_gear_presses_go_reverse_forward_reverse()
    {
        using var w = new PlayWorld(2, platform: 11);
        w.Run();
        var seen = new List<(float, string)>();
        // Each round is a touch and a lift in separate frames, read after the lift. A gear that
        // switched on both would end each round where it began.
        for (var i = 0; i < 3; i++)
        {
            Fingers(w, (1, Controls + "Gear", TouchPhase.Began));
            Fingers(w, (1, Controls + "Gear", TouchPhase.Ended));
            seen.Add((w.Hud.direction, Face(w, Controls + "Gear")));
        }
        Assert.Equal(new[] { (-1f, "gear reverse"), (1f, "gear forward"), (-1f, "gear reverse") }, seen);
    }

    [Fact]
    public void The_headlight_button_puts_the_lights_out_first_with_the_switch_sound_and_on_again_next()
    {
        using var w = new PlayWorld(2);
        w.Run();
        var lights = w.At("Head Lights");
        const string button = "Hud Camera/Hud/Top Right/Light Button";
        // The lights are on when the level starts, so the first press turns them off. Each switch
        // in either direction plays one sound, which makes three by the end.
        w.Click(button);
        Assert.False(lights.ActiveSelf);
        Assert.Equal("headlight off", Face(w, button));
        Assert.Equal(1, w.Sounds.Count("light switch"));
        w.Click(button);
        Assert.True(lights.ActiveSelf);
        Assert.Equal("headlight on", Face(w, button));
        // The keyboard's L does the same.
        w.Tap(KeyCode.L);
        Assert.False(lights.ActiveSelf);
        Assert.Equal(3, w.Sounds.Count("light switch"));
    }

    [Fact]
    public void The_camera_switch_goes_outside_first_and_back_by_a_click_or_C()
    {
        using var w = new PlayWorld(2);
        w.Run();
        var outside = w.At("Hud Camera/Outside Camera");
        Assert.False(outside.ActiveSelf);
        w.Click("Hud Camera/Hud/Top Right/Camera Inside");
        Assert.True(outside.ActiveSelf);
        Assert.False(w.Hud.insideCamera);
        // The two camera buttons take turns: the one just pressed hides and the other appears in
        // its place.
        Assert.False(w.At("Hud Camera/Hud/Top Right/Camera Inside").ActiveSelf);
        Assert.True(w.At("Hud Camera/Hud/Top Right/Camera Outside").ActiveSelf);
        // The outside camera follows the truck from behind and above.
        w.Run(30);
        var truck = w.Hud.Truck!.Transform.Position;
        Assert.True(outside.Transform.Position.Y > truck.Y + 4f);
        w.Tap(KeyCode.C);
        Assert.False(outside.ActiveSelf);
        Assert.True(w.Hud.insideCamera);
        Assert.True(w.At("Hud Camera/Hud/Top Right/Camera Inside").ActiveSelf);
    }

    [Fact]
    public void The_horn_sounds_while_H_or_its_button_is_held_and_a_tap_is_a_short_toot()
    {
        // The horn's button shows on a desktop with the on-screen controls setting on.
        using var w = new PlayWorld(2, beforeStart: r => r.Settings.SetBool(GameSettings.TouchControlsKey, true));
        w.Run();
        var horn = w.Hud.GetComponent<TruckHorn>()!;

        // Held: one note for the whole hold, not one toot after another.
        w.Hand.Keys.Add(KeyCode.H);
        // Far longer than a toot, so a horn that restarted its note while held would show up as a
        // count above one.
        w.RunSeconds(1.5f);
        Assert.True(horn.IsSounding);
        Assert.Equal(1, w.Sounds.Count("horn"));
        w.Hand.Keys.Remove(KeyCode.H);
        w.Run(2);
        Assert.False(horn.IsSounding);

        // A tap still toots, for the shortest toot, then stops by itself.
        w.Tap(KeyCode.H);
        Assert.True(horn.IsSounding);
        // The key is already up, so the horn is sounding only to fill its shortest time; the extra
        // 0.05 s is three frames of slack at 60 a second.
        w.RunSeconds(horn.shortestSeconds + 0.05f);
        Assert.False(horn.IsSounding);

        // The on-screen button sounds it while it is held down.
        var button = w.ScreenPointOf("Hud Camera/Hud/Controls/Horn Button");
        w.Hand.Mouse = button;
        w.Hand.MouseButton = true;
        w.RunSeconds(1f);
        Assert.True(horn.IsSounding);
        w.Hand.MouseButton = false;
        w.RunSeconds(horn.shortestSeconds + 0.05f);
        Assert.False(horn.IsSounding);
        // One note each for the long hold, the tap and the on-screen button.
        Assert.Equal(3, w.Sounds.Count("horn"));

        // Pausing the level lets the horn go, even with the key still down.
        w.Hand.Keys.Add(KeyCode.H);
        w.Run(3);
        Assert.True(horn.IsSounding);
        // The key stays in the list on purpose, so the silence that follows can only come from the
        // pause.
        w.Hud.pauseFunction();
        w.Run(2);
        Assert.False(horn.IsSounding);
        w.Hand.Keys.Remove(KeyCode.H);

        w.Hud.playRingCollectionSound();
        Assert.Equal(1, w.Sounds.Count("chime"));
    }

    [Fact]
    public void On_a_desktop_the_pedals_go_down_with_the_drive_keys()
    {
        using var w = new PlayWorld(2);
        w.Run();
        Assert.Equal("race", Face(w, Controls + "Race"));
        w.Hand.Vertical = 1f;
        w.Run(3);
        Assert.Equal("race pressed", Face(w, Controls + "Race"));
        Assert.Equal("brake", Face(w, Controls + "Break"));
        // The axis is cleared before Space goes down, so the accelerator's face has to come back
        // up while the brake's goes down.
        w.Hand.Vertical = null;
        w.Hand.Keys.Add(KeyCode.Space);
        w.Run(3);
        Assert.Equal("race", Face(w, Controls + "Race"));
        Assert.Equal("brake pressed", Face(w, Controls + "Break"));
    }

    [Fact]
    public void The_bus_sound_takes_over_the_engine_source_and_loops()
    {
        using var w = new PlayWorld(2);
        w.Run();
        var engine = w.Hud.Truck!.GetComponent<Engine.Audio.AudioSource>()!;
        // Emptied first, so finding the engine clip afterwards proves that startFunction assigned
        // it. That method is called by its name as text, so renaming it would not break the build,
        // only this test.
        engine.clip = null;
        w.HudObject.SendMessage("startFunction");
        Assert.Equal("engine", engine.clip!.Name);
        Assert.True(engine.loop);
        Assert.True(engine.isPlaying);
        w.Hud.stopBusSound();
        Assert.False(engine.isPlaying);
    }
}
