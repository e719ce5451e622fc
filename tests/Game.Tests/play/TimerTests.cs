/*
 * Checks the level timer's ticks, pauses and shifts of its start against a clock the test sets by
 * hand. Timers from NewTimer read the _now field whenever they need the time, so a test first sets
 * _now and then calls the timer; PollAt and Elapsed do both in one step. A tick is found only by
 * polling Toggle, which is why the times of the polls matter as much as the interval. The last
 * test uses the engine's clock instead, advancing it frame by frame.
 */
using CargoTown.Game.Tests.Shell;
using Timer = CargoTown.Game.Play.Timer;

namespace CargoTown.Game.Tests.Play;

public sealed class TimerTests
{
    /// <summary>
    /// The hand-set clock, in seconds. xUnit makes a new instance of the class for each test case,
    /// so it begins at 0 and no time leaks between cases.
    /// </summary>
    private double _now;

    private Timer NewTimer(float delay)
    {
        // The lambda captures the field, not its present value, so later assignments to _now reach
        // the timer. The timer comes back with its interval set but not started.
        var timer = new Timer(() => _now);
        timer.SetTimeDuration(delay);
        return timer;
    }

    private bool PollAt(Timer timer, double time)
    {
        _now = time;
        return timer.Toggle();
    }

    [Theory]
    // Interval 2 s from 10.0: nothing at 11.9, a tick at 12.0, then again 2 s after that tick.
    [InlineData(2f, 10.0, new[] { 11.9, 12.0, 12.5, 14.0 }, new[] { false, true, false, true })]
    // A late first poll at 9 s gives one tick; the next counts from that poll: 13 s, not 12 s.
    [InlineData(4f, 0.0, new[] { 9.0, 12.0, 12.9, 13.0 }, new[] { true, false, false, true })]
    // Interval 0: every poll of a running timer ticks.
    [InlineData(0f, 5.0, new[] { 5.0, 5.0, 5.01, 7.0 }, new[] { true, true, true, true })]
    // The first tick needs a whole interval after the start.
    [InlineData(1f, 3.0, new[] { 3.5, 3.99, 4.0, 4.5, 5.0 }, new[] { false, false, true, false, true })]
    public void Toggle_ticks_once_per_interval_without_catching_up(float delay, double start, double[] polls, bool[] expected)
    {
        var timer = NewTimer(delay);
        _now = start;
        timer.StartTimer();

        // Select is lazy and every poll can change the timer, so ToArray runs the polls here, once
        // each and in order, before the count is read.
        var ticks = polls.Select(p => PollAt(timer, p)).ToArray();

        Assert.Equal(expected, ticks);
        Assert.Equal(expected.Count(t => t), timer.GetToggleCount());
    }

    [Fact]
    public void A_stopped_timer_never_ticks_and_is_left_unchanged()
    {
        // With interval 0 a running timer would tick on any poll, so a false here can only come
        // from its being stopped. Before the first start it reports -1 as elapsed.
        var timer = NewTimer(0f);
        Assert.False(PollAt(timer, 100.0));
        Assert.Equal(-1f, timer.GetElapsedSeconds());
        Assert.Equal(0, timer.GetToggleCount());

        _now = 1.0;
        timer.StartTimer();
        // This poll ticks, so the count is 1 before Stop, and the zero below shows that the count
        // does not survive stopping.
        PollAt(timer, 2.0);
        timer.Stop();
        var elapsed = timer.GetElapsedSeconds();

        Assert.False(PollAt(timer, 50.0));
        Assert.False(timer.isStarted);
        Assert.Equal(0, timer.GetToggleCount());
        // Toggle on a stopped timer does not even refresh the elapsed time it reports.
        Assert.Equal(elapsed, timer.GetElapsedSeconds());
    }

    [Fact]
    public void A_paused_timer_never_ticks_and_its_elapsed_time_stands_still()
    {
        var timer = NewTimer(1f);
        _now = 0.0;
        timer.StartTimer();
        Assert.Equal(1.5f, Elapsed(timer, 1.5));
        _now = 1.5;
        timer.pause();

        // The interval of 1 s had already passed at 1.5, but nobody polled then; the pause holds
        // back that overdue tick too.
        Assert.False(PollAt(timer, 4.0));
        Assert.Equal(1.5f, Elapsed(timer, 4.0));
        Assert.Equal(0, timer.GetToggleCount());
    }

    [Fact]
    public void Time_spent_paused_does_not_count()
    {
        var timer = NewTimer(3f);
        _now = 0.0;
        timer.StartTimer();
        _now = 1.0;
        timer.pause();
        _now = 5.0;
        timer.resume();

        // The pause from 1 to 5 takes out 4 s: at 6.0 the elapsed time is 6 - 4 = 2, and the 3 s
        // tick moves from 3.0 to 7.0.
        Assert.Equal(2f, Elapsed(timer, 6.0));
        Assert.Equal(2, timer.GetElapsedTime());
        Assert.False(PollAt(timer, 6.9));
        Assert.True(PollAt(timer, 7.0));
    }

    [Fact]
    public void Starting_a_running_timer_keeps_its_start_and_its_tick_base()
    {
        var timer = NewTimer(2f);
        _now = 0.0;
        timer.StartTimer();
        Assert.True(PollAt(timer, 2.5));

        _now = 3.0;
        timer.StartTimer();

        // A restart at 3.0 would give 0 elapsed and a tick at 5.0. Instead the start stays at 0,
        // and the next tick is due 2 s after the late one at 2.5, at 4.5.
        Assert.Equal(3f, Elapsed(timer, 3.0));
        Assert.False(PollAt(timer, 4.4));
        Assert.True(PollAt(timer, 4.5));
        Assert.Equal(2, timer.GetToggleCount());
    }

