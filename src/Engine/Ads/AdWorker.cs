using System.Diagnostics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Ads;

/// <summary>
/// The service's own thread: it runs posted jobs when they fall due and is where every load
/// result, reward and show notice is delivered from, as a served network delivers them from its
/// threads.
///
/// Paced (the default) keeps time by the engine's real clock, published once a frame by
/// <see cref="Advance"/>; jobs run only inside that call, which returns once every job due by
/// then has run: results still arrive on this thread, but always at the start of a frame (a job
/// posted during a frame waits for the next one), so two runs of the same script trace the same
/// frames. Free-running keeps its own stopwatch and never holds the frame back,
/// so results land whenever they are due, in the middle of a frame if need be.
///
/// The thread starts with the first job and ends after a few idle seconds (a paced worker whose
/// clock has stopped counts as idle); the next job or frame starts it again.
/// </summary>
internal sealed class AdWorker
{
    private const int IdleExitMilliseconds = 2000;

    private struct Job
    {
        public double Due;
        public long Order;
        public Action Run;
    }

    private readonly object _gate = new();
    private readonly List<Job> _jobs = new();
    private readonly bool _paced;
    private readonly Stopwatch _watch = new();
    private readonly Log _log;
    private Thread? _thread;
    private double _now;
    private long _order;
    private bool _busy;
    // Paced: jobs run only while a frame waits in Advance, never alongside the frame.
    private bool _delivering;

    public AdWorker(bool paced, Log log)
    {
        _paced = paced;
        _log = log;
        _watch.Start();
    }

    public bool IsPaced => _paced;

    /// <summary>Seconds on the service's clock.</summary>
    public double Now
    {
        get
        {
            if (!_paced) return _watch.Elapsed.TotalSeconds;
            lock (_gate) return _now;
        }
    }

    /// <summary>Jobs not yet run.</summary>
    public int Pending
    {
        get { lock (_gate) return _jobs.Count; }
    }

    /// <summary>Runs <paramref name="action"/> on the service's thread <paramref name="delaySeconds"/> from now.</summary>
    public void Post(double delaySeconds, Action action)
    {
        lock (_gate)
        {
            var now = _paced ? _now : _watch.Elapsed.TotalSeconds;
            _jobs.Add(new Job { Due = now + Math.Max(0.0, delaySeconds), Order = _order++, Run = action });
            EnsureThread();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Paced only: moves the clock to <paramref name="now"/> and waits until every job due by then
    /// has run on the service's thread. Free-running: nothing.
    /// </summary>
    public void Advance(double now)
    {
        if (!_paced) return;
        lock (_gate)
        {
            if (now > _now) _now = now;
            if (!HasDue()) return;
            _delivering = true;
            try
            {
                EnsureThread();
                Monitor.PulseAll(_gate);
                while (HasDue() || _busy)
                {
                    // The worker pulses when it runs dry; the timeout only guards against a
                    // thread that ended between our check and our wait.
                    if (!Monitor.Wait(_gate, 500)) EnsureThread();
                }
            }
            finally
            {
                _delivering = false;
            }
        }
    }

    private void EnsureThread()
    {
        if (_thread is not null) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Ad service" };
        _thread.Start();
    }

    private bool HasDue()
    {
        var now = _paced ? _now : _watch.Elapsed.TotalSeconds;
        for (var i = 0; i < _jobs.Count; i++)
        {
            if (_jobs[i].Due <= now) return true;
        }
        return false;
    }

    // Due jobs in due order; equal due times in the order they were posted.
    private int NextDue(double now)
    {
        var best = -1;
        for (var i = 0; i < _jobs.Count; i++)
        {
            var j = _jobs[i];
            if (j.Due > now) continue;
            if (best < 0 || j.Due < _jobs[best].Due || (j.Due == _jobs[best].Due && j.Order < _jobs[best].Order)) best = i;
        }
        return best;
    }

    private double UntilNext(double now)
    {
        var soonest = double.MaxValue;
        for (var i = 0; i < _jobs.Count; i++) soonest = Math.Min(soonest, _jobs[i].Due);
        return soonest - now;
    }

    private void Loop()
    {
        while (true)
        {
            Action run;
            lock (_gate)
            {
                while (true)
                {
                    var now = _paced ? _now : _watch.Elapsed.TotalSeconds;
                    var next = _paced && !_delivering ? -1 : NextDue(now);
                    if (next >= 0)
                    {
                        run = _jobs[next].Run;
                        _jobs.RemoveAt(next);
                        _busy = true;
                        break;
                    }
                    _busy = false;
                    // Wake a frame that waits for its results.
                    Monitor.PulseAll(_gate);
                    var wait = IdleExitMilliseconds;
                    if (!_paced && _jobs.Count > 0) wait = (int)Math.Clamp(Math.Ceiling(UntilNext(now) * 1000.0), 1, IdleExitMilliseconds);
                    var clock = _paced ? _now : -1;
                    if (!Monitor.Wait(_gate, wait))
                    {
                        var idle = _jobs.Count == 0 || (_paced && clock == _now);
                        if (idle)
                        {
                            _thread = null;
                            return;
                        }
                    }
                }
            }
            try
            {
                run();
            }
            catch (Exception e)
            {
                // A faulty callback must not take the service down with it.
                _log.Error($"An ad service callback failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
