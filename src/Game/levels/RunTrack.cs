using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// Keeps the track of a career run while it is played: the truck's pose ten times a second of
/// the level clock, into a buffer made when the level starts, and what happened on the way —
/// each stop reached and left (with how long the truck was there), each life lost, each ring
/// driven through, and the end:
/// won, time up or crash, with its time and place. When the level ends the track is kept in the
/// data folder as the level's last run (<see cref="RunTracks"/>), and as its best when the win
/// beats the best time of the level's record (or equals it with no best track kept yet), so the
/// ghost of the next run is the run the record holds.
///
/// Nothing is kept for free driving, for a replayed run, or for a run left through the pause
/// menu. It reads the run and changes nothing in it.
/// </summary>
public sealed class RunTrack : Component
{
    public const string EventName = "track";

    /// <summary>The HUD controller: the truck in play, its lives, and how the level ended.</summary>
    public HudCameraScript? hud;
    /// <summary>The level controller: the chain of stops.</summary>
    public LevelController? level;
    /// <summary>Poses kept per second of level time.</summary>
    public float samplesPerSecond = 10f;

    private float[] _times = Array.Empty<float>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Quaternion[] _rotations = Array.Empty<Quaternion>();
    private int _count;
    private int _nextSample;
    private RunEvent[] _events = new RunEvent[64];
    private int _eventCount;
    private int _lives = int.MinValue;
    private GameObject?[] _stops = Array.Empty<GameObject?>();
    private StopVolumeEvent?[] _volumes = Array.Empty<StopVolumeEvent?>();
    private float[] _reachedAt = Array.Empty<float>();
    private bool[] _left = Array.Empty<bool>();
    private bool _stopsRead;
    private bool _recording;
    private bool _finished;
    private int _levelNumber;
    private int _awakeFrames;
    private HudPops? _pops;
    private int _rings;

    /// <summary>Poses kept so far.</summary>
    public int SampleCount => _count;

    /// <summary>Events kept so far.</summary>
    public int EventCount => _eventCount;

    public RunEvent EventAt(int i) => i >= 0 && i < _eventCount ? _events[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>The track has been kept (or given up) for this run.</summary>
    public bool Finished => _finished;

    protected override void Start()
    {
        _levelNumber = Runtime.Store.GetInt(StoreKeys.Level);
        _recording = hud is not null && level is not null && _levelNumber >= 1 && !Runtime.Options.Replaying
            && SceneManager.ActiveScene.Name != SceneNames.FreeDriving;
        if (!_recording) return;
        _pops = hud!.GetComponent<HudPops>();
        _rings = _pops?.Rings ?? 0;
        // Room for the whole clock and a margin: pauses stop the level clock, and a win ends the track.
        if (!HudLevelTable.TryGetAllowance(_levelNumber, out var seconds, out _)) seconds = 400f;
        var capacity = (int)MathF.Ceiling((seconds + 15f) * MathF.Max(1f, samplesPerSecond)) + 2;
        _times = new float[capacity];
        _positions = new Vector3[capacity];
        _rotations = new Quaternion[capacity];
    }

    protected override void Update()
    {
        if (!_recording || _finished || hud is null) return;
        var truck = hud.Truck;
        if (truck is null) return;
        if (!_stopsRead) ReadStops();
        // The truck wakes where the scene parks it and is put on its start a frame later: the
        // track begins on the start.
        if (_awakeFrames < 2 && truck.ActiveInHierarchy) _awakeFrames++;
        var t = Time.TimeSinceLevelLoad;
        var pose = truck.Transform;
        if (_awakeFrames >= 2 && _count < _times.Length && t >= _nextSample / samplesPerSecond)
        {
            _times[_count] = t;
            _positions[_count] = pose.Position;
            _rotations[_count] = pose.Rotation;
            _count++;
            // Due times are counted, not summed, so the rate does not drift over a long level.
            _nextSample = (int)MathF.Floor(t * samplesPerSecond) + 1;
        }
        if (_lives == int.MinValue) _lives = hud.lifes;
        while (hud.lifes < _lives)
        {
            _lives--;
            Add(new RunEvent(RunEventKind.LifeLost, t, pose.Position));
        }
        _lives = hud.lifes;
        if (_pops is not null)
        {
            for (; _rings < _pops.Rings; _rings++) Add(new RunEvent(RunEventKind.Ring, t, pose.Position));
        }
        WatchStops(t, pose.Position);
        CheckEnd();
    }

    protected override void OnDisable()
    {
        // The result screen is loaded at the end of the frame that ended the level; an ending
        // raised after this frame's updates (a dropped carton's delayed crash) is caught here.
        if (_recording && !_finished) CheckEnd();
    }

    private void ReadStops()
    {
        if (level is null || level.WaypointCount == 0) return;
        _stopsRead = true;
        var n = level.WaypointCount;
        _stops = new GameObject?[n];
        _volumes = new StopVolumeEvent?[n];
        _reachedAt = new float[n];
        _left = new bool[n];
        for (var i = 0; i < n; i++)
        {
            _stops[i] = level.GetWaypoint(i);
            _volumes[i] = _stops[i]!.GetComponent<StopVolumeEvent>();
            _reachedAt[i] = float.NaN;
        }
    }

    private void WatchStops(float t, Vector3 at)
    {
        for (var i = 0; i < _stops.Length; i++)
        {
            var stop = _stops[i];
            if (stop is null || _left[i]) continue;
            if (float.IsNaN(_reachedAt[i]))
            {
                if (stop.ActiveInHierarchy && _volumes[i]?.Occupant is not null)
                {
                    _reachedAt[i] = t;
                    Add(new RunEvent(RunEventKind.StopReached, t, at, LevelTrace.KindOf(stop)));
                }
                continue;
            }
            // Left: the stop went away when its work was done, or the truck drove out of it.
            if (!stop.ActiveSelf || _volumes[i]?.Occupant is null) Leave(i, t, at);
        }
    }

    private void Leave(int i, float t, Vector3 at)
    {
        _left[i] = true;
        Add(new RunEvent(RunEventKind.StopLeft, t, at, LevelTrace.KindOf(_stops[i]!), t - _reachedAt[i]));
    }

    private void CheckEnd()
    {
        if (hud is null) return;
        string outcome;
        RunEventKind end;
        if (hud.Won)
        {
            outcome = LevelOutcome.LevelComplete;
            end = RunEventKind.Won;
        }
        else if (hud.gameOver)
        {
            outcome = Runtime.Store.GetString(StoreKeys.GameOver) == LevelOutcome.TimeUp ? LevelOutcome.TimeUp : LevelOutcome.Crash;
            end = outcome == LevelOutcome.TimeUp ? RunEventKind.TimeUp : RunEventKind.Crash;
        }
        else
        {
            return;
        }
        _finished = true;
        var t = Time.TimeSinceLevelLoad;
        var at = hud.Truck is { IsDestroyed: false } truck ? truck.Transform.Position : (_count > 0 ? _positions[_count - 1] : Vector3.Zero);
        // A stop still being worked when the run ended counts as left then.
        for (var i = 0; i < _stops.Length; i++)
        {
            if (!_left[i] && !float.IsNaN(_reachedAt[i])) Leave(i, t, at);
        }
        Add(new RunEvent(end, t, at, end == RunEventKind.Crash ? hud.CrashCause : ""));
        Keep(outcome);
    }

    private void Add(in RunEvent e)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = e;
    }

