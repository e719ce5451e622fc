namespace CargoTown.Engine.Core;

/// <summary>
/// The engine's clock. Every value here is advanced by the frame loop and nowhere else: game code
/// reads time only through this object. The time scale belongs to the process, not to a scene, so
/// it outlives scene loads.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 1f / 60f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, unaffected by <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the current scene was loaded; stands still while the simulation is paused.</summary>
    public float TimeSinceLevelLoad { get; private set; }

    /// <summary>Scaled seconds since the program started.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since the program started (in the headless host: frames × the fixed frame time).</summary>
    public float RealtimeSinceStartup { get; private set; }

    /// <summary>The same in full precision: for timings that must land on the same frame after an hour as after a second.</summary>
    public double RealtimeSinceStartupAsDouble => _realTime;

    /// <summary>Frames completed since the program started; the frame being run while it runs.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The physics step length, seconds.</summary>
    public float FixedDeltaTime => FixedStep;

    private float _timeScale = 1f;

    /// <summary>Multiplies every scaled time; 0 freezes play. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    // Level time is kept in double so that a long session does not lose the low bits of a frame.
    private double _levelTime;
    private double _time;
    private double _realTime;

    internal void BeginFrame(float realDelta, bool simulationPaused = false)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        // A stall (a debugger, a dragged window) must not fire a burst of physics steps.
        if (realDelta > 0.25f) realDelta = 0.25f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        _realTime += realDelta;
        _time += DeltaTime;
        // A paused level's clock waits; the HUD and the menus still get the frame's time.
        if (!simulationPaused) _levelTime += DeltaTime;
        RealtimeSinceStartup = (float)_realTime;
        Time = (float)_time;
        TimeSinceLevelLoad = (float)_levelTime;
    }

    /// <summary>The whole clock as it stands, to put back with <see cref="Restore"/>.</summary>
    public ClockState Capture() => new(FrameCount, _time, _realTime, _levelTime, DeltaTime, UnscaledDeltaTime, _timeScale);

    /// <summary>
    /// Puts the clock back to a moment it showed before: a replay that starts part-way through a
    /// run must see the same frame count and times, or anything timed against them lands on
    /// other frames.
    /// </summary>
    public void Restore(ClockState state)
    {
        FrameCount = state.FrameCount;
        _time = state.Time;
        _realTime = state.RealTime;
        _levelTime = state.LevelTime;
        DeltaTime = state.DeltaTime;
        UnscaledDeltaTime = state.UnscaledDeltaTime;
        TimeScale = state.TimeScale;
        RealtimeSinceStartup = (float)_realTime;
        Time = (float)_time;
        TimeSinceLevelLoad = (float)_levelTime;
    }

    internal void ResetLevelTime()
    {
        _levelTime = 0;
        TimeSinceLevelLoad = 0f;
    }
}

/// <summary>Every value of the engine's clock at one moment (see <see cref="GameTime.Capture"/>).</summary>
public readonly record struct ClockState(int FrameCount, double Time, double RealTime, double LevelTime, float DeltaTime, float UnscaledDeltaTime, float TimeScale);
