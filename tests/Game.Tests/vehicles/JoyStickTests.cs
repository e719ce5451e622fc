/*
 * Drives the stick with simulated touches, and once with the mouse, and checks the knob's place
 * and the reading taken from it. Positions are given as world offsets from the knob's rest and
 * turned into pixels by AtRest through the stick's own camera. Each Fingers call supplies the
 * touches for a single frame and clears them afterwards, so a drag takes at least two calls: a
 * Began on the knob, then a Moved.
 */
using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The on-screen stick of the prefab, dragged by fingers through its own camera.</summary>
public sealed class JoyStickTests
{
    private const TouchPhase Began = TouchPhase.Began;
    private const TouchPhase Moved = TouchPhase.Moved;
    private const TouchPhase Ended = TouchPhase.Ended;

    /// <summary>
    /// The limit of 3 applies to the length of the drag, not to each axis: (6, 6) is 8.49 long and
    /// is cut to 3, leaving 2.1213 on both axes. (1, 2) is 2.24 long and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f, 3f, 0f)]
    [InlineData(0f, -6f, 0f, -3f)]
    [InlineData(6f, 6f, 2.1213f, 2.1213f)]
    [InlineData(1f, 2f, 1f, 2f)]
    public void A_drag_moves_the_knob_within_its_radius_and_the_reading_is_scaled_to_one_and_a_half(float dx, float dy, float kx, float ky)
    {
        using var f = new OnFootWorld();
        f.Fingers((3, f.AtRest(0f, 0f), Began));
        f.Fingers((3, f.AtRest(dx, dy), Moved));

        var moved = f.Knob.Transform.Position - f.Rest;
        Assert.Equal(kx, moved.X, 2);
        Assert.Equal(ky, moved.Y, 2);
        Assert.Equal(0f, moved.Z, 3);
        var reading = f.Stick.GetPosition();
        // Full radius reads 1.5, so a knob offset of 2.1213 reads about 1.06.
        Assert.Equal(kx / 3f * 1.5f, reading.X, 2);
        Assert.Equal(ky / 3f * 1.5f, reading.Y, 2);
        Assert.True(reading.Length() <= 1.5f + 1e-3f);
    }

    [Fact]
    public void Letting_go_snaps_the_knob_back_and_the_reading_to_zero()
    {
        using var f = new OnFootWorld();
        f.Fingers((0, f.AtRest(0.3f, 0.2f), Began));
        // The finger travels 5.7 sideways from where it pressed, well past the radius, so the
        // reading is at its full 1.5.
        f.Fingers((0, f.AtRest(6f, 0.2f), Moved));
        Assert.Equal(1.5f, f.Stick.GetPosition().Length(), 2);

        f.Fingers((0, f.AtRest(6f, 0.2f), Ended));
        Assert.Equal(f.Rest, f.Knob.Transform.Position);
        Assert.Equal(Vector3.Zero, f.Stick.GetPosition());
    }

    [Fact]
    public void The_grab_point_is_kept_so_the_knob_does_not_jump_under_the_finger()
    {
        using var f = new OnFootWorld();
        // Pressed off-centre: the knob moves by the finger's movement, not to the finger.
        f.Fingers((1, f.AtRest(1f, 0f), Began));
        f.Fingers((1, f.AtRest(1.5f, 0f), Moved));
        // The finger went from 1 to 1.5, so the knob moves 0.5; had it jumped to the finger it
        // would stand at 1.5.
        Assert.Equal(0.5f, (f.Knob.Transform.Position - f.Rest).X, 2);
    }

    /// <summary>
    /// A single flag locks the knob to that axis, while both flags together leave it as free as
    /// none.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 2f)]
    [InlineData(false, true, 2f, 0f)]
    [InlineData(true, true, 2f, 2f)]
    [InlineData(false, false, 2f, 2f)]
    public void An_axis_lock_keeps_the_knob_on_one_local_axis(bool vertical, bool horizontal, float x, float y)
    {
        using var f = new OnFootWorld();
        f.Stick.isVertical = vertical;
        f.Stick.isHorizontal = horizontal;
        f.Fingers((0, f.AtRest(0f, 0f), Began));
        // A drag of (2, 2) is 2.83 long, inside the radius of 3, so only the lock can change the
        // result.
        f.Fingers((0, f.AtRest(2f, 2f), Moved));

        var local = f.Knob.Transform.LocalPosition;
        Assert.Equal(x, local.X, 2);
        Assert.Equal(y, local.Y, 2);
    }

