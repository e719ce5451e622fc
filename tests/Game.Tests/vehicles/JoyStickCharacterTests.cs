/*
 * Checks how JoyStickCharacter turns stick deflection into walking speed, heading, animation clip
 * and fall speed, and what its obstacle ray reacts to. Tests build an OnFootWorld with the thief,
 * place the knob through Deflect instead of sending touches, advance frames with World.Run and
 * read the outcome from the walker, the model and the transform. Deflect scales its arguments so
 * that 1.5 puts the knob at the stick's radius. A deflection stays in force until the next one, so
 * expected values depend on how many frames run in between.
 */
using System.Numerics;

namespace CargoTown.Game.Tests.Vehicles;

/// <summary>The thief of the prefab walking by the stick of the prefab, on a flat road.</summary>
public sealed class JoyStickCharacterTests
{
    private const float Frame = VehicleWorld.Frame;

    /// <summary>
    /// Drops the height, so falling or settling does not count as walking.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Theory]
    [InlineData(0f, -1.5f, -7.5f)]
    [InlineData(0f, 1.5f, 7.5f)]
    [InlineData(0f, 0.6f, 3f)]
    [InlineData(-0.9f, 0.3f, 4.5f)]
    public void The_walk_speed_is_the_larger_deflection_times_the_speed_and_backwards_when_pulled_back(float x, float y, float along)
    {
        using var f = new OnFootWorld(withThief: true);
        f.World.Run(10); // settle on the road
        f.Deflect(x, y);
        var before = f.Thief!.Transform.Position;
        var forward = f.Thief.Transform.Forward;
        f.World.Run();

        // The larger deflection is multiplied by 5: (-0.9, 0.3) gives 0.9 * 5 = 4.5, and the sign
        // of y alone decides forwards or backwards.
        Assert.Equal(MathF.Abs(along), f.Walker!.FinalSpeed, 3);
        var step = Flat(f.Thief.Transform.Position - before);
        Assert.Equal(along * Frame, Vector3.Dot(step, forward), 3);
    }

    [Fact]
    public void Held_straight_back_it_walks_backwards_without_turning()
    {
        using var f = new OnFootWorld(withThief: true, heading: 30f);
        f.World.Run(10);
        f.Deflect(0f, -1.5f);
        var start = f.Thief!.Transform.Position;
        var heading = f.Thief.Transform.EulerAngles.Y;
        f.World.Run(60);

        Assert.Equal(heading, f.Thief.Transform.EulerAngles.Y, 3);
        var moved = Flat(f.Thief.Transform.Position - start);
        // Sixty frames at 7.5 units a second make one second of walking.
        Assert.Equal(7.5f, moved.Length(), 1);
        Assert.True(Vector3.Dot(moved, f.Thief.Transform.Forward) < 0f);
    }

    [Fact]
    public void A_sideways_deflection_turns_it_by_that_many_degrees_each_frame_and_leaves_the_animation_alone()
    {
        using var f = new OnFootWorld(withThief: true);
        f.Deflect(0f, 1f);
        f.World.Run(5);
        Assert.True(f.Model!.IsPlaying("Run"));

        f.Deflect(1.5f, 0.1f);
        var heading = f.Thief!.Transform.EulerAngles.Y;
        f.World.Run(10);
        // The sideways 1.5 is applied as degrees per frame, so ten frames turn it 15. The forward
        // 0.1 is too small to change the clip, yet the speed still follows the larger deflection.
        Assert.Equal(heading + 15f, f.Thief.Transform.EulerAngles.Y, 2);
        Assert.Equal(7.5f, f.Walker!.FinalSpeed, 3);
        Assert.True(f.Model.IsPlaying("Run"));

        // From standing the same small push leaves it standing.
        f.Deflect(0f, 0f);
        f.World.Run(30);
        Assert.True(f.Model.IsPlaying("Standby"));
        f.Deflect(-1.5f, 0.19f);
        f.World.Run(10);
        Assert.True(f.Model.IsPlaying("Standby"));
        // Turning works while standing too: ten frames of -1.5 degrees undo the earlier 15 and
        // bring back the first heading.
        Assert.Equal(heading, f.Thief.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0.2f, "Run")]
    [InlineData(-0.2f, "Run")]
    [InlineData(-1.5f, "Run")]
    [InlineData(0f, "Standby")]
    public void It_runs_from_a_fifth_forward_or_back_and_stands_once_the_stick_is_let_go(float y, string clip)
    {
        using var f = new OnFootWorld(withThief: true);
        // Starts from the opposite state, running before a release and standing before a push, so
        // the expected clip has to be reached by a change.
        f.Deflect(0f, y == 0f ? 1f : 0f);
        f.World.Run(5);
        f.Deflect(0f, y);
        f.World.Run(2);
        Assert.True(f.Model!.IsPlaying(clip), $"expected {clip}");
        // Walking backwards plays the run clip at normal speed, not reversed.
        Assert.Equal(1f, f.Model["Run"]!.speed);
    }

