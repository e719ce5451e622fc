/*
 * Checks that CrossFade blends from the playing clip's pose to another clip's over a given time.
 * Setup gives one object two looping clips with constant poses, Run and Standby, and leaves both
 * stopped. Tests play Run, fade to a clip and read position, yaw and IsFading either straight
 * after the call or after some frames of 1/60 second. A fade to the same clip, to a missing one or
 * of zero length must not start a blend.
 */
using CargoTown.Engine.Rendering;
using Anim = CargoTown.Engine.Rendering.Animation;

namespace CargoTown.Engine.Tests.Animation;

/// <summary>Moving from one clip to another over a fade instead of jumping to the new pose.</summary>
public class CrossFadeTests
{
    /// <summary>
    /// The curves are constant, so any value between the two poses can only come from blending, not
    /// from clip time.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float yaw)
    {
        var clip = new AnimationClip(name, 1f, AnimationClip.WrapMode.Loop);
        clip.AddCurve("", "localPosition.x", AnimationCurve.Constant(x));
        clip.AddCurve("", "localEulerAngles.y", AnimationCurve.Constant(yaw));
        return clip;
    }

    private static (AnimationWorld World, Anim Animation) Setup()
    {
        var world = new AnimationWorld();
        var go = world.Create("Walker");
        var animation = AnimationWorld.Add<Anim>(go, a =>
        {
            // Yaws of 350 and 10 lie 20 degrees apart through 0, while a plain average of the
            // numbers would give 180. That makes a blend the wrong way round easy to see.
            a.clips.Add(Hold("Run", 10f, 350f));
            a.clips.Add(Hold("Standby", 0f, 10f));
            a.playAutomatically = false;
        });
        return (world, animation);
    }

    [Fact]
    public void The_new_pose_takes_over_from_the_old_one_over_the_fade_and_then_holds()
    {
        var (world, animation) = Setup();
        using var _w = world;
        animation.Play("Run");
        world.Run(3);
        Assert.Equal(10f, animation.Transform.LocalPosition.X, 4);

        Assert.True(animation.CrossFade("Standby", 0.5f));
        // No jump on the frame of the call.
        Assert.Equal(10f, animation.Transform.LocalPosition.X, 4);
        Assert.True(animation.IsPlaying("Standby"));
        Assert.True(animation.IsFading);

        world.Run(15); // a quarter of a second: half-way
        // Half-way between 10 and 0 is 5; the range leaves room for a frame of offset or a blend
        // that is not quite linear.
        Assert.InRange(animation.Transform.LocalPosition.X, 4.5f, 5.5f);
        // Angles blend the short way round, through 0, not back across 180.
        var yaw = animation.Transform.LocalEulerAngles.Y;
        Assert.True(yaw < 5f || yaw > 355f, $"yaw {yaw}");

        // 15 + 20 frames are about 0.58 seconds, beyond the 0.5-second fade, so only the Standby
        // pose may remain.
        world.Run(20);
        Assert.False(animation.IsFading);
        Assert.Equal(0f, animation.Transform.LocalPosition.X, 4);
        Assert.Equal(10f, animation.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Fading_to_the_clip_already_playing_leaves_it_running_from_where_it_is()
    {
        var (world, animation) = Setup();
        using var _w = world;
        animation.Play("Run");
        world.Run(20);
        var time = animation["Run"]!.time;
        Assert.True(time > 0.2f);

        // 20 frames put the clock near 0.33, so a restart would show as a time near zero. No frame
        // runs between the two readings, so they must match.
        animation.CrossFade("Run");
        Assert.False(animation.IsFading);
        Assert.Equal(time, animation["Run"]!.time, 5);
    }

    [Fact]
    public void A_fade_of_no_length_or_to_a_missing_clip_behaves_like_play()
    {
        var (world, animation) = Setup();
        using var _w = world;
        animation.Play("Run");
        world.Run(2);
        // A missing clip returns false and leaves Run playing rather than stopping it.
        Assert.False(animation.CrossFade("Jump"));
        Assert.True(animation.IsPlaying("Run"));

        Assert.True(animation.CrossFade("Standby", 0f));
        Assert.False(animation.IsFading);
        // Read without running a frame: a zero-length fade must apply the new pose during the
        // call.
        Assert.Equal(0f, animation.Transform.LocalPosition.X, 4);
    }
}
