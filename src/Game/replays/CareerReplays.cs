using System.Globalization;
using System.Runtime.CompilerServices;
using CargoTown.Engine.Core;
using CargoTown.Engine.Replay;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Storage;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Replays;

/// <summary>
/// Every career level run is recorded from the moment its scene loads, with where it started
/// (the clock, the random draws, the progress with its level and truck), and kept when the level
/// ends: as the level's last replay always, and as its best when it was a win faster than the
/// level's stored best time — the same rule the result screen's record follows, read before it
/// changes. A replay asked for from the result screen is played here too: the level scene loads
/// again from the replay's start, with a copy of its progress that nothing saves, and when it
/// ends the clock, the draws and the player's own progress are as they were before it.
/// </summary>
public static class CareerReplays
{
    public const string LevelNote = "level";
    public const string TruckNote = "truck";
    public const string OutcomeNote = "outcome";
    public const string SecondsNote = "seconds";
    /// <summary>The outcome of a run left for the menu (or by closing the game) before it ended.</summary>
    public const string QuitOutcome = "Quit";
    /// <summary>What <see cref="Check"/> says when the kept replay is not of the result the store holds.</summary>
    public const string OtherRun = "No replay of this run";

    private static readonly ConditionalWeakTable<GameRuntime, Tape> Tapes = new();

    /// <summary>What one game keeps between scenes: the level recording, and the replay to play or playing.</summary>
    private sealed class Tape
    {
        public int RecordingLevel;
        public WatchRequest? Requested;
        public ReplayStart? Before;
        public ReplayStart? ReplayStarted;
        public int WatchedLevel;
        public bool BackFromWatching;
    }

    /// <summary>A kept replay checked and ready to watch.</summary>
    public sealed record WatchRequest(ReplayHeader Header, byte[] Frames, int FrameCount, int Level);

    public static void Install(GameRuntime runtime)
    {
        var tape = Tapes.GetValue(runtime, _ => new Tape());
        runtime.Scenes.SceneLoading += index => OnSceneLoading(runtime, tape, index);
        // Before the store's last save and the trace's quit line.
        runtime.Quitting += () => Stopping(runtime);
        runtime.FrameSimulated += () =>
        {
            if (runtime.Scenes.IsLoadPending && (tape.RecordingLevel > 0 || tape.WatchedLevel > 0)) TraceEnd(runtime, tape);
        };
    }

    // The last frame of a recorded or a watched level: the whole simulation's hash, which a
    // replay that went as its run did shares with it.
    private static void TraceEnd(GameRuntime runtime, Tape tape)
    {
        if (!runtime.Trace.Enabled) return;
        var hash = runtime.State.Compute().ToString();
        var level = tape.RecordingLevel > 0 ? tape.RecordingLevel : tape.WatchedLevel;
        var watched = tape.WatchedLevel > 0;
        runtime.Trace.Write("replay", w =>
        {
            w.WriteNumber("level", level);
            w.WriteString("end", watched ? "watched" : "recorded");
            w.WriteString("hash", hash);
        });
    }

    /// <summary>True while the level on screen is a replay being watched.</summary>
    public static bool Watching(GameRuntime runtime) => runtime.Deck.Playing && Tapes.TryGetValue(runtime, out var t) && t.WatchedLevel > 0;

    /// <summary>The level of the replay being watched (0 when none is).</summary>
    public static int WatchedLevel(GameRuntime runtime) => Watching(runtime) && Tapes.TryGetValue(runtime, out var t) ? t.WatchedLevel : 0;

    /// <summary>
    /// True once, on the result screen that comes up after a replay: it shows the run's result
    /// again but must not count its earnings, unlocks or record a second time.
    /// </summary>
    public static bool TakeBackFromWatching(GameRuntime runtime)
    {
        if (!Tapes.TryGetValue(runtime, out var t) || !t.BackFromWatching) return false;
        t.BackFromWatching = false;
        return true;
    }

