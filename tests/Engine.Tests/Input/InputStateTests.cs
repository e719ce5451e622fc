/*
 * Checks what InputState reports for keys, axes, a gamepad, the mouse and touches. Each test
 * changes what the InputWorld's Hand holds, calls Step so a frame takes it in, and then reads
 * Input. Edges such as key down last one frame and smoothed axes move by a fixed amount per frame,
 * so the exact number of steps is part of each expectation. The platform given to the world
 * decides whether the mouse acts as buttons or as a finger, and whether keys drive the axes.
 */
using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Keyboard_axis_eases_toward_the_key_at_three_per_second_and_drops_to_zero_on_release()
    {
        using var w = new InputWorld();
        w.Hand.Keys.Add(KeyCode.RightArrow);
        w.Step(10);
        // Three per second is 3 / 60 = 0.05 a frame, so ten frames give 0.5, while the raw axis is
        // at 1 from the start.
        Assert.Equal(0.5f, w.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, w.Input.GetAxisRaw("Horizontal"));
        w.Step(15);
        // Another 15 frames would add 0.75 and reach 1.25; the axis stops at 1.
        Assert.Equal(1f, w.Input.GetAxis("Horizontal"), 4);

        w.Hand.Keys.Clear();
        w.Step();
        Assert.Equal(0f, w.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, w.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Reversing_the_keyboard_axis_starts_again_from_zero()
    {
        using var w = new InputWorld();
        w.Hand.Keys.Add(KeyCode.D);
        // Thirty frames bring the axis to its full 1 before the keys are swapped.
        w.Step(30);
        w.Hand.Keys.Clear();
        w.Hand.Keys.Add(KeyCode.A);
        w.Step();
        // One frame of A gives 0 - 0.05. Easing down from the old value would have given 0.95.
        Assert.Equal(-0.05f, w.Input.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// Both keys of a direction work, opposite keys cancel to 0, and a key leaves the other axis
    /// alone. Sixty frames let the smoothed value settle on the raw one.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.UpArrow }, "Vertical", 1f)]
    [InlineData(new[] { KeyCode.S }, "Vertical", -1f)]
    [InlineData(new[] { KeyCode.W, KeyCode.DownArrow }, "Vertical", 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, "Horizontal", -1f)]
    [InlineData(new[] { KeyCode.UpArrow }, "Horizontal", 0f)]
    public void Arrows_and_wasd_drive_their_axis(KeyCode[] keys, string axis, float raw)
    {
        using var w = new InputWorld();
        foreach (var k in keys) w.Hand.Keys.Add(k);
        w.Step(60);
        Assert.Equal(raw, w.Input.GetAxisRaw(axis));
        Assert.Equal(raw, w.Input.GetAxis(axis), 4);
    }

    [Fact]
    public void Gamepad_stick_is_direct_past_its_dead_zone_and_the_triggers_drive_vertical()
    {
        using var w = new InputWorld();
        w.Hand.Pad = true;
        w.Hand.PadAxes[GamepadAxis.LeftStickX] = 0.1f;
        w.Step();
        Assert.True(w.Input.HasGamepad);
        // A deflection of 0.1 lies inside the default dead zone, so it reads as exactly 0.
        Assert.Equal(0f, w.Input.GetAxis("Horizontal"));

        w.Hand.PadAxes[GamepadAxis.LeftStickX] = -1f;
        w.Hand.PadAxes[GamepadAxis.RightTrigger] = 0.75f;
        w.Step();
        // One frame is enough for the full value: the stick is not eased as keys are.
        Assert.Equal(-1f, w.Input.GetAxis("Horizontal"));
        Assert.Equal(0.75f, w.Input.GetAxis("Vertical"), 4);

        // The larger of keys and stick wins: a half-eased key loses to a full stick.
        w.Hand.PadAxes[GamepadAxis.LeftStickX] = 0f;
        w.Hand.Keys.Add(KeyCode.RightArrow);
        w.Step(5);
        w.Hand.PadAxes[GamepadAxis.LeftStickX] = -0.6f;
        w.Step();
        // Five frames ease the key to 0.25 and a sixth to about 0.3, which the stick outweighs.
        // Adding the two would give no less than -0.3 and fail this check.
        Assert.True(w.Input.GetAxis("Horizontal") < -0.4f);
    }

    [Fact]
    public void Key_edges_last_one_frame_and_names_cover_both_sides()
    {
        using var w = new InputWorld();
        w.Hand.Keys.Add(KeyCode.RightShift);
        w.Step();
        Assert.True(w.Input.GetKeyDown(KeyCode.RightShift));
        // The name "shift" stands for either side, so the right key alone satisfies it but not
        // "left shift".
        Assert.True(w.Input.GetKeyDown("shift"));
        Assert.True(w.Input.GetKey("Shift"));
        Assert.False(w.Input.GetKey("left shift"));
        Assert.True(w.Input.AnyKeyDown);
        w.Step();
        Assert.False(w.Input.GetKeyDown("shift"));
        Assert.True(w.Input.GetKey(KeyCode.RightShift));
        Assert.True(w.Input.AnyKey);
        Assert.False(w.Input.AnyKeyDown);
        w.Hand.Keys.Clear();
        w.Step();
        Assert.True(w.Input.GetKeyUp("shift"));
        Assert.False(w.Input.GetKey("shift"));
        w.Step();
        Assert.False(w.Input.GetKeyUp("shift"));
        // An unknown name reads as not held instead of throwing.
        Assert.False(w.Input.GetKey("no such key"));
    }

    [Fact]
    public void On_a_phone_the_mouse_is_finger_zero_with_phases_and_its_buttons_read_up()
    {
        using var w = new InputWorld(platform: 11);
        var seen = new List<(TouchPhase Phase, Vector2 Position, Vector2 Delta)>();
        // Steps one frame, requires the mouse buttons to read up whatever the finger does, and
        // records the touch if there is one. Frames without a touch add nothing, so the six calls
        // below leave four entries.
        void Frame()
        {
            w.Step();
            Assert.False(w.Input.GetMouseButton(0));
            Assert.False(w.Input.GetMouseButtonDown(0));
            Assert.False(w.Input.GetMouseButtonUp(0));
            if (w.Input.TouchCount == 0) return;
            Assert.Equal(1, w.Input.TouchCount);
            var t = w.Input.GetTouch(0);
            Assert.Equal(0, t.FingerId);
            seen.Add((t.Phase, t.Position, t.DeltaPosition));
        }

        w.Hand.Mouse = new Vector2(100, 200);
        Frame();
        w.Hand.MouseButton = true;
        Frame();
        Frame();
        w.Hand.Mouse = new Vector2(130, 190);
        Frame();
        w.Hand.MouseButton = false;
        Frame();
        Frame();

        // The delta is the movement since the previous frame: (130, 190) - (100, 200) = (30, -10).
        // The lift happens in place, so Ended has none, and it still counts as a touch for that
        // one frame.
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(100, 200), Vector2.Zero),
            (TouchPhase.Stationary, new Vector2(100, 200), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(130, 190), new Vector2(30, -10)),
            (TouchPhase.Ended, new Vector2(130, 190), Vector2.Zero),
        }, seen);
        // The position outlives the touch and stays where the finger lifted, while asking for a
        // touch that is gone throws.
        Assert.Equal(new Vector3(130, 190, 0), w.Input.MousePosition);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Input.GetTouch(0));
    }

    [Fact]
    public void On_the_desktop_there_are_no_touches_and_the_mouse_buttons_have_edges()
    {
        using var w = new InputWorld(platform: 0);
        w.Hand.MouseButton = true;
        w.Step();
        Assert.Equal(0, w.Input.TouchCount);
        Assert.True(w.Input.GetMouseButtonDown(0));
        Assert.True(w.Input.GetMouseButton(0));
        Assert.False(w.Input.GetMouseButton(1));
        // The button is still held, so only its down edge has ended.
        w.Step();
        Assert.False(w.Input.GetMouseButtonDown(0));
        w.Hand.MouseButton = false;
        w.Step();
        Assert.True(w.Input.GetMouseButtonUp(0));
        Assert.Equal(0, w.Input.TouchCount);
    }

    [Fact]
    public void Phone_keys_do_not_move_the_axes()
    {
        using var w = new InputWorld(platform: 11);
        w.Hand.Keys.Add(KeyCode.UpArrow);
        w.Step(10);
        // The key itself can still be read; it is only kept from driving the axis.
        Assert.True(w.Input.GetKey(KeyCode.UpArrow));
        Assert.Equal(0f, w.Input.GetAxis("Vertical"));
    }
}