    [Fact]
    public void Stop_and_start_begin_a_new_run_from_zero()
    {
        var timer = NewTimer(2f);
        _now = 10.0;
        timer.StartTimer();
        PollAt(timer, 12.0);
        timer.Stop();

        _now = 20.0;
        timer.StartTimer();

        Assert.Equal(0, timer.GetToggleCount());
        // Had the tick at 12.0 remained the base, this poll would tick; the new run counts from
        // 20.0, so its first tick is due at 22.0.
        Assert.False(PollAt(timer, 21.9));
        Assert.True(PollAt(timer, 22.0));
    }

    [Theory]
    [InlineData(1.0, 2f, true, 0f)]    // start 1 − 2 lies below 0: stopped
    [InlineData(2.0, 2f, false, 5f)]   // start 2 − 2 = 0 is not below 0: still running
    [InlineData(2.0, 1f, false, 4f)]   // start 1: one more second elapsed
    public void Decrement_moves_the_start_earlier_and_stops_the_timer_below_zero(double startAt, float t, bool stops, float elapsedAt5)
    {
        var timer = NewTimer(10f);
        _now = startAt;
        timer.StartTimer();
        _now = 5.0;
        // Taken with the clock already at 5, so it is the last elapsed time before the shift. In
        // the stopping case it is 5 - 1 = 4, and the 0 in that data row is never compared.
        var before = timer.GetElapsedSeconds();

        timer.Decrement(t);

        Assert.Equal(!stops, timer.isStarted);
        // A stopped timer keeps reporting the last elapsed time it worked out.
        Assert.Equal(stops ? before : elapsedAt5, timer.GetElapsedSeconds());
    }

    [Theory]
    [InlineData(2f, true)]    // start 3 + 2 = 5: now (5) is not before it, still running
    [InlineData(2.5f, false)] // start 3 + 2.5 = 5.5 lies past now: stopped
    public void Increment_moves_the_start_later_and_stops_a_timer_that_would_start_in_the_future(float t, bool running)
    {
        var timer = NewTimer(10f);
        _now = 3.0;
        timer.StartTimer();
        _now = 5.0;

        timer.Increment(t);

        Assert.Equal(running, timer.isStarted);
        // The start has moved up to now, so 5 - 5 = 0 has elapsed.
        if (running) Assert.Equal(0f, timer.GetElapsedSeconds());
    }

    [Fact]
    public void Reset_toggle_counter_clears_only_the_count()
    {
        var timer = NewTimer(1f);
        _now = 0.0;
        timer.StartTimer();
        PollAt(timer, 1.0);
        PollAt(timer, 2.0);

        timer.ResetToggleCounter();

        Assert.Equal(0, timer.GetToggleCount());
        Assert.True(timer.isStarted);
        // The last tick at 2.0 is still the base after the reset, so the next one is due at 3.0
        // and counts as the first.
        Assert.False(PollAt(timer, 2.5));
        Assert.True(PollAt(timer, 3.0));
        Assert.Equal(1, timer.GetToggleCount());
    }

    [Theory]
    [InlineData(2.99, 2)]
    [InlineData(0.5, 0)]
    public void Elapsed_time_in_whole_seconds_truncates(double at, int whole)
    {
        var timer = NewTimer(1f);
        _now = 0.0;
        timer.StartTimer();
        _now = at;

        Assert.Equal(whole, timer.GetElapsedTime());
    }

    [Fact]
    public void On_the_engine_clock_it_counts_level_time_from_the_scene_load()
    {
        // Frames of 1/64 s keep the clock exact, so the tick frames are exact too.
        const float dt = 1f / 64f;
        using var world = new ShellWorld();
        // Puts the level clock at 0.5 s before the timer exists, so the ticks below must count
        // from the timer's start and not from zero.
        world.Run(32, dt);
        var timer = new Timer(world.Runtime.Time);
        timer.SetTimeDuration(0.5f);
        timer.StartTimer();

        var tickFrames = new List<int>();
        // An interval of 0.5 s is 32 frames of 1/64 s, so 70 frames hold ticks at 32 and 64, and
        // the next would come at 96.
        for (var frame = 1; frame <= 70; frame++)
        {
            world.Run(1, dt);
            if (timer.Toggle()) tickFrames.Add(frame);
        }
        // Time scale slows level time, and the timer with it.
        world.Runtime.Time.TimeScale = 0.5f;
        // StartTimer leaves a running timer alone, so Stop is needed to drop the six frames since
        // the tick at 64. At half speed 32 frames add 0.25 s, too early for a tick, and 64 add the
        // full 0.5 s.
        timer.Stop();
        timer.StartTimer();
        world.Run(32, dt);
        var early = timer.Toggle();
        world.Run(32, dt);

        Assert.Equal(new[] { 32, 64 }, tickFrames);
        Assert.False(early);
        Assert.True(timer.Toggle());
    }

    /// <summary>
    /// Reading the elapsed time does not poll for a tick, so it can be called between polls without
    /// changing the toggle count.
    /// </summary>
    private float Elapsed(Timer timer, double at)
    {
        _now = at;
        return timer.GetElapsedSeconds();
    }
}