    /// <summary>
    /// Reads and checks the kept replay at <paramref name="path"/> for watching
    /// <paramref name="level"/> in this game. Null and the reason for a person when it cannot be
    /// watched: missing, damaged or cut short, made by another build or for another scene list,
    /// for another level or way of driving, or of another run than the result the store holds
    /// (<see cref="OtherRun"/>).
    /// </summary>
    public static WatchRequest? Check(GameRuntime runtime, string path, int level, out string why)
    {
        why = "";
        if (!File.Exists(path))
        {
            why = OtherRun;
            return null;
        }
        ReplayHeader header;
        byte[] frames;
        int count;
        try { (header, frames, count) = ReplayFile.Load(path); }
        catch (ReplayException e)
        {
            runtime.Log.Warning($"The kept replay is ignored: {e.Message}");
            why = "Replay damaged";
            return null;
        }
        if (header.GameVersion != runtime.Options.BuildVersion)
        {
            runtime.Log.Warning($"The kept replay '{path}' is ignored: it was made by version {header.GameVersion} of the game, this is {runtime.Options.BuildVersion}.");
            why = "Replay from another version";
            return null;
        }
        if (!SameSceneList(header, runtime.Scenes.BuildList))
        {
            runtime.Log.Warning($"The kept replay '{path}' is ignored: it was made for another scene list.");
            why = "Replay from another version";
            return null;
        }
        if (header.Start is null || header.Note(LevelNote) != Number(level) || header.Scene != SceneNames.Career
            || header.Autopilot != runtime.Options.Autopilot || header.AutopilotMode != runtime.Options.AutopilotMode
            || header.Platform != runtime.Options.Platform)
        {
            runtime.Log.Warning($"The kept replay '{path}' is ignored: it is not a run of level {level} as this game plays it.");
            why = "Replay made another way";
            return null;
        }
        var store = runtime.Store;
        if (header.Note(OutcomeNote) != store.GetString(StoreKeys.GameOver) || header.Note(SecondsNote) != Number(store.GetInt(StoreKeys.Time)))
        {
            why = OtherRun;
            return null;
        }
        return new WatchRequest(header, frames, count, level);
    }

    /// <summary>Plays <paramref name="request"/>: the level scene loads again at the end of this frame, driven by the replay.</summary>
    public static void Watch(GameRuntime runtime, WatchRequest request)
    {
        var tape = Tapes.GetValue(runtime, _ => new Tape());
        tape.Requested = request;
        runtime.Scenes.LoadScene(SceneNames.Career);
    }

    /// <summary>Ends the replay being watched: back to the result screen at the end of this frame.</summary>
    public static void StopWatching(GameRuntime runtime)
    {
        if (!Watching(runtime)) return;
        runtime.Scenes.LoadScene(SceneNames.GameOver);
    }

    /// <summary>The game is stopping (closed, a signal, an error): a level under way is kept as its last replay.</summary>
    public static void Stopping(GameRuntime runtime)
    {
        if (!Tapes.TryGetValue(runtime, out var tape)) return;
        EndRecording(runtime, tape, leavingFor: -1);
        if (!runtime.Deck.Playing) return;
        // Closed while watching: the player's own progress comes back and is saved as it stood.
        EndWatching(runtime, tape);
        runtime.Store.Flush();
    }

    private static void OnSceneLoading(GameRuntime runtime, Tape tape, int index)
    {
        EndRecording(runtime, tape, index);
        if (runtime.Deck.Playing) EndWatching(runtime, tape);
        if (tape.Requested is { } request)
        {
            tape.Requested = null;
            if (index == runtime.Scenes.IndexOf(SceneNames.Career)) BeginWatching(runtime, tape, request);
            return;
        }
        // A run played from a replay file is not the player's: it keeps no replays of its own.
        if (index != runtime.Scenes.IndexOf(SceneNames.Career) || runtime.Options.Replaying) return;
        var level = runtime.Store.GetInt(StoreKeys.Level);
        if (level < 1 || level > SceneNames.LastCareerLevel) return;
        runtime.Deck.StartRecording(new ReplayHeader
        {
            GameVersion = runtime.Options.BuildVersion,
            SceneList = [.. runtime.Scenes.BuildList],
            Scene = SceneNames.Career,
            Seed = runtime.Random.Seed,
            Platform = runtime.Options.Platform,
            Fps = runtime.Time.UnscaledDeltaTime > 0f ? Math.Max(1, (int)MathF.Round(1f / runtime.Time.UnscaledDeltaTime)) : 60,
            Autopilot = runtime.Options.Autopilot,
            AutopilotMode = runtime.Options.AutopilotMode,
            ScreenWidth = runtime.Screen.Width,
            ScreenHeight = runtime.Screen.Height,
            Progress = runtime.Store.ToJson(),
            Settings = ReadText(runtime.Settings.Path),
            Start = ReplayStart.Take(runtime),
            Notes = new Dictionary<string, string>
            {
                [LevelNote] = Number(level),
                [TruckNote] = Number(runtime.Store.GetInt(StoreKeys.Truck)),
            },
        });
        tape.RecordingLevel = level;
        runtime.Trace.Write("replay", w =>
        {
            w.WriteNumber("level", level);
            w.WriteString("recording", "start");
        });
    }

