/*
 * Exercises the clip-playing Animation component: posing through curves, wrap modes, culling,
 * speed, events and automatic play. Most tests build a clip, put it on an object in an
 * AnimationWorld, start it and run a number of frames, then compare the pose or the EventLog with
 * clip time worked out by hand. A default frame lasts 1/60 second, so 30 frames are half a second.
 * Clips, events and speeds are set before play starts, because the expected times count from
 * there.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using Anim = CargoTown.Engine.Rendering.Animation;

namespace CargoTown.Engine.Tests.Animation;

public class AnimationTests
{
    private const float Frame = AnimationWorld.Frame;

    /// <summary>
    /// Moves x from 0 to 1 in one second, so the position reads directly as clip time: 0.5 means
    /// half a second in. An empty path targets the object that carries the component; other paths
    /// name children below it.
    /// </summary>
    private static AnimationClip Slide(string name = "slide", AnimationClip.WrapMode mode = AnimationClip.WrapMode.Once, string path = "")
    {
        var clip = new AnimationClip(name, 1f, mode);
        clip.AddCurve(path, "localPosition.x", AnimationCurve.Linear(0, 0, 1, 1));
        return clip;
    }

    /// <summary>
    /// Automatic play is switched off so that a test can still set speed, culling or callbacks
    /// before it calls Play. The log sits on the same object because clip events are delivered
    /// there.
    /// </summary>
    private static (AnimationWorld World, Anim Animation, EventLog Log) Setup(params AnimationClip[] clips)
    {
        var world = new AnimationWorld();
        var go = world.Create("Thing");
        var log = go.AddComponent<EventLog>();
        var animation = AnimationWorld.Add<Anim>(go, a =>
        {
            a.clips.AddRange(clips);
            a.playAutomatically = false;
        });
        return (world, animation, log);
    }

    [Fact]
    public void A_clip_moves_the_object_over_its_length_then_stops_on_its_last_pose()
    {
        var (world, animation, _) = Setup(Slide());
        // A deconstructed tuple element cannot be declared with using, so this second variable
        // exists to dispose the world when the test ends.
        using var _w = world;
        Assert.True(animation.Play("slide"));

        world.Run(30);
        Assert.Equal(0.5f, animation.Transform.LocalPosition.X, 3);
        Assert.True(animation.isPlaying);
        Assert.True(animation.IsPlaying("slide"));

        // 30 + 40 frames come to about 1.17 seconds, past the one-second end, so x must stay
        // clamped at 1 rather than overshoot.
        world.Run(40);
        Assert.Equal(1f, animation.Transform.LocalPosition.X, 5);
        Assert.False(animation.isPlaying);
    }

    /// <summary>
    /// The clock reaches 12/60 = 0.2, then 36/60 = 0.6 while culled. The held position is compared
    /// without tolerance, since a culled clip must not write the pose at all. The first visible
    /// frame then lands on 0.6 + 1/60 instead of resuming from 0.2.
    /// </summary>
    [Fact]
    public void A_culled_clip_keeps_time_without_posing_and_poses_where_it_got_to_once_seen_again()
    {
        var (world, animation, _) = Setup(Slide(mode: AnimationClip.WrapMode.Loop));
        using var _w = world;
        animation.Play("slide");
        world.Run(12);
        var held = animation.Transform.LocalPosition.X;
        Assert.Equal(0.2f, held, 3);

        animation.Culled = true;
        world.Run(24);
        Assert.Equal(held, animation.Transform.LocalPosition.X);
        Assert.True(animation.IsPlaying("slide"));
        Assert.Equal(0.6f, animation["slide"]!.time, 3);

        animation.Culled = false;
        world.Run(1);
        Assert.Equal(0.6f + Frame, animation.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// 90 frames are 1.5 seconds of a one-second clip. Loop gives 1.5 - 1 = 0.5 and PingPong gives
    /// 2 - 1.5 = 0.5, so that row cannot tell them apart; 108 frames can, as 1.8 seconds gives 0.2
    /// on the way back where Loop would give 0.8. ClampForever and Once share the final pose and
    /// differ only in whether the clip still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(AnimationClip.WrapMode.ClampForever, 90, 1f, true)]
    [InlineData(AnimationClip.WrapMode.Loop, 90, 0.5f, true)]
    [InlineData(AnimationClip.WrapMode.PingPong, 90, 0.5f, true)]
    [InlineData(AnimationClip.WrapMode.PingPong, 108, 0.2f, true)]
    [InlineData(AnimationClip.WrapMode.Once, 90, 1f, false)]
    public void The_wrap_mode_decides_what_follows_the_end(AnimationClip.WrapMode mode, int frames, float x, bool playing)
    {
        var (world, animation, _) = Setup(Slide(mode: mode));
        using var _w = world;
        animation.Play("slide");

        world.Run(frames);

        Assert.Equal(x, animation.Transform.LocalPosition.X, 3);
        Assert.Equal(playing, animation.isPlaying);
    }

    [Fact]
    public void The_speed_of_a_clip_scales_its_clock()
    {
        var (world, animation, _) = Setup(Slide());
        using var _w = world;
        // Set before Play, so starting the clip must not reset it. 15 frames are 0.25 seconds,
        // doubled to 0.5 of clip time.
        animation["slide"]!.speed = 2f;
        animation.Play("slide");

        world.Run(15);

        Assert.Equal(0.5f, animation.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, animation["slide"]!.normalizedTime, 3);
    }

    [Fact]
    public void Curves_drive_children_angles_scale_activity_and_sprite_alpha()
    {
        using var world = new AnimationWorld();
        var root = world.Create("Box");
        var lid = world.Create("Lid", root);
        // The clip drives only z on the lid, so this y angle must survive; it is checked again at
        // the end.
        lid.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var knob = world.Create("Knob", lid);
        var light = world.Create("Light", root);
        // The light starts inactive, so the curve has to find and switch on a child that is not
        // active.
        light.SetActive(false);
        var icon = world.Create("Icon", root);
        var sprite = icon.AddComponent<SpriteRenderer>();
        var clip = new AnimationClip("open", 1f);
        clip.AddCurve("Lid", "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, 90));
        clip.AddCurve("Lid/Knob", "localScale.x", AnimationCurve.Linear(0, 1, 1, 2));
        // The m_LocalScale spelling must resolve to the same property as localScale. Driving y
        // here and x above also shows that two curves can share one transform.
        clip.AddCurve("Lid/Knob", "m_LocalScale.y", AnimationCurve.Linear(0, 1, 1, 3));
        // The keys stay at 0 until 0.49 and reach 1 at 0.5, so the light is off after 15 frames
        // (0.25 s) and on after 30 (0.5 s).
        clip.AddCurve("Light", "active", new AnimationCurve(false, new(0, 0), new(0.49f, 0), new(0.5f, 1)));
        clip.AddCurve("Icon", "color.a", AnimationCurve.Linear(0, 1, 1, 0));
        // No Play call follows: Add activates the object after the fields are filled, and that
        // starts the default clip.
        var animation = AnimationWorld.Add<Anim>(root, a => { a.clips.Add(clip); a.clip = "open"; });

        world.Run(15);
        Assert.False(light.ActiveSelf);
        world.Run(15);

        var angles = lid.Transform.LocalEulerAngles;
        Assert.Equal(45f, angles.Z, 1);
        Assert.Equal(30f, angles.Y, 1);
        Assert.Equal(1.5f, knob.Transform.LocalScale.X, 3);
        Assert.Equal(2f, knob.Transform.LocalScale.Y, 3);
        // No curve touches z, so it is compared exactly, like the sprite's red channel below.
        Assert.Equal(1f, knob.Transform.LocalScale.Z);
        Assert.True(light.ActiveSelf);
        Assert.Equal(0.5f, sprite.color.A, 3);
        Assert.Equal(1f, sprite.color.R);
        Assert.True(animation.isPlaying);
    }

    [Fact]
    public void A_wheel_turned_on_one_angle_rolls_through_the_whole_turn_and_keeps_its_other_angles()
    {
        // A wheel's clip drives x alone, 0 to 360 degrees a second. Past 90 degrees the same
        // orientation reads back as (180 − x, y + 180, z + 180); the clip must still turn the wheel
        // on, not bounce it back, keep the steer angle it stands at, and take a steer set between frames.
        using var world = new AnimationWorld();
        var car = world.Create("Car");
        var wheel = world.Create("Wheel", car);
        wheel.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        var clip = new AnimationClip("roll", 1f, AnimationClip.WrapMode.Loop);
        clip.AddCurve("Wheel", "localEulerAngles.x", AnimationCurve.Linear(0, 0, 1, 360));
        AnimationWorld.Add<Anim>(car, a => { a.clips.Add(clip); a.clip = "roll"; });

        var steer = 20f;
        // At 6 degrees a frame, 90 frames make one and a half turns, which covers the flipped
        // Euler readings past 90 degrees and the loop seam at frame 60.
        for (var frame = 1; frame <= 90; frame++)
        {
            if (frame == 60)
            {
                steer = -15f;
                var x = wheel.Transform.LocalEulerAngles;
                // After 59 frames the wheel stands at 354 degrees, the same as -6, where the x
                // reading is not in the flipped form and can be reused alone. Steer is multiplied
                // on the left so that the roll stays about the wheel's own axle.
                wheel.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0f, steer, 0f)) * MathUtil.FromEuler(new Vector3(x.X, 0f, 0f));
            }
            world.Run(1);
            var expected = MathUtil.FromEuler(new Vector3(360f * frame * Frame % 360f, steer, 0f));
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // above 0.9999 allows about 1.6 degrees of error, well under the 6 degrees of one
            // frame, so a wheel lagging by a frame fails.
            var dot = MathF.Abs(Quaternion.Dot(expected, wheel.Transform.LocalRotation));
            Assert.True(dot > 0.9999f, $"frame {frame}: the wheel is {MathUtil.ToEuler(wheel.Transform.LocalRotation)}, not at {360f * frame * Frame % 360f} degrees with a steer of {steer}");
        }
    }

    [Fact]
    public void A_curve_whose_target_is_missing_is_skipped_and_the_rest_still_play()
    {
        using var world = new AnimationWorld();
        var root = world.Create("Root");
        var clip = Slide();
        // The four extra curves fail in different ways: no such child, no such component of a
        // vector, an unknown property, and a colour on an object without a sprite. None may throw
        // or stop the valid x curve.
        clip.AddCurve("Nobody", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 1));
        clip.AddCurve("", "localPosition.w", AnimationCurve.Linear(0, 0, 1, 1));
        clip.AddCurve("", "weight", AnimationCurve.Linear(0, 0, 1, 1));
        clip.AddCurve("", "color.a", AnimationCurve.Linear(0, 0, 1, 1));
        AnimationWorld.Add<Anim>(root, a => a.clips.Add(clip));

        world.Run(30);

        Assert.Equal(0.5f, root.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Events are added out of order to show that firing follows time, not insertion. At 60 frames
    /// a second, 0.25, 0.5 and 1 fall on frames 15, 30 and 60. The event at time 0 fires on the
    /// first frame run, not inside Play. Running 120 frames shows that nothing repeats after the
    /// end.
    /// </summary>
    [Fact]
    public void Events_fire_once_each_in_time_order()
    {
        var clip = Slide();
        clip.AddEvent(1f, "Mark", "end");
        clip.AddEvent(0.25f, "Mark", "quarter");
        clip.AddEvent(0f, "Mark", "start");
        clip.AddEvent(0.5f, "Ping");
        var (world, animation, log) = Setup(clip);
        using var _w = world;
        animation.Play("slide");

        world.Run(120);

        Assert.Equal(new[] { "start", "quarter", "ping", "end" }, log.Calls);
        Assert.Equal(new[] { 1, 15, 30, 60 }, log.Frames);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_skips_over_in_order()
    {
        var clip = Slide();
        // Added from 0.2 down to 0.05, so the ascending order in the log cannot come from
        // insertion order. One 0.25-second frame covers all four.
        for (var i = 4; i >= 1; i--) clip.AddEvent(i * 0.05f, "Mark", i.ToString());
        var (world, animation, log) = Setup(clip);
        using var _w = world;
        animation.Play("slide");

        world.Run(1, 0.25f);

        Assert.Equal(new[] { "1", "2", "3", "4" }, log.Calls);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_pass_even_when_frames_skip_passes()
    {
        var clip = new AnimationClip("spin", 0.2f, AnimationClip.WrapMode.Loop);
        clip.AddEvent(0f, "Mark", "top");
        clip.AddEvent(0.1f, "Mark", "half");
        var (world, animation, log) = Setup(clip);
        using var _w = world;
        animation.Play("spin");

        // The first frame alone spans 0 to 0.24 and must fire top, half and the next pass's top.
        // The fifth pass reaches its half mark at 0.9, just inside 0.96, which makes ten calls.
        world.Run(4, 0.24f);

        // 0.96 s: passes start at 0, 0.2, 0.4, 0.6 and 0.8; a frame holds more than one pass.
        Assert.Equal(new[] { "top", "half", "top", "half", "top", "half", "top", "half", "top", "half" }, log.Calls);
    }

    [Fact]
    public void A_ping_pong_clip_meets_its_events_backwards_on_the_way_back()
    {
        var clip = new AnimationClip("swing", 1f, AnimationClip.WrapMode.PingPong);
        clip.AddEvent(0.25f, "Mark", "a");
        clip.AddEvent(0.75f, "Mark", "b");
        var (world, animation, log) = Setup(clip);
        using var _w = world;
        animation.Play("swing");

        // 150 frames are 2.5 seconds. The forward leg meets a at 0.25 and b at 0.75, the way back
        // meets b at 1.25 and a at 1.75, and the next forward leg meets a at 2.25.
        world.Run(150);

        Assert.Equal(new[] { "a", "b", "b", "a", "a" }, log.Calls);
    }

    [Fact]
    public void An_event_that_stops_the_clip_ends_that_frame_s_events()
    {
        var clip = Slide();
        clip.AddEvent(0.05f, "Mark", "stop");
        clip.AddEvent(0.1f, "Mark", "after");
        var (world, animation, log) = Setup(clip);
        using var _w = world;
        // Stop is called from inside event delivery. Both events fall in the same 0.25-second
        // frame, so the second must be dropped even though its time was already passed.
        log.OnCall = what => { if (what == "stop") animation.Stop(); };
        animation.Play("slide");

        world.Run(1, 0.25f);
        world.Run(30);

        Assert.Equal(new[] { "stop" }, log.Calls);
        Assert.False(animation.isPlaying);
    }

    [Fact]
    public void Playing_again_starts_over_and_fires_the_events_again()
    {
        var clip = Slide();
        clip.AddEvent(0.5f, "Ping");
        var (world, animation, log) = Setup(clip);
        using var _w = world;
        animation.Play("slide");
        world.Run(40);

        // The clip is at 40/60 = 0.67, past its event but not finished. Without a restart the next
        // 40 frames would only run it to its end and the count would stay at 1.
        animation.Play("slide");
        world.Run(40);

        Assert.Equal(2, log.Calls.Count);
    }

    /// <summary>
    /// An empty default name falls back to the first clip in the list. The state is read without
    /// running a frame, so activation itself must start the clip.
    /// </summary>
    [Theory]
    [InlineData(true, "", "first")]
    [InlineData(true, "second", "second")]
    [InlineData(false, "second", null)]
    public void Play_automatically_starts_the_default_clip_when_enabled(bool automatic, string defaultClip, string? expected)
    {
        using var world = new AnimationWorld();
        var go = world.Create("Thing");
        var animation = AnimationWorld.Add<Anim>(go, a =>
        {
            a.clips.Add(Slide("first"));
            a.clips.Add(Slide("second"));
            a.clip = defaultClip;
            a.playAutomatically = automatic;
        });

        Assert.Equal(expected is not null, animation.isPlaying);
        if (expected is not null) Assert.True(animation.IsPlaying(expected));
        Assert.Equal(2, animation.GetClipCount());
    }

    [Fact]
    public void Disabling_stops_and_enabling_plays_automatically_again()
    {
        using var world = new AnimationWorld();
        var go = world.Create("Thing");
        var animation = AnimationWorld.Add<Anim>(go, a => a.clips.Add(Slide()));
        world.Run(30);

        go.SetActive(false);
        Assert.False(animation.isPlaying);
        go.SetActive(true);
        // Six frames give 0.1 only if enabling starts from zero; resuming from the earlier half
        // second would give 0.6.
        world.Run(6);

        Assert.True(animation.isPlaying);
        Assert.Equal(0.1f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Unknown_clips_are_refused_without_an_exception()
    {
        var (world, animation, _) = Setup(Slide());
        using var _w = world;

        Assert.False(animation.Play("nope"));
        Assert.Null(animation["nope"]);
        Assert.False(animation.isPlaying);

        // With no clips at all, Play without a name has nothing to fall back on and must return
        // false.
        var empty = AnimationWorld.Add<Anim>(world.Create("Empty"), a => { });
        Assert.False(empty.Play());
    }

    [Fact]
    public void Clips_follow_the_scaled_clock()
    {
        var (world, animation, _) = Setup(Slide());
        using var _w = world;
        world.Runtime.Time.TimeScale = 0.5f;
        animation.Play("slide");

        // 60 frames at half time scale advance the clip by 0.5 seconds, not 1.
        world.Run(60);

        Assert.Equal(0.5f, animation.Transform.LocalPosition.X, 3);
    }
}
