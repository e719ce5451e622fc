/*
 * Drives a TweenManager through simulated frames, 60 to the second, and checks the values it
 * writes to transforms and the callbacks it sends. Each test runs in a fresh TweenWorld, because
 * xUnit builds a new instance of the class for every test. The usual path is to create objects,
 * request tweens through the chained handle calls, run some frames, then compare positions,
 * recorded calls and the number of active tweens. Recorder objects note which callback methods
 * were called, and the two small components at the end request tweens from inside the frame loop
 * and from callbacks.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Tweening;

namespace CargoTown.Engine.Tests.Tweening;

public sealed class TweenManagerTests : IDisposable
{
    private readonly TweenWorld _w = new();

    private TweenManager Tweens => _w.Runtime.Tweens;

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Moves_act_on_one_world_axis_and_end_on_the_target()
    {
        var parent = _w.Create("Parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        var child = _w.Create("Child");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        // The child starts at (1.5, 3, 4.5) in the world. Reaching world Y 0.3 under a parent at Y
        // 2 takes a local Y of -1.7, while X and Z must stay as they are.
        child.Transform.LocalPosition = new Vector3(0.5f, 1f, 1.5f);

        Tweens.MoveY(child, 0.3f, 0.5f).SetEase(EaseType.OutBack);
        _w.RunSeconds(1f);

        // Under a parent the world value goes through the parent's matrix, so it is exact only to rounding.
        var world = child.Transform.Position;
        Assert.Equal(0.3f, world.Y, 5);
        Assert.Equal(1.5f, world.X, 5);
        Assert.Equal(4.5f, world.Z, 5);
        Assert.Equal(-1.7f, child.Transform.LocalPosition.Y, 5);
        Assert.False(Tweens.IsTweening(child));
    }

    [Fact]
    public void Scales_act_on_local_x_and_y_and_leave_z()
    {
        var parent = _w.Create("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var go = _w.Create("Button");
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalScale = new Vector3(1f, 1f, 3f);

        Tweens.ScaleTo(go, new Vector2(0.8f, 0.6f), 0.4f).SetEase(EaseType.OutElastic);
        _w.RunSeconds(0.5f);

        // The parent's scale of 2 plays no part, since the target is a local scale. The comparison
        // is exact, so the tween must end on the target itself and not on a rounded curve value.
        Assert.Equal(new Vector3(0.8f, 0.6f, 3f), go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 2.5f)]
    [InlineData(EaseType.Linear, 0.5f, 5f)]
    [InlineData(EaseType.OutQuad, 0.5f, 7.5f)]
    [InlineData(EaseType.InBack, 0.5f, -0.876975f)]
    public void Between_the_ends_the_value_follows_the_curve(EaseType ease, float at, float expected)
    {
        var go = _w.Create("Strip");
        // The object starts at 0, so the expected value is 10 times the curve: InBack at 0.5 is
        // -0.0876975, which gives -0.876975.
        Tweens.MoveX(go, 10f, 1f).SetEase(ease);

        _w.RunSeconds(at);

        Assert.Equal(expected, go.Transform.Position.X, 3);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_when_it_begins()
    {
        var go = _w.Create("Strip");
        Tweens.MoveX(go, 10f, 1f).SetDelay(1f);

        _w.RunSeconds(0.5f);
        Assert.Equal(0f, go.Transform.Position.X);
        // Moved by something else during the delay: the tween starts from there.
        go.Transform.Position = new Vector3(6f, 0f, 0f);
        _w.RunSeconds(0.5f);
        // The delay is just over, so the tween has taken 6 as its start and hardly moved.
        Assert.Equal(6f, go.Transform.Position.X, 3);

        _w.RunSeconds(0.5f);
        // Half way from 6 to 10. A start read at the request would have given 5.
        Assert.Equal(8f, go.Transform.Position.X, 2);
    }

    [Fact]
    public void Of_two_moves_requested_together_the_later_one_takes_over_when_it_begins()
    {
        // The level strip: in during the second second, out during the third.
        var (go, calls) = _w.CreateRecorder("Strip");
        go.Transform.Position = new Vector3(10f, 1f, 0f);
        Tweens.MoveX(go, 0f, 1f).SetDelay(1f).OnComplete("First");
        // This one begins at the moment the first one ends, at 2 s. The first must still finish
        // and call back, not count as replaced.
        Tweens.MoveX(go, -8f, 1f).SetDelay(2f).OnComplete("Second");

        _w.RunSeconds(0.5f);
        Assert.Equal(10f, go.Transform.Position.X);
        _w.RunSeconds(1f);
        Assert.Equal(5f, go.Transform.Position.X, 2);
        _w.RunSeconds(1f);
        // Half way from where the first one ended (0), not from where the pair was requested (10).
        Assert.Equal(-4f, go.Transform.Position.X, 2);
        _w.RunSeconds(1f);

        Assert.Equal(-8f, go.Transform.Position.X);
        Assert.Equal(1f, go.Transform.Position.Y);
        Assert.Equal(new[] { "First", "Second" }, calls.Calls.Select(c => c.Method));
    }

    [Fact]
    public void A_tween_that_is_replaced_never_calls_back()
    {
        var (go, calls) = _w.CreateRecorder("Dialog");
        Tweens.MoveY(go, 5f, 1f).OnComplete("First");
        _w.RunSeconds(0.5f);

        // Without a delay this begins at once and takes over the same axis from about 2.5, so the
        // first one's callback is dropped with it.
        Tweens.MoveY(go, -5f, 1f).OnComplete("Second");
        _w.RunSeconds(2f);

        Assert.Equal(-5f, go.Transform.Position.Y);
        Assert.Equal(new[] { "Second" }, calls.Calls.Select(c => c.Method));
    }

    [Fact]
    public void A_waiting_tween_does_not_disturb_the_running_one()
    {
        var (go, calls) = _w.CreateRecorder("Dialog");
        Tweens.MoveY(go, 5f, 1f).OnComplete("First");
        // Same object and axis as the first, but replacing happens when a tween begins, not when
        // it is requested. The first ends at 1 s, before this one starts at 2 s.
        Tweens.MoveY(go, -5f, 1f).SetDelay(2f).OnComplete("Second");

        _w.RunSeconds(1.5f);
        Assert.Equal(5f, go.Transform.Position.Y);
        Assert.Equal(new[] { "First" }, calls.Calls.Select(c => c.Method));
        _w.RunSeconds(2f);
        Assert.Equal(-5f, go.Transform.Position.Y);
    }

    [Fact]
    public void Tweens_of_different_kinds_run_side_by_side()
    {
        var (go, calls) = _w.CreateRecorder("Thing");
        Tweens.MoveX(go, 1f, 0.5f).OnComplete("Done");
        Tweens.MoveY(go, 2f, 0.5f).OnComplete("Done");
        Tweens.MoveZ(go, 3f, 0.5f).OnComplete("Done");
        Tweens.ScaleTo(go, new Vector2(4f, 5f), 0.5f).OnComplete("Done");

        _w.RunSeconds(0.6f);

        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
        // ScaleTo sets only X and Y, so Z keeps the 1 it had from the start.
        Assert.Equal(new Vector3(4f, 5f, 1f), go.Transform.LocalScale);
        Assert.Equal(4, calls.Calls.Count);
    }

    [Fact]
    public void A_new_tween_every_frame_replaces_the_last_and_still_moves()
    {
        // A strip out of bounds asks for a fresh 1 s tween in every frame step. Each one begins
        // from where the last one left the strip and advances by that frame, so the strip closes
        // in geometrically instead of freezing.
        var go = _w.Create("Strip");
        go.Transform.Position = new Vector3(20f, 0f, 0f);
        go.AddComponent<TweenEveryFrame>();

        _w.Run(30);

        // The share of the distance left after one frame. OutBack covers about 0.077 of the way in
        // the first 1/60 s, so 0.923 remains, and after 30 frames about 1.8 of the 20 units.
        var perFrame = 1f - Easing.Evaluate(EaseType.OutBack, TweenWorld.Frame);
        Assert.Equal(20f * MathF.Pow(perFrame, 30), go.Transform.Position.X, 2);
        // Thirty requests leave one tween: a replaced tween must give up its place, or they would
        // pile up frame by frame.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void The_callback_comes_once_in_the_frame_the_tween_ends_after_its_last_value()
    {
        var (go, calls) = _w.CreateRecorder("Dialog");
        // Reads the position at the moment of the callback, which shows whether the final value
        // was written before the call.
        calls.Probe = () => go.Transform.Position.Y;
        var frame = _w.Runtime.Time.FrameCount;
        Tweens.MoveY(go, -1f, 0.5f).SetEase(EaseType.OutBack).OnComplete("Done");

        _w.RunSeconds(2f);

        Assert.Single(calls.Calls);
        // Half a second is 30 frames, counted from the frame number read before the request.
        Assert.Equal(frame + 30, calls.Calls[0].Frame);
        Assert.Equal(new object?[] { -1f }, calls.Probed);
    }

    [Fact]
    public void The_callback_goes_to_the_object_it_names()
    {
        var (controller, calls) = _w.CreateRecorder("Hud Camera");
        var (board, boardCalls) = _w.CreateRecorder("Board");
        // With no second argument the callback goes to the tweened object, as in the tests above.
        // Here it is sent to another one.
        Tweens.MoveY(board, 5f, 0.2f).OnComplete("Done", controller);

        _w.RunSeconds(0.5f);

        Assert.Single(calls.Calls);
        Assert.Empty(boardCalls.Calls);
    }

    [Fact]
    public void Four_scale_pulses_requested_at_once_play_in_turn_and_the_last_calls_back()
    {
        var (hud, calls) = _w.CreateRecorder("Hud Camera");
        var lives = _w.Create("Lives");
        lives.Transform.LocalScale = new Vector3(0.15f, 0.15f, 7f);
        float[] sizes = { 0.2f, 0.1f, 0.2f, 0.1f };
        for (var i = 0; i < 4; i++)
        {
            // The delays are 0, 0.3, 0.6 and 0.9 s, so each pulse begins as the one before it
            // ends, and the last is done at 1.2 s. InBack hardly moves at its start, so the size
            // just after a handover is still the previous target to two decimals.
            var t = Tweens.ScaleTo(lives, new Vector2(sizes[i], sizes[i]), 0.3f).SetDelay(0.3f * i).SetEase(EaseType.InBack);
            if (i == 3) t.OnComplete("Done", hud);
        }

        _w.Run(19); // 0.3167 s: the first pulse is done, the second has barely begun
        Assert.Equal(0.2f, lives.Transform.LocalScale.X, 2);
        _w.Run(18); // 0.6167 s
        Assert.Equal(0.1f, lives.Transform.LocalScale.X, 2);
        Assert.Empty(calls.Calls);

        _w.RunSeconds(1f);
        Assert.Equal(new Vector3(0.1f, 0.1f, 7f), lives.Transform.LocalScale);
        Assert.Single(calls.Calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Callbacks_can_chain_the_next_tween()
    {
        // A board rises for 1 s, rests 1 s and sinks for 1 s, each step started by the last one's callback.
        var board = _w.Create("Board");
        var chain = board.AddComponent<BoardChain>();
        chain.Rise();

        // The board has reached 5 at 1 s and is half way through its rest.
        _w.RunSeconds(1.5f);
        Assert.Equal(5f, board.Transform.Position.Y);
        _w.RunSeconds(1.4f);
        // At 2.9 s the sinking is about nine tenths through and the board is near 2. The check
        // comes late because InBack first lifts the board above 5.
        Assert.True(board.Transform.Position.Y is < 5f and > 0f);
        _w.RunSeconds(0.6f);

        Assert.Equal(0f, board.Transform.Position.Y);
        Assert.Equal(new[] { "rose", "sank" }, chain.Events);
        Assert.False(Tweens.IsTweening(board));
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_ignore_it()
    {
        var scaled = _w.Create("Scaled");
        var real = _w.Create("Real");
        Tweens.MoveX(scaled, 1f, 1f);
        Tweens.MoveX(real, 1f, 1f).SetIgnoreTimeScale();

        _w.Runtime.Time.TimeScale = 0f;
        _w.RunSeconds(1.5f);
        // No scaled time has passed, so this one has not moved, while the unscaled one has run its
        // full second.
        Assert.Equal(0f, scaled.Transform.Position.X);
        Assert.Equal(1f, real.Transform.Position.X);

        _w.Runtime.Time.TimeScale = 0.5f;
        _w.RunSeconds(1f);
        // One real second at half speed is 0.5 s of tween time. The next 1.1 s bring the total to
        // 1.05 s, just past the end.
        Assert.Equal(0.5f, scaled.Transform.Position.X, 2);
        _w.RunSeconds(1.1f);
        Assert.Equal(1f, scaled.Transform.Position.X);
    }

    [Fact]
    public void Delays_count_in_the_tweens_own_time()
    {
        var go = _w.Create("Menu");
        Tweens.MoveX(go, 1f, 0.1f).SetDelay(1f).SetIgnoreTimeScale();
        _w.Runtime.Time.TimeScale = 0.2f;

        // Delay and move take 1.1 s of real time. Had the delay followed the time scale, only 0.24
        // s of it would have passed and the object would still be at 0.
        _w.RunSeconds(1.2f);

        Assert.Equal(1f, go.Transform.Position.X);
    }

    [Fact]
    public void Tweens_on_destroyed_objects_are_dropped_silently()
    {
        var (hud, calls) = _w.CreateRecorder("Hud Camera");
        var board = _w.Create("Board");
        Tweens.MoveY(board, 5f, 1f).OnComplete("Done", hud);
        _w.RunSeconds(0.5f);

        _w.Runtime.Lifecycle.Destroy(board);
        _w.RunSeconds(1f);

        // The callback's target is still alive, but a tween that loses its own object does not
        // count as finished.
        Assert.Empty(calls.Calls);
        Assert.Equal(0, Tweens.ActiveCount);
        // A request on a destroyed object still returns a handle that can be chained, but it
        // starts nothing.
        var late = Tweens.MoveY(board, 1f, 1f).SetEase(EaseType.OutBack);
        Assert.False(late.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_callback_whose_target_is_gone_is_skipped()
    {
        var (hud, calls) = _w.CreateRecorder("Hud Camera");
        var board = _w.Create("Board");
        Tweens.MoveY(board, 5f, 1f).OnComplete("Done", hud);
        // The opposite case: the tweened object lives on, so the move runs to its end and only the
        // call is left out.
        _w.Runtime.Lifecycle.Destroy(hud);

        _w.RunSeconds(1.5f);

        Assert.Equal(5f, board.Transform.Position.Y);
        Assert.Empty(calls.Calls);
    }

    [Fact]
    public void Unloading_a_scene_lets_go_of_its_tweened_objects()
    {
        var weak = TweenSomethingInTheScene();
        _w.Runtime.Scenes.LoadScene("Other");
        _w.Run(1);

        Assert.Equal(0, Tweens.ActiveCount);
        // The second collection frees what the finalizers run after the first one have let go of.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _));
    }

    [Fact]
    public void Cancel_stops_where_it_is_without_callbacks()
    {
        var (go, calls) = _w.CreateRecorder("Dialog");
        var handle = Tweens.MoveX(go, 10f, 1f).OnComplete("Done");
        Tweens.ScaleTo(go, Vector2.Zero, 1f).OnComplete("Done");
        _w.RunSeconds(0.5f);

        // Cancel returns how many tweens it stopped. The move on the same object is another kind
        // and keeps running.
        Assert.Equal(1, Tweens.Cancel(go, TweenKind.Scale));
        Assert.True(Tweens.IsTweening(go));
        Assert.False(Tweens.IsTweening(go, TweenKind.Scale));
        handle.Cancel();
        var x = go.Transform.Position.X;
        _w.RunSeconds(1f);

        Assert.False(handle.IsActive);
        Assert.False(Tweens.IsTweening(go));
        Assert.Equal(x, go.Transform.Position.X);
        Assert.Equal(5f, x, 1);
        Assert.Empty(calls.Calls);
    }

    [Fact]
    public void A_handle_to_a_finished_tween_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var (a, aCalls) = _w.CreateRecorder("A");
        var old = Tweens.MoveX(a, 1f, 0.05f);
        // The tween lasts 3 frames, so after 5 it is over and its slot is free for the next
        // request.
        _w.Run(5);
        Assert.False(old.IsActive);

        var b = _w.Create("B");
        var fresh = Tweens.MoveX(b, 5f, 0.5f);
        // These calls must do nothing through the old handle. If they reached the new tween, the
        // delay would keep B from arriving within the second, and the loop would keep it active.
        old.SetDelay(10f).OnComplete("Done").SetLoop(LoopType.Loop);
        old.Cancel();
        _w.RunSeconds(1f);

        Assert.Equal(5f, b.Transform.Position.X);
        Assert.False(fresh.IsActive);
        Assert.Empty(aCalls.Calls);
    }

    [Fact]
    public void Zero_time_jumps_and_calls_back_in_its_first_frame()
    {
        var (go, calls) = _w.CreateRecorder("Dialog");
        Tweens.MoveY(go, -5f, 0f).OnComplete("Done");

        // With no duration there is no progress to measure, so one frame must bring both the final
        // value and the callback.
        _w.Run(1);

        Assert.Equal(-5f, go.Transform.Position.Y);
        Assert.Single(calls.Calls);
    }

    /// <summary>
    /// The 1.25 row tells the two loop types apart: PingPong is on its way back at 0.75, where Loop
    /// would be at 0.25. At 1.5 and 2.25 both give the same value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Loop, 1.5f, 0.5f)]
    [InlineData(LoopType.PingPong, 1.5f, 0.5f)]
    [InlineData(LoopType.Loop, 2.25f, 0.25f)]
    [InlineData(LoopType.PingPong, 2.25f, 0.25f)]
    [InlineData(LoopType.PingPong, 1.25f, 0.75f)]
    public void Looping_tweens_restart_or_turn_back_and_call_back_each_cycle(LoopType loop, float at, float expected)
    {
        var (go, calls) = _w.CreateRecorder("Blinker");
        var handle = Tweens.MoveX(go, 1f, 1f).SetLoop(loop).OnComplete("Done");

        _w.RunSeconds(at);

        Assert.Equal(expected, go.Transform.Position.X, 2);
        // The cast drops the unfinished cycle, so 2.25 s means two callbacks. A looping tween
        // stays active until something stops it.
        Assert.Equal((int)at, calls.Calls.Count);
        Assert.True(handle.IsActive);
    }

    [Fact]
    public void Steady_requests_and_frames_allocate_nothing()
    {
        var go = _w.Create("Strip");
        var (hud, _) = _w.CreateRecorder("Hud Camera");
        void Cycle()
        {
            // Mixes delayed and immediate tweens on one object, so waiting, replacing, finishing
            // and calling back all occur while memory is measured.
            for (var i = 0; i < 8; i++)
            {
                Tweens.MoveX(go, i, 0.05f).SetEase(EaseType.OutBack).SetDelay(0.01f * i).OnComplete("Done", hud);
                Tweens.ScaleTo(go, new Vector2(i, i), 0.02f).SetEase(EaseType.OutElastic);
                Tweens.Advance(1f / 60f);
            }
        }
        // Warm-up: growth of internal storage and other first-use costs must be over before
        // counting starts. The measured runs then have to allocate exactly nothing.
        for (var i = 0; i < 20; i++) Cycle();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Cycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A separate method, so that the caller gets only a weak reference and has no local variable
    /// of its own that keeps the objects alive. After two frames one tween is running, with a
    /// callback target, and the other still waits out its delay, so unloading has to release both
    /// sorts.
    /// </summary>
    private WeakReference<GameObject> TweenSomethingInTheScene()
    {
        var (go, _) = _w.CreateRecorder("Board");
        var (hud, _) = _w.CreateRecorder("Hud Camera");
        Tweens.MoveY(go, 5f, 10f).OnComplete("Done", hud);
        Tweens.MoveX(hud, 5f, 10f).SetDelay(3f);
        _w.Run(2);
        return new WeakReference<GameObject>(go);
    }

    /// <summary>
    /// The expected value in its test is worked out from this target, duration and curve, so they
    /// have to change together.
    /// </summary>
    private sealed class TweenEveryFrame : Component
    {
        protected override void Update() =>
            Runtime.Tweens.MoveX(GameObject, 0f, 1f).SetEase(EaseType.OutBack);
    }

    private sealed class BoardChain : Component
    {
        public List<string> Events { get; } = new();

        public void Rise() => Runtime.Tweens.MoveY(GameObject, Transform.Position.Y + 5f, 1f)
            .SetEase(EaseType.OutBack).OnComplete(nameof(Rest));

        /// <summary>
        /// Called back when the rise ends, it requests a tween of the same kind on the same object
        /// from inside that callback. The 1 s delay is the rest at the top, and the target is the
        /// current height less the 5 units gained.
        /// </summary>
        public void Rest()
        {
            Events.Add("rose");
            Runtime.Tweens.MoveY(GameObject, Transform.Position.Y - 5f, 1f)
                .SetDelay(1f).SetEase(EaseType.InBack).OnComplete(nameof(Sunk));
        }

        public void Sunk() => Events.Add("sank");
    }
}
