using CargoTown.Engine.Core;

namespace CargoTown.Game.Play;

/// <summary>
/// A stopwatch with a repeating tick, counted in level time (seconds since the current scene was
/// loaded, widened to double). Its owner sets the interval, starts it, and polls
/// <see cref="Toggle"/> once a frame; Toggle answers true when another interval has passed.
/// Ticks do not catch up: a late poll reports one tick and the next interval counts from that
/// poll. The elapsed time is worked out only when asked. Meaningful only within the scene it was
/// started in. A plain object, not a component: whoever creates it holds the only reference.
/// </summary>
public sealed class Timer
{
    private readonly Func<double> _now;

    // Level time at which the current run started, moved on by the time spent paused.
    private double _start = -1;
    // Elapsed running time at the last tick: the base the next interval counts from.
    private double _startTime = -1;
    // Elapsed running time as last worked out.
    private double _seconds = -1;
    private double _startPausedSeconds = -1;
    private double _pausedSeconds = -1;
    private int _toggleCounter;
    private float _timeDelay;

    public bool isStarted;
    public bool isPaused;

    /// <summary>A timer on the engine's level time.</summary>
    public Timer(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _now = () => time.TimeSinceLevelLoad;
    }

    /// <summary>A timer on any clock of seconds (tests, or a clock other than level time).</summary>
    public Timer(Func<double> now)
    {
        _now = now ?? throw new ArgumentNullException(nameof(now));
    }

    /// <summary>Sets the tick interval, seconds.</summary>
    public void SetTimeDuration(float t) => _timeDelay = t;

    /// <summary>Starts a stopped timer from zero. A running timer keeps its run.</summary>
    public void StartTimer()
    {
        if (isStarted) return;
        ResetTimer();
        _start = _now();
        isStarted = true;
    }

    /// <summary>True when at least the interval has passed since the start or the last tick.</summary>
    public bool Toggle()
    {
        if (!isStarted || isPaused) return false;
        _seconds = _now() - _start - _pausedSeconds;
        if (_seconds - _startTime >= _timeDelay)
        {
            _startTime = _seconds;
            _toggleCounter++;
            return true;
        }
        return false;
    }

    /// <summary>Stops the timer and sets its counts back to zero.</summary>
    public void Stop() => ResetTimer();

    public void ResetTimer()
    {
        isStarted = false;
        isPaused = false;
        _startPausedSeconds = 0;
        _pausedSeconds = 0;
        _startTime = 0;
        _toggleCounter = 0;
        _start = _now();
    }

    public void ResetToggleCounter() => _toggleCounter = 0;

    /// <summary>Ticks since the last reset.</summary>
    public int GetToggleCount() => _toggleCounter;

    public void pause()
    {
        _startPausedSeconds = _now();
        isPaused = true;
    }

    public void resume()
    {
        isPaused = false;
        _pausedSeconds += _now() - _startPausedSeconds;
    }

    /// <summary>Moves the start later by <paramref name="t"/> seconds; a start moved past now stops the timer.</summary>
    public void Increment(float t)
    {
        _start += t;
        if (_now() < _start) ResetTimer();
    }

    /// <summary>Moves the start earlier by <paramref name="t"/> seconds; a start moved below 0 stops the timer.</summary>
    public void Decrement(float t)
    {
        _start -= t;
        if (_start < 0) ResetTimer();
    }

    /// <summary>The running time (now − start − time paused), worked out afresh only while running and not paused.</summary>
    public float GetElapsedSeconds()
    {
        if (isStarted && !isPaused) _seconds = _now() - _start - _pausedSeconds;
        return (float)_seconds;
    }

    /// <summary>As <see cref="GetElapsedSeconds"/>, in whole seconds truncated toward zero.</summary>
    public int GetElapsedTime() => (int)GetElapsedSeconds();
}