    /// <summary>The run so far as a track (a copy).</summary>
    public RunTrackFile Snapshot(string outcome) => new()
    {
        Level = _levelNumber,
        Truck = hud?.SelectedTruck ?? 0,
        Outcome = outcome,
        Seconds = hud?.lapsetime ?? 0f,
        Times = _times.AsSpan(0, _count).ToArray(),
        Positions = _positions.AsSpan(0, _count).ToArray(),
        Rotations = _rotations.AsSpan(0, _count).ToArray(),
        Events = _events.AsSpan(0, _eventCount).ToArray(),
    };

    private void Keep(string outcome)
    {
        var track = Snapshot(outcome);
        var dir = Runtime.Options.DataDirectory;
        var log = Runtime.Log;
        var last = RunTracks.Save(RunTracks.LastPath(dir, _levelNumber), track, log);
        var best = false;
        if (outcome == LevelOutcome.LevelComplete && IsNewBest(track.Seconds))
        {
            best = RunTracks.Save(RunTracks.BestPath(dir, _levelNumber), track, log);
        }
        var number = _levelNumber;
        var samples = track.SampleCount;
        var events = track.Events.Length;
        Runtime.Trace.Write(EventName, w =>
        {
            w.WriteNumber("level", number);
            w.WriteString("outcome", outcome);
            w.WriteNumber("samples", samples);
            w.WriteNumber("events", events);
            w.WriteStartArray("kept");
            if (last) w.WriteStringValue("last");
            if (best) w.WriteStringValue("best");
            w.WriteEndArray();
        });
    }

    // The same whole seconds the result screen keeps in the level's record, compared the same way.
    private bool IsNewBest(float lapseSeconds)
    {
        var seconds = lapseSeconds > 0f ? (int)lapseSeconds : 0;
        var best = Runtime.Store.GetInt(StoreKeys.BestTime(_levelNumber), -1);
        if (best < 0 || seconds < best) return true;
        return seconds == best && !File.Exists(RunTracks.BestPath(Runtime.Options.DataDirectory, _levelNumber));
    }
}
