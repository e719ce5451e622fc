/*
 * Exercises the Animator state machine: which state it is in, what moves it on, and how the
 * state's clip poses the object. Setup builds a truck with an Idle and a Jump state, and a test
 * adds transitions, events or speed through its callback before the object is activated. Tests
 * then set parameters, run frames of 1/60 second and read the state name or x. The two clips use
 * separate x ranges, so the position alone tells which one is posing.
 */
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// x rises by 1 over the clip's length from the given start, so its offset from that start is
    /// the normalized time, whatever the length.
    /// </summary>
    private static AnimationClip Clip(string name, float length, AnimationClip.WrapMode mode, float x)
    {
        var clip = new AnimationClip(name, length, mode);
        clip.AddCurve("", "localPosition.x", AnimationCurve.Linear(0, x, length, x + 1));
        return clip;
    }

    /// <summary>
    /// An empty parameter name adds no condition at all; otherwise the transition carries exactly
    /// one.
    /// </summary>
    private static Animator.Transition To(string state, string parameter = "", Animator.ConditionMode mode = Animator.ConditionMode.If, float threshold = 0f)
    {
        var t = new Animator.Transition { to = state };
        if (parameter != "") t.conditions.Add(new Animator.Condition { parameter = parameter, mode = mode, threshold = threshold });
        return t;
    }

    /// <summary>Idle (looping, x in 0..1) and Jump (once, x in 10..11), as a scene file would set them.</summary>
    private static (AnimationWorld World, Animator Animator, EventLog Log) Setup(Action<Animator>? more = null)
    {
        var world = new AnimationWorld();
        var go = world.Create("Truck");
        var log = go.AddComponent<EventLog>();
        var animator = AnimationWorld.Add<Animator>(go, a =>
        {
            a.clips.Add(Clip("idle", 1f, AnimationClip.WrapMode.Loop, 0f));
            a.clips.Add(Clip("jump", 0.5f, AnimationClip.WrapMode.Once, 10f));
            a.states.Add(new Animator.State { name = "Idle", clip = "idle" });
            a.states.Add(new Animator.State { name = "Jump", clip = "jump" });
            a.defaultState = "Idle";
            // Runs last, so callbacks can index what was just added: states[0] is Idle, states[1]
            // and clips[1] are the jump. It still comes before activation, so a changed
            // defaultState applies from the start.
            more?.Invoke(a);
        });
        return (world, animator, log);
    }

    [Fact]
    public void It_starts_in_the_default_state_and_plays_its_clip()
    {
        var (world, animator, _) = Setup();
        using var _w = world;

        world.Run(30);

        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Both states leave on the same trigger. If it were not used up by the first move, the machine
    /// would bounce back to Idle on a later frame.
    /// </summary>
    [Fact]
    public void A_trigger_moves_the_machine_once_and_is_used_up()
    {
        var (world, animator, _) = Setup(a =>
        {
            a.states[0].transitions.Add(To("Jump", "Go"));
            a.states[1].transitions.Add(To("Idle", "Go"));
        });
        using var _w = world;
        world.Run(5);

        animator.SetTrigger("Go");
        world.Run(1);
        Assert.True(animator.IsInState("Jump"));
        // Jump is posed at its very start on the frame of the move, so no Idle pose is left over.
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 3);

        world.Run(10);
        Assert.True(animator.IsInState("Jump"));
        Assert.False(animator.GetBool("Go"));
    }

    /// <summary>
    /// The kind picks the setter, and a bool is passed as zero or non-zero. The 0.5 against 0.5 row
    /// pins Greater as strict.
    /// </summary>
    [Theory]
    [InlineData(Animator.ConditionMode.If, "bool", 1f, 0f, true)]
    [InlineData(Animator.ConditionMode.If, "bool", 0f, 0f, false)]
    [InlineData(Animator.ConditionMode.IfNot, "bool", 0f, 0f, true)]
    [InlineData(Animator.ConditionMode.Greater, "float", 0.6f, 0.5f, true)]
    [InlineData(Animator.ConditionMode.Greater, "float", 0.5f, 0.5f, false)]
    [InlineData(Animator.ConditionMode.Less, "float", -2f, 0f, true)]
    [InlineData(Animator.ConditionMode.Equals, "int", 3f, 3f, true)]
    [InlineData(Animator.ConditionMode.Equals, "int", 2f, 3f, false)]
    [InlineData(Animator.ConditionMode.NotEqual, "int", 2f, 3f, true)]
    public void Conditions_compare_parameters(Animator.ConditionMode mode, string kind, float value, float threshold, bool moves)
    {
        var (world, animator, _) = Setup(a => a.states[0].transitions.Add(To("Jump", "P", mode, threshold)));
        using var _w = world;
        switch (kind)
        {
            case "bool": animator.SetBool("P", value != 0f); break;
            case "int": animator.SetInteger("P", (int)value); break;
            default: animator.SetFloat("P", value); break;
        }

        world.Run(2);

        Assert.Equal(moves, animator.IsInState("Jump"));
    }

    /// <summary>
    /// Jump lasts 0.5 seconds, or 30 frames. After 28 it is at about 0.93 of its length and must
    /// stay; after 32 it has passed 1 and leaves. The transition has no conditions, so the exit
    /// time alone decides.
    /// </summary>
    [Fact]
    public void An_exit_time_waits_for_the_clip_to_play_through()
    {
        var (world, animator, _) = Setup(a =>
        {
            a.defaultState = "Jump";
            a.states[1].transitions.Add(new Animator.Transition { to = "Idle", hasExitTime = true, exitTime = 1f });
        });
        using var _w = world;

        world.Run(28);
        Assert.True(animator.IsInState("Jump"));
        world.Run(4);

        Assert.True(animator.IsInState("Idle"));
    }

    /// <summary>
    /// The any-state transition also applies while already in Jump. A restart would throw x back to
    /// about 10, so a larger x after the second trigger shows that the clip ran on.
    /// </summary>
    [Fact]
    public void A_transition_from_any_state_does_not_restart_the_state_it_leads_to()
    {
        var (world, animator, _) = Setup(a => a.anyStateTransitions.Add(To("Jump", "Hit")));
        using var _w = world;
        animator.SetTrigger("Hit");
        world.Run(10);
        var x = animator.Transform.LocalPosition.X;

        animator.SetTrigger("Hit");
        world.Run(1);

        Assert.True(animator.IsInState("Jump"));
        Assert.True(animator.Transform.LocalPosition.X > x);
    }

    [Fact]
    public void Speed_scales_every_state()
    {
        var (world, animator, _) = Setup(a => a.speed = 2f);
        using var _w = world;

        // 15 frames are 0.25 seconds; doubled, that is half of the one-second idle clip, seen both
        // in the pose and in the normalized time.
        world.Run(15);

        Assert.Equal(0.5f, animator.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, animator.CurrentNormalizedTime, 3);
    }

    [Fact]
    public void Clip_events_of_a_state_reach_the_object()
    {
        var (world, animator, log) = Setup(a => a.clips[1].AddEvent(0.25f, "Mark", "landed"));
        using var _w = world;

        Assert.True(animator.Play("Jump"));
        // 20 frames are about 0.33 seconds: past the event at 0.25 but short of the clip's end at
        // 0.5.
        world.Run(20);

        Assert.Equal(new[] { "landed" }, log.Calls);
        // An unknown state is refused with false and must leave the current state alone.
        Assert.False(animator.Play("Fly"));
        Assert.True(animator.IsInState("Jump"));
    }
}