    [Fact]
    public void Only_the_finger_that_pressed_the_knob_moves_or_releases_it()
    {
        using var f = new OnFootWorld();
        // A finger that lands beside the knob takes nothing.
        f.Fingers((5, f.AtRest(-8f, 8f), Began));
        f.Fingers((5, f.AtRest(-6f, 8f), Moved));
        Assert.Equal(f.Rest, f.Knob.Transform.Position);

        // Finger 5 is still down when finger 1 presses, so the stick must pick its holder by where
        // the press landed, not by which finger came first.
        f.Fingers((1, f.AtRest(0f, 0f), Began), (5, f.AtRest(-6f, 8f), Moved));
        Assert.Equal(1, f.Stick.HeldBy);
        // Finger 5 moves by (-3, -3) in the same frame; were it mixed in, the knob would leave the
        // expected (0, 1).
        f.Fingers((1, f.AtRest(0f, 1f), Moved), (5, f.AtRest(-9f, 5f), Moved));
        Assert.Equal(1f, (f.Knob.Transform.Position - f.Rest).Y, 2);
        Assert.Equal(0f, (f.Knob.Transform.Position - f.Rest).X, 2);

        // The other finger lifting does not let go of the knob.
        f.Fingers((1, f.AtRest(0f, 1f), TouchPhase.Stationary), (5, f.AtRest(-9f, 5f), Ended));
        Assert.Equal(1f, (f.Knob.Transform.Position - f.Rest).Y, 2);
        f.Fingers((1, f.AtRest(0f, 1f), Ended));
        Assert.Equal(f.Rest, f.Knob.Transform.Position);
    }

    [Fact]
    public void A_cancelled_touch_leaves_the_knob_where_it_is_until_that_finger_ends()
    {
        using var f = new OnFootWorld();
        f.Fingers((2, f.AtRest(0f, 0f), Began));
        f.Fingers((2, f.AtRest(-2f, 0f), Moved));
        f.Fingers((2, f.AtRest(-2f, 0f), TouchPhase.Canceled));
        // No touches are present in these five frames, so a missing finger does not release the
        // knob either.
        f.World.Run(5);
        Assert.Equal(-2f, (f.Knob.Transform.Position - f.Rest).X, 2);

        f.Fingers((2, f.AtRest(-2f, 0f), Ended));
        Assert.Equal(f.Rest, f.Knob.Transform.Position);
    }

    [Fact]
    public void A_switched_off_stick_ignores_every_finger()
    {
        using var f = new OnFootWorld();
        f.Stick.joystickEnabled = false;
        f.Fingers((0, f.AtRest(0f, 0f), Began));
        f.Fingers((0, f.AtRest(2f, 0f), Moved));
        Assert.Equal(f.Rest, f.Knob.Transform.Position);
        // HeldBy is -1 while no finger holds the knob.
        Assert.Equal(-1, f.Stick.HeldBy);

        // Held when it is switched off: it stays held where it was, and moves on once back on.
        f.Stick.joystickEnabled = true;
        f.Fingers((0, f.AtRest(0f, 0f), Began));
        f.Fingers((0, f.AtRest(1f, 0f), Moved));
        f.Stick.joystickEnabled = false;
        // Both the further drag and the lift come while the stick is off, so neither is acted on
        // and the knob stays at 1.
        f.Fingers((0, f.AtRest(2f, 0f), Moved));
        f.Fingers((0, f.AtRest(2f, 0f), Ended));
        Assert.Equal(1f, (f.Knob.Transform.Position - f.Rest).X, 2);
    }

    [Fact]
    public void On_the_desktop_the_mouse_drags_it_from_any_press()
    {
        using var f = new OnFootWorld(platform: 0);
        // The press lands 10 units left of the knob, far outside its radius, and still takes hold;
        // only the movement from there counts, here 2 down.
        f.World.Hand.Mouse = f.AtRest(-10f, 5f);
        f.World.Hand.MouseButton = true;
        f.World.Run();
        f.World.Hand.Mouse = f.AtRest(-10f, 3f);
        f.World.Run();
        Assert.Equal(-2f, (f.Knob.Transform.Position - f.Rest).Y, 2);

        f.World.Hand.MouseButton = false;
        f.World.Run();
        Assert.Equal(f.Rest, f.Knob.Transform.Position);
    }
}
