using System.Globalization;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Device;

/// <summary>
/// Usage analytics, kept on the player's machine: a session opens when the game starts and is
/// closed when a screen reports the end of use. Every event is written to the game's log and to
/// nowhere else — nothing is sent, stored or collected anywhere.
/// </summary>
public sealed class AnalyticsService
{
    private readonly Log _log;
    private readonly GameTime _time;
    private float _startedAt;

    public AnalyticsService(Log log, GameTime time)
    {
        _log = log;
        _time = time;
        StartSession();
    }

    /// <summary>True from a session's start until its end is reported.</summary>
    public bool SessionActive { get; private set; }

    /// <summary>Sessions opened in this run (the first one opens with the game).</summary>
    public int SessionsStarted { get; private set; }

    /// <summary>Sessions whose end was reported in this run.</summary>
    public int SessionsEnded { get; private set; }

    /// <summary>Opens a session; one that is already open is left as it is.</summary>
    public void StartSession()
    {
        if (SessionActive) return;
        SessionActive = true;
        SessionsStarted++;
        _startedAt = _time.RealtimeSinceStartup;
        _log.Info("Analytics: session started (kept in this log only; nothing is sent).");
    }

    /// <summary>Closes the open session and logs how long it lasted; with none open it does nothing.</summary>
    public void EndSession()
    {
        if (!SessionActive) return;
        SessionActive = false;
        SessionsEnded++;
        var seconds = Math.Max(0f, _time.RealtimeSinceStartup - _startedAt);
        _log.Info("Analytics: session ended after " + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s.");
    }
}
