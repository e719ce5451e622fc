/*
 * Plays short scripts through an InputWorld and checks what a game would read from its Input on
 * each frame. A test hands the script to Play, then calls Step once per frame and samples buttons,
 * keys, touches or axes after it, so the expected arrays follow the frames in order. The default
 * world shows the scripted pointer as a mouse on a 1280 x 720 screen; with platform 11 it arrives
 * as touches instead.
 */
using System.Numerics;
using CargoTown.Engine.Automation;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Tests.Input;

public class ScriptPlayerTests
{
    [Fact]
    public void Tap_presses_on_one_frame_releases_two_frames_later_and_the_next_command_follows()
    {
        using var w = new InputWorld();
        // The wait fills frames 1 to 3, the tap 4 to 6 and the key 7 and 8, which leaves frame 9
        // idle.
        var player = w.Play("wait 3\ntap 0.5,0.5\nkey a 1");
        var frames = new List<string>();
        for (var f = 1; f <= 9; f++)
        {
            w.Step();
            var i = w.Input;
            // Each frame becomes a short code: D for pressed, h for held and U for released, then
            // a and /a for the key going down and up.
            frames.Add($"{(i.GetMouseButtonDown(0) ? "D" : "")}{(i.GetMouseButton(0) ? "h" : "")}{(i.GetMouseButtonUp(0) ? "U" : "")}{(i.GetKeyDown(KeyCode.A) ? "a" : "")}{(i.GetKeyUp(KeyCode.A) ? "/a" : "")}");
        }
        //                 1   2   3   4     5    6    7    8     9
        Assert.Equal(new[] { "", "", "", "Dh", "h", "U", "a", "/a", "" }, frames);
        Assert.Equal(new Vector3(640, 360, 0), w.Input.MousePosition);
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void Drag_presses_at_the_start_moves_over_its_frames_and_releases_at_the_end()
    {
        using var w = new InputWorld();
        // Four frames of movement make steps of a quarter: 320 pixels across and 180 down. The
        // press comes a frame before the first step and the release a frame after the last, so the
        // button is up from the sixth sample on.
        w.Play("drag 0,0 1,1 4");
        var path = new List<(Vector2, bool)>();
        for (var f = 0; f < 7; f++)
        {
            w.Step();
            var p = w.Input.MousePosition;
            path.Add((new Vector2(p.X, p.Y), w.Input.GetMouseButton(0)));
        }
        // 0,0 is the top left as a person reads the screen: pixel y 720 from the bottom.
        Assert.Equal(new[]
        {
            (new Vector2(0, 720), true),
            (new Vector2(320, 540), true),
            (new Vector2(640, 360), true),
            (new Vector2(960, 180), true),
            (new Vector2(1280, 0), true),
            (new Vector2(1280, 0), false),
            (new Vector2(1280, 0), false),
        }, path);
    }

    [Fact]
    public void On_a_phone_a_scripted_tap_is_finger_zero_began_stationary_ended()
    {
        using var w = new InputWorld(platform: 11);
        w.Play("tap 0.25,0.5");
        var phases = new List<TouchPhase>();
        for (var f = 0; f < 4; f++)
        {
            w.Step();
            // A finger must not show up as a mouse button as well, or the game would see the same
            // tap twice.
            Assert.False(w.Input.GetMouseButton(0));
            // The tap covers three of the four frames; on the last there is no touch to ask for.
            if (w.Input.TouchCount > 0) phases.Add(w.Input.GetTouch(0).Phase);
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void Raw_touches_rest_between_commands_and_report_their_movement()
    {
        using var w = new InputWorld(platform: 11);
        // The finger stays down during the wait and must be reported as stationary there. The move
        // from 0.5 to 0.75 of 1280 pixels gives the delta of 320.
        w.Play("touch 3 begin 0.5,0.5\nwait 2\ntouch 3 move 0.75,0.5\ntouch 3 end 0.75,0.5");
        var seen = new List<(TouchPhase, Vector2)>();
        for (var f = 0; f < 6; f++)
        {
            w.Step();
            for (var t = 0; t < w.Input.TouchCount; t++)
            {
                var touch = w.Input.GetTouch(t);
                Assert.Equal(3, touch.FingerId);
                seen.Add((touch.Phase, touch.DeltaPosition));
            }
        }
        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero),
            (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(320, 0)),
            (TouchPhase.Ended, Vector2.Zero),
        }, seen);
    }

    [Fact]
    public void Moving_a_finger_that_is_not_down_stops_the_run_at_that_line()
    {
        using var w = new InputWorld(platform: 11);
        w.Play("wait 1\ntouch 2 move 0.5,0.5");
        // This frame is used up by the wait. The script parses without complaint, because whether
        // a finger is down is only known when the touch command runs.
        w.Step();
        var e = Assert.Throws<ScriptException>(() => w.Step());
        Assert.Equal(2, e.Line);
        Assert.Contains("finger 2 is not down", e.Message);
    }

    [Fact]
    public void Keydown_holds_across_commands_until_keyup()
    {
        using var w = new InputWorld();
        w.Play("keydown space\nwait 3\nkeyup space");
        var held = new List<bool>();
        for (var f = 0; f < 6; f++)
        {
            w.Step();
            held.Add(w.Input.GetKey("space"));
            // Counting from 0, frame 4 is the keyup: one frame of keydown and three of waiting
            // come before it.
            if (f == 4) Assert.True(w.Input.GetKeyUp(KeyCode.Space));
        }
        Assert.Equal(new[] { true, true, true, true, false, false }, held);
    }

    [Fact]
    public void A_scripted_axis_holds_its_value_for_its_frames_over_the_keys()
    {
        using var w = new InputWorld();
        // The held arrow key alone would give 1. The script's -0.5 has to win for three frames and
        // then hand the axis back, which is the 1 in the fourth sample.
        w.Hand.Keys.Add(KeyCode.RightArrow);
        w.Play("axis horizontal -0.5 3");
        var values = new List<float>();
        for (var f = 0; f < 4; f++)
        {
            w.Step();
            values.Add(w.Input.GetAxisRaw("Horizontal"));
            // GetAxis must give the full scripted value from the first frame on, with no ramp
            // towards it.
            if (f < 3) Assert.Equal(-0.5f, w.Input.GetAxis("Horizontal"));
        }
        Assert.Equal(new[] { -0.5f, -0.5f, -0.5f, 1f }, values);
    }

    [Fact]
    public void A_scripted_axis_reaches_the_game_on_a_phone()
    {
        using var w = new InputWorld(platform: 11);
        w.Play("axis Vertical 1 2");
        w.Step();
        Assert.Equal(1f, w.Input.GetAxis("Vertical"));
    }
}
