/*
 * Checks how controls are bound to keys and pad inputs, and how those bindings become actions and
 * axes. The first tests work on a bare InputBindings; the rest use an InputWorld, where the test
 * sets what Hand holds, steps frames and reads the resulting input. Raw axis values follow a key
 * at once, while smoothed ones need several frames, so the number of steps matters. Focus is
 * changed through the runtime, with the held devices left as they were.
 */
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void A_key_taken_from_another_control_of_the_group_swaps_but_menus_keep_theirs()
    {
        var b = new InputBindings();
        // Define returns the id used to look the control up. The horn shares Accelerate's group,
        // so the two compete for keys and pad inputs.
        var horn = b.Define("Horn", "Horn", InputBindings.DrivingGroup, new[] { KeyCode.H }, new[] { PadInput.North });
        // Accelerate takes H: the horn gets accelerate's old first key (up) in its place.
        Assert.Equal(horn, b.SetKey(InputBindings.Accelerate, 0, KeyCode.H));
        Assert.Equal(KeyCode.H, b[InputBindings.Accelerate].Key(0));
        Assert.Equal(KeyCode.UpArrow, b[horn].Key(0));
        // The menus are another group: up still moves the menu focus.
        Assert.True(b[InputBindings.MenuUp].HasKey(KeyCode.UpArrow));
        // The same key in the other slot of one control moves there, leaving no double.
        Assert.Equal(-1, b.SetKey(InputBindings.Accelerate, 1, KeyCode.H));
        // Slot 0 held H and slot 1 held W, so putting H in slot 1 swaps them. The -1 above means
        // no other control gave anything up.
        Assert.Equal(KeyCode.W, b[InputBindings.Accelerate].Key(0));
        Assert.Equal(KeyCode.H, b[InputBindings.Accelerate].Key(1));
        // Pads swap the same way.
        Assert.Equal(InputBindings.Handbrake, b.SetPad(horn, 0, PadInput.West));
        // The handbrake had West, which the horn took, so it receives the horn's old North.
        Assert.Equal(PadInput.North, b[InputBindings.Handbrake].Pad(0));

        // Reset brings back the defaults of controls added with Define as well as the built-in
        // ones.
        b.ResetAll();
        Assert.Equal(KeyCode.UpArrow, b[InputBindings.Accelerate].Key(0));
        Assert.Equal(KeyCode.H, b[horn].Key(0));
        Assert.Equal(PadInput.West, b[InputBindings.Handbrake].Pad(0));
        // Names match without regard to case, so defining "horn" again returns the existing
        // control instead of adding a second.
        Assert.Equal(horn, b.Define("horn", "again", InputBindings.MenuGroup, Array.Empty<KeyCode>(), Array.Empty<PadInput>()));
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, "Up")]
    [InlineData(KeyCode.Space, "Space")]
    [InlineData(KeyCode.H, "H")]
    [InlineData(KeyCode.Escape, "Escape")]
    [InlineData(KeyCode.None, "-")]
    public void Keys_are_shown_by_their_names(KeyCode key, string label) => Assert.Equal(label, InputBindings.KeyLabel(key));

    [Fact]
    public void A_rebound_key_drives_the_axis_and_the_old_one_no_longer_does()
    {
        using var w = new InputWorld();
        w.Input.Bindings.SetKey(InputBindings.Accelerate, 0, KeyCode.I);
        w.Hand.Keys.Add(KeyCode.UpArrow);
        // Thirty frames are more than the twenty the smoothed axis needs to reach 1, so a zero
        // here is not just a slow start.
        w.Step(30);
        Assert.Equal(0f, w.Input.GetAxisRaw(InputState.Vertical));
        w.Hand.Keys.Clear();
        w.Hand.Keys.Add(KeyCode.I);
        w.Step(30);
        Assert.Equal(1f, w.Input.GetAxisRaw(InputState.Vertical));
        Assert.Equal(1f, w.Input.GetAxis(InputState.Vertical), 3);
        // W, the second key, still drives too.
        w.Hand.Keys.Clear();
        w.Hand.Keys.Add(KeyCode.W);
        w.Step();
        Assert.Equal(1f, w.Input.GetAxisRaw(InputState.Vertical));
    }

    /// <summary>
    /// Past the dead zone the rest of the travel is stretched to the full range: (stick - zone) /
    /// (1 - zone). So 0.6 with a zone of 0.2 gives 0.4 / 0.8 = 0.5, and with 0.5 gives 0.1 / 0.5 =
    /// 0.2. Inside the zone the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.19f, 0f)]
    [InlineData(0.2f, 0.6f, 0.5f)]
    [InlineData(0.5f, 0.6f, 0.2f)]
    [InlineData(0f, 0.05f, 0.05f)]
    public void The_stick_dead_zone_is_the_players(float deadZone, float stick, float steer)
    {
        using var w = new InputWorld();
        w.Input.StickDeadZone = deadZone;
        w.Hand.Pad = true;
        w.Hand.PadAxes[GamepadAxis.LeftStickX] = stick;
        w.Step();
        Assert.Equal(steer, w.Input.GetAxis(InputState.Horizontal), 4);
    }

    [Fact]
    public void A_trigger_bound_to_a_control_presses_it_past_halfway()
    {
        using var w = new InputWorld();
        w.Hand.Pad = true;
        w.Hand.PadAxes[GamepadAxis.RightTrigger] = 0.4f;
        w.Step();
        Assert.False(w.Input.GetAction(InputBindings.Accelerate));
        // The analogue value passes through even while the action does not count as pressed, so a
        // light pull can still be read.
        Assert.Equal(0.4f, w.Input.GetActionValue(InputBindings.Accelerate), 4);
        w.Hand.PadAxes[GamepadAxis.RightTrigger] = 0.9f;
        w.Step();
        Assert.True(w.Input.GetActionDown(InputBindings.Accelerate));
        Assert.True(w.Input.TryGetPadDown(out var pad));
        Assert.Equal(PadInput.RightTrigger, pad);
        // The trigger stays at 0.9, but the press edge lasts a single frame for both the action
        // and the pad query.
        w.Step();
        Assert.False(w.Input.GetActionDown(InputBindings.Accelerate));
        Assert.False(w.Input.TryGetPadDown(out _));
    }

    [Fact]
    public void Losing_focus_releases_held_keys_and_a_key_still_held_on_return_counts_only_after_a_new_press()
    {
        using var w = new InputWorld();
        w.Hand.Keys.Add(KeyCode.UpArrow);
        w.Hand.Pad = true;
        // Key and trigger both drive Accelerate, so losing focus has to silence both for the axis
        // to reach 0.
        w.Hand.PadAxes[GamepadAxis.RightTrigger] = 1f;
        w.Step(20);
        Assert.True(w.Input.GetKey(KeyCode.UpArrow));
        Assert.Equal(1f, w.Input.GetAxisRaw(InputState.Vertical));

        w.Runtime.NotifyFocus(false);
        w.Step();
        // Hand still holds the key; the release comes from the loss of focus, and it is a proper
        // edge that code waiting for key up will see.
        Assert.True(w.Input.GetKeyUp(KeyCode.UpArrow));
        Assert.True(w.Input.GetActionUp(InputBindings.Accelerate));
        Assert.Equal(0f, w.Input.GetAxisRaw(InputState.Vertical));
        Assert.False(w.Input.IsFocused);

        // Back with the key and the trigger still down (their release happened elsewhere, unseen): nothing drives.
        w.Runtime.NotifyFocus(true);
        w.Step(5);
        Assert.False(w.Input.GetKey(KeyCode.UpArrow));
        Assert.Equal(0f, w.Input.GetAxisRaw(InputState.Vertical));
        // Let go and press again: it counts.
        w.Hand.Keys.Clear();
        w.Hand.PadAxes[GamepadAxis.RightTrigger] = 0f;
        // This frame with everything let go is what makes the next press count. The trigger then
        // stays at 0, so the final axis value comes from the key alone.
        w.Step();
        w.Hand.Keys.Add(KeyCode.UpArrow);
        w.Step();
        Assert.True(w.Input.GetKeyDown(KeyCode.UpArrow));
        Assert.Equal(1f, w.Input.GetAxisRaw(InputState.Vertical));
    }

    [Fact]
    public void On_a_phone_the_back_key_is_still_back_but_no_key_drives()
    {
        using var w = new InputWorld(platform: 11);
        w.Hand.Keys.Add(KeyCode.Escape);
        w.Hand.Keys.Add(KeyCode.UpArrow);
        w.Step();
        Assert.True(w.Input.GetActionDown(InputBindings.Back));
        Assert.Equal(0f, w.Input.GetAxisRaw(InputState.Vertical));
    }
}