    // The level scene has gone (for the scene at build index leavingFor, or -1 as the game
    // stops): how it ended is what it left in the store when it asked for the result screen.
    private static void EndRecording(GameRuntime runtime, Tape tape, int leavingFor)
    {
        var level = tape.RecordingLevel;
        tape.RecordingLevel = 0;
        var recorded = runtime.Deck.FinishRecording();
        if (level == 0 || recorded is null) return;
        var store = runtime.Store;
        var toResult = leavingFor >= 0 && leavingFor == runtime.Scenes.IndexOf(SceneNames.GameOver);
        var outcome = toResult ? store.GetString(StoreKeys.GameOver) : QuitOutcome;
        var seconds = toResult ? store.GetInt(StoreKeys.Time) : (int)runtime.Time.TimeSinceLevelLoad;
        var folder = runtime.Options.DataDirectory;
        var won = outcome == LevelOutcome.LevelComplete;
        var best = store.GetInt(StoreKeys.BestTime(level), -1);
        var bestPath = KeptReplays.BestPath(folder, level);
        var faster = won && (best < 0 || seconds < best || (seconds == best && !File.Exists(bestPath)));
        byte[] file;
        ReplayHeader header;
        byte[] frames;
        int count;
        try
        {
            (header, frames, count) = ReplayFile.Parse(recorded, $"level {level}");
            var notes = new Dictionary<string, string>(header.Notes) { [OutcomeNote] = outcome, [SecondsNote] = Number(seconds) };
            file = ReplayFile.Compose(header.WithNotes(notes), frames);
        }
        catch (ReplayException e)
        {
            runtime.Log.Error($"The replay of level {level} came out unreadable and is not kept: {e.Message}");
            return;
        }
        Keep(runtime, KeptReplays.LastPath(folder, level), file);
        if (faster) Keep(runtime, bestPath, file);
        runtime.Trace.Write("replay", w =>
        {
            w.WriteNumber("level", level);
            w.WriteString("kept", faster ? "last,best" : "last");
            w.WriteString("outcome", outcome);
            w.WriteNumber("seconds", seconds);
            w.WriteNumber("frames", count);
        });
    }

    private static bool Keep(GameRuntime runtime, string path, byte[] file)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Replace(path, stream => stream.Write(file));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            runtime.Log.Error($"The replay could not be kept as {path}: {e.Message}");
            return false;
        }
    }

    private static void BeginWatching(GameRuntime runtime, Tape tape, WatchRequest request)
    {
        tape.Before = ReplayStart.Take(runtime);
        tape.WatchedLevel = request.Level;
        runtime.Store.BeginCopy(request.Header.Progress);
        request.Header.Start!.Apply(runtime);
        tape.ReplayStarted = request.Header.Start;
        runtime.Deck.StartPlayback(request.Header, request.Frames, request.FrameCount);
        // Once the level stands, after everything its load adds (the autopilot too): the
        // replay's own controls come last and change nothing of the order the run had.
        Action<Scene>? addControls = null;
        addControls = scene =>
        {
            runtime.Scenes.SceneLoaded -= addControls;
            scene.CreateObject("Replay Controls").AddComponent<ReplayControls>();
        };
        runtime.Scenes.SceneLoaded += addControls;
        runtime.Trace.Write("replay", w =>
        {
            w.WriteNumber("level", request.Level);
            w.WriteNumber("speed", 1);
        });
    }

    // Back from a replay: the player's progress as it was, and the clock going on from where it
    // stood before the replay by as long as the replay played, so that time never runs backwards.
    private static void EndWatching(GameRuntime runtime, Tape tape)
    {
        var played = runtime.Deck.PlayedFrames;
        var level = tape.WatchedLevel;
        runtime.Deck.StopPlayback();
        runtime.Store.EndCopy();
        if (tape.Before is { } before && tape.ReplayStarted is { } started)
        {
            var now = runtime.Time.Capture();
            var c = before.Clock;
            var resumed = before with
            {
                Clock = c with
                {
                    FrameCount = c.FrameCount + (now.FrameCount - started.Clock.FrameCount),
                    Time = c.Time + (now.Time - started.Clock.Time),
                    RealTime = c.RealTime + (now.RealTime - started.Clock.RealTime),
                },
            };
            resumed.Apply(runtime);
        }
        tape.Before = null;
        tape.ReplayStarted = null;
        tape.WatchedLevel = 0;
        tape.BackFromWatching = true;
        runtime.Trace.Write("replay", w =>
        {
            w.WriteNumber("level", level);
            w.WriteNumber("played", played);
            w.WriteBoolean("ended", true);
        });
    }

    private static bool SameSceneList(ReplayHeader header, IReadOnlyList<string> list)
    {
        if (header.SceneList.Length != list.Count) return false;
        for (var i = 0; i < list.Count; i++) if (header.SceneList[i] != list[i]) return false;
        return true;
    }

    private static string ReadText(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