    [Fact]
    public void Its_own_fall_speed_grows_by_thirteen_a_second_and_a_jump_sets_it_only_while_the_stick_is_on()
    {
        using var f = new OnFootWorld(withThief: true);
        var fall = f.Walker!.MoveDirection.Y;
        f.World.Run(30);
        // Thirty frames are half a second, so the value drops by 6.5 even though the thief is
        // standing on the road.
        Assert.Equal(fall - 13f * 0.5f, f.Walker.MoveDirection.Y, 3);

        f.Stick.joystickEnabled = false;
        f.Walker.JumbButtonOnClick(null);
        Assert.True(f.Walker.MoveDirection.Y < 0f);

        f.Stick.joystickEnabled = true;
        f.Walker.JumbButtonOnClick(null);
        Assert.Equal(f.Walker.jumpSpeed, f.Walker.MoveDirection.Y);
        // While it rises it does not start running.
        f.Deflect(0f, 0f);
        f.World.Run(30);
        f.Deflect(0f, 1.5f);
        f.Walker.JumbButtonOnClick(null);
        f.World.Run();
        Assert.True(f.Model!.IsPlaying("Standby"));
    }

    [Theory]
    [InlineData("trafficCars", false)]
    [InlineData("Hardle", false)]
    [InlineData("Untagged", true)]
    public void Traffic_on_the_obstacle_ray_keeps_the_run_from_fading_in_but_not_the_walk(string tag, bool runs)
    {
        using var f = new OnFootWorld(withThief: true);
        f.World.Run(5);
        // The ray starts 5 to the world's left of the character and 2 up, and looks 6 ahead.
        var p = f.Thief!.Transform.Position;
        f.World.Box("Car", tag, p + new Vector3(-5f, 2f, 5f), new Vector3(1.8f, 1.5f, 1f));
        // Asked before the stick moves, so the ray's answer is tested apart from its effect on the
        // clip.
        Assert.Equal(!runs, f.Walker!.CheckRaycasting());

        f.Deflect(0f, 1.5f);
        f.World.Run(10);
        Assert.Equal(runs, f.Model!.IsPlaying("Run"));
        // Ten frames at 7.5 units a second cover about 1.25 units, so the walk goes on even where
        // the run clip is held back.
        Assert.True(f.Thief.Transform.Position.Z - p.Z > 1f);
    }

    [Fact]
    public void Something_beyond_six_units_along_the_ray_is_no_obstacle()
    {
        using var f = new OnFootWorld(withThief: true);
        f.World.Run(5);
        var p = f.Thief!.Transform.Position;
        // Even a whole unit nearer than its centre at 7.5, the box would still lie beyond the
        // ray's reach of 6.
        f.World.Box("Car", "trafficCars", p + new Vector3(-5f, 2f, 7.5f), new Vector3(1.8f, 1.5f, 1f));
        Assert.False(f.Walker!.CheckRaycasting());
    }
}
