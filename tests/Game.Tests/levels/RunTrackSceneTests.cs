/*
 * Plays career runs and follows each run's track from recording to the saved file, the result
 * screen and the ghost. The nested Run is the harness: it stores the settings and the level, lets
 * the test adjust the runtime, and only then starts the scene. A run's end shows as a change to
 * the game-over scene, after which the tests take one more frame before they read files or the
 * store. A test that needs a best track saves it before it builds its Run, in a folder that the
 * test itself deletes.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Menus;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The run's track and the ghost in the real career scene, headless, with the autopilot at the
/// wheel: what the track keeps of a run that stopped, lost a life and ran out of time (and what
/// the result screen makes of it), when a win becomes the best track, that the ghost drives the
/// best run without changing anything of the run, and that its setting is honoured.
/// </summary>
public sealed class RunTrackSceneTests
{
    internal sealed class Run : IDisposable
    {
        /// <summary>
        /// True when Run made its own temporary folder, and only then does Dispose delete it. A
        /// folder passed in belongs to the test, which may use it for a second run.
        /// </summary>
        private readonly bool _ownFolder;

        public Run(int level, string? dataDir = null, bool ghost = true, Action<GameRuntime>? before = null, bool replaying = false)
        {
            _ownFolder = dataDir is null;
            DataDir = dataDir ?? Directory.CreateTempSubdirectory("cargotown-track-").FullName;
            Log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
            Log.Written += (l, m) => { if (l >= LogLevel.Warning) Warnings.Add(m); };
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = DataDir, Log = Log, Autopilot = true, Seed = 3, Replaying = replaying }, GameBoot.CreateSceneSource(Log));
            GameBoot.Install(Runtime);
            // The setting, the level and the caller's changes all have to be in place before Start
            // brings up the scene. The callback comes last, so it can add to or override what is
            // stored here.
            Runtime.Settings.SetBool(GameSettings.GhostKey, ghost);
            Runtime.Store.SetInt(StoreKeys.Level, level);
            before?.Invoke(Runtime);
            Runtime.Start(SceneNames.Career);
        }

        public string DataDir { get; }
        public GameRuntime Runtime { get; }
        public Log Log { get; }
        public List<string> Warnings { get; } = new();
        public Scene Scene => Runtime.Scenes.ActiveScene;
        /// <summary>
        /// Hud, Track and Ghost are searched for in the active scene at each use, so they are meant
        /// for the time while the career scene is up.
        /// </summary>
        public HudCameraScript Hud => Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!;
        public RunTrack Track => Scene.Find("Run Track")!.GetComponent<RunTrack>()!;
        public GhostTruck Ghost => Scene.Find("Run Track")!.GetComponent<GhostTruck>()!;

        /// <summary>Frames while the career scene lasts; false when it ended before they were done.</summary>
        public bool Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                if (Scene.Name != SceneNames.Career) return false;
                Runtime.RunFrame(1f / 60f);
            }
            // Checked once more after the last frame, so a run that ends in exactly that frame
            // also gives false.
            return Scene.Name == SceneNames.Career;
        }

        /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="max"/>.</summary>
        public void Until(Func<bool> done, int max, string what)
        {
            for (var i = 0; i < max; i++)
            {
                // Tested before each frame, so a condition that already holds costs no frame.
                // Unlike Frames, this loop carries on through a change of scene, which waiting for
                // the game-over screen needs.
                if (done()) return;
                Runtime.RunFrame(1f / 60f);
            }
            Assert.Fail($"{what}: not within {max} frames");
        }

        /// <summary>
        /// Boils the runtime's state down to one number, so that two runs can be compared.
        /// </summary>
        public ulong Hash() => Runtime.State.Compute().Value;

        public void Dispose()
        {
            Runtime.Dispose();
            if (_ownFolder) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_track_keeps_the_stops_a_lost_life_and_the_time_up_and_the_result_screen_tells_them()
    {
        using var run = new Run(level: 2);
        var track = run.Track;
        // The start's loading and the fuel station's fill, on the autopilot's way.
        run.Until(() => Left(track) >= 2, 60 * 120, "the start and the fuel stop done");
        // Place and level time are noted before the life is taken, to be held against the LifeLost
        // event further down.
        var lifeAt = run.Hud.Truck!.Transform.Position;
        var lifeTime = run.Runtime.Time.TimeSinceLevelLoad;
        run.Hud.consumeLife();
        // A second and a half of driving sets the lost life clearly apart from the time-up that
        // follows.
        run.Frames(90);
        // The clock runs out: everything but a second of it taken at once.
        run.Hud.ChargeTime(run.Hud.mytime - 1f);
        // The second left on the clock is 60 frames; 200 leave room for the change of scene.
        run.Until(() => run.Scene.Name == SceneNames.GameOver, 200, "the time up");
        run.Runtime.RunFrame(1f / 60f);

        var kept = RunTracks.Load(RunTracks.LastPath(run.DataDir, 2), run.Log)!;
        Assert.NotNull(kept);
        Assert.False(File.Exists(RunTracks.BestPath(run.DataDir, 2)), "a lost run is no best run");
        Assert.Equal((2, LevelOutcome.TimeUp), (kept.Level, kept.Outcome));
        // The store holds whole seconds and the track fractions, so the cast cuts the track's
        // figure: 61.7 would match a stored 61.
        Assert.Equal(run.Runtime.Store.GetInt(StoreKeys.Time), (int)kept.Seconds);
        // Ten samples a second of level time, none missed, the first on the start stop.
        var duration = kept.Times[^1] - kept.Times[0];
        // A span of 60 s allows 600 to 602 samples: ten a second, one more for the sample at the
        // very start, and one for rounding.
        Assert.InRange(kept.SampleCount, (int)(duration * 10f), (int)(duration * 10f) + 2);
        // At 60 frames a second a sample falls on every sixth frame. Five frames would be 0.083 s
        // and seven 0.117 s, so these limits catch a beat that is off by a single frame. The gap
        // between the first two samples isn't checked.
        for (var i = 2; i < kept.SampleCount; i++) Assert.InRange(kept.Times[i] - kept.Times[i - 1], 0.09f, 0.111f);
        Assert.True(Vector3.Distance(kept.Positions[0], new Vector3(-214.75f, 0f, -31.5f)) < 2f, $"first sample at {kept.Positions[0]}");

        // The fuel station's target is taken on the way in, as the HUD counts a ring.
        var ring = Assert.Single(kept.Events, e => e.Kind == RunEventKind.Ring);
        Assert.True(Vector3.Distance(ring.Position, new Vector3(-112f, 0f, 7.98f)) < 12f, $"ring at {ring.Position}");
        // Copied without the ring, so that the fixed indices below hold wherever the ring fell
        // among the events: 2 is the arrival at the fuel stop, 3 the departure, 4 the lost life
        // and 5 the time-up.
        kept = new RunTrackFile { Level = kept.Level, Outcome = kept.Outcome, Seconds = kept.Seconds, Times = kept.Times, Positions = kept.Positions, Rotations = kept.Rotations,
            Events = kept.Events.Where(e => e.Kind != RunEventKind.Ring).ToArray() };
        var kinds = kept.Events.Select(e => (e.Kind, e.Stop)).ToList();
        Assert.Equal(new[]
        {
            (RunEventKind.StopReached, "start"), (RunEventKind.StopLeft, "start"),
            (RunEventKind.StopReached, "fuel"), (RunEventKind.StopLeft, "fuel"),
            (RunEventKind.LifeLost, ""), (RunEventKind.TimeUp, ""),
        }, kinds);
        // Seconds on a StopLeft event is the length of the stay. In the sample track a stop
        // reached at 0.05 and left at 1.2 carries 1.15.
        var fuelLeft = kept.Events[3];
        // The fuel station's fill takes the progress bar's time, and the truck stood there meanwhile.
        Assert.InRange(fuelLeft.Seconds, 1f, 15f);
        // The margin of 0.02 s below is just over one frame of 1/60 s.
        var life = kept.Events[4];
        // Seen in the frame after the life went.
        Assert.InRange(life.Time, lifeTime, lifeTime + 0.02f);
        Assert.True(Vector3.Distance(lifeAt, life.Position) < 0.5f);
        Assert.True(kept.Events[5].Time > life.Time);

        // The result screen's story of it: start to fuel, fuel toward the pickup it never reached.
        var timeline = run.Scene.Find("What Happened")!.GetComponent<ResultTimeline>()!;
        var story = timeline.Story!;
        Assert.NotNull(story);
        // A leg bears the name of the stop it heads for, so the unfinished second leg is called
        // "load" although the track holds no event for that stop.
        Assert.Equal(new[] { ("fuel", true), ("load", false) }, story.Legs.Select(l => (l.Kind, l.Reached)));
        // The leg runs from arrival to arrival, so the loading time at the start counts as part of
        // it.
        Assert.Equal(kept.Events[2].Time - kept.Events[0].Time, story.Legs[0].Seconds, 2);
        Assert.Single(story.LivesLost);
        Assert.Equal(RunEventKind.TimeUp, story.End);
        Assert.Empty(run.Warnings);
    }

    [Fact]
    public void A_replayed_run_keeps_no_track()
    {
        using var run = new Run(level: 2, replaying: true);
        Assert.True(run.Frames(300));
        run.Hud.ChargeTime(run.Hud.mytime - 0.5f);
        run.Until(() => run.Scene.Name == SceneNames.GameOver, 100, "the time up");
        run.Runtime.RunFrame(1f / 60f);
        // Shows that the run did end in the normal way, so the missing folder can't be put down to
        // a run that never finished.
        Assert.Equal(LevelOutcome.TimeUp, run.Runtime.Store.GetString(StoreKeys.GameOver));
        // Stricter than looking for a file: not even the folder may have been made.
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, RunTracks.Folder)));
    }

    /// <summary>
    /// Counts the stops left so far in the live track, so a test can wait on it while the run is
    /// still going.
    /// </summary>
    private static int Left(RunTrack track)
    {
        var n = 0;
        for (var i = 0; i < track.EventCount; i++) if (track.EventAt(i).Kind == RunEventKind.StopLeft) n++;
        return n;
    }

    public static TheoryData<int, bool, bool> BestCases() => new()
    {
        // the level record's best time before the win, a best track there before, the win becomes the best track
        { -1, false, true },    // the first win
        { 5, true, false },     // slower than the record: the old best stays
        { 5000, true, true },   // quicker than the record: replaces it
    };

    [Theory]
    [MemberData(nameof(BestCases))]
    public void A_win_is_kept_as_best_only_when_it_beats_the_level_record(int recordSeconds, bool bestBefore, bool becomesBest)
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-track-").FullName;
        try
        {
            var bestPath = RunTracks.BestPath(dir, 1);
            // The sample's 3.04 s is what tells the old best track from the new one at the end.
            // That figure doesn't decide which is kept: with a stored record of 5000 s the win
            // replaces this file although 3.04 s is quicker.
            var old = RunTrackFileTests.Sample("LevelComplete", level: 1);
            if (bestBefore) Assert.True(RunTracks.Save(bestPath, old, new Log { Output = TextWriter.Null }));
            // With -1 no record is written at all, which is how a level that was never won looks.
            using var run = new Run(level: 1, dir, before: r => { if (recordSeconds >= 0) r.Store.SetInt(StoreKeys.BestTime(1), recordSeconds); });
            run.Until(() => run.Scene.Name == SceneNames.GameOver, 60 * 150, "the autopilot's win");
            run.Runtime.RunFrame(1f / 60f);
            Assert.Equal(LevelOutcome.LevelComplete, run.Runtime.Store.GetString(StoreKeys.GameOver));
            var last = RunTracks.Load(RunTracks.LastPath(dir, 1), run.Log)!;
            Assert.Equal(LevelOutcome.LevelComplete, last.Outcome);
            Assert.Equal(RunEventKind.Won, last.Events[^1].Kind);
            var best = RunTracks.Load(bestPath, run.Log)!;
            // Seconds serves as the file's fingerprint: equal to the last run's when the win took
            // over, still 3.04 when the old track stayed.
            Assert.Equal(becomesBest ? last.Seconds : old.Seconds, best.Seconds);
            // The record and the best track agree: the record holds the best track's whole seconds.
            if (becomesBest) Assert.Equal((int)best.Seconds, run.Runtime.Store.GetInt(StoreKeys.BestTime(1)));
        }
        finally
        {
            // The run is disposed at the end of the try block, before this delete, so the runtime
            // no longer holds files in the folder.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A best run of level 1 for the ghost: from the start stop east along its street at 8 m/s for 20 s.</summary>
    private static void PlantBest(string dir)
    {
        // 201 samples a tenth of a second apart cover 0 to 20 s. At 0.8 m a sample the last one
        // lies 160 m east of the start, where the Won event stands too.
        const int n = 201;
        var start = new Vector3(-178f, 0.02f, -143.5f);
        // A quarter turn about the vertical axis points Forward along +X, the way the positions
        // run.
        var east = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        var track = new RunTrackFile
        {
            Level = 1, Truck = 1, Outcome = LevelOutcome.LevelComplete, Seconds = 20f,
            Times = Enumerable.Range(0, n).Select(i => i * 0.1f).ToArray(),
            Positions = Enumerable.Range(0, n).Select(i => start + new Vector3(i * 0.8f, 0f, 0f)).ToArray(),
            Rotations = Enumerable.Repeat(east, n).ToArray(),
            Events = new[] { new RunEvent(RunEventKind.StopReached, 0.05f, start, "start"), new RunEvent(RunEventKind.Won, 20f, start + new Vector3(160f, 0f, 0f)) },
        };
        // Asserted here so that a failed save shows as such and not as a missing ghost later on.
        Assert.True(RunTracks.Save(RunTracks.BestPath(dir, 1), track, new Log { Output = TextWriter.Null }));
    }

    [Fact]
    public void The_ghost_drives_the_best_run_and_changes_nothing_of_the_run()
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-track-").FullName;
        try
        {
            PlantBest(dir);
            var hashes = new List<ulong>();
            // Both runs share seed, level, frame count and pause and differ only in the ghost
            // setting, so a difference between their hashes would come from the ghost.
            foreach (var ghost in new[] { true, false })
            {
                using var run = new Run(level: 1, dir, ghost);
                Assert.True(run.Frames(600));
                if (ghost)
                {
                    var shown = run.Ghost.Ghost!;
                    Assert.True(run.Ghost.IsShown);
                    // Ten seconds in, 80 m along the street, facing east; all of it meshes.
                    var t = run.Runtime.Time.TimeSinceLevelLoad;
                    // -178 is the planted track's first x; at t = 10 the ghost should be at -98,
                    // held to one decimal.
                    Assert.Equal(-178f + 8f * t, shown.Transform.Position.X, 1);
                    Assert.True(Vector3.Dot(shown.Transform.Forward, Vector3.UnitX) > 0.99f);
                    var renderers = new List<Engine.Rendering.MeshRenderer>();
                    shown.GetComponentsInChildren(renderers);
                    Assert.True(renderers.Count >= 3, $"{renderers.Count} meshes");
                    Assert.All(renderers, r => Assert.True(r.IsTranslucent));
                    // A collider on the ghost could be touched by the truck or the traffic and so
                    // change the run.
                    Assert.Empty(CollidersUnder(shown));
                }
                else
                {
                    // Switched off, the ghost isn't merely hidden: its object is never made.
                    Assert.Null(run.Ghost.Ghost);
                    Assert.Null(run.Scene.Find(GhostTruck.ObjectName));
                }
                // Paused, the ghost waits with the level.
                var before = run.Ghost.Ghost?.Transform.Position;
                run.Runtime.SimulationPaused = true;
                run.Frames(60);
                // Frames go on during the pause, yet the position must match exactly. Without a
                // ghost both sides are null and pass; the pause is kept in that run so that both
                // go through the same steps.
                Assert.Equal(before, run.Ghost.Ghost?.Transform.Position);
                run.Runtime.SimulationPaused = false;
                run.Frames(600);
                hashes.Add(run.Hash());
            }
            Assert.Equal(hashes[0], hashes[1]);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static List<Engine.Physics.Collider> CollidersUnder(GameObject go)
    {
        var found = new List<Engine.Physics.Collider>();
        // Inactive objects are searched as well, so a collider that is only switched off is found
        // too.
        go.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Fact]
    public void Keeping_the_track_and_driving_the_ghost_allocate_nothing_frame_after_frame()
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-track-").FullName;
        try
        {
            PlantBest(dir);
            var measured = new List<SteadyAllocation>();
            // Each round adds one part: the town alone, then the track, then the ghost on top. The
            // first is the yardstick for the other two.
            foreach (var (track, ghost) in new[] { (false, false), (true, false), (true, true) })
            {
                using var run = new Run(level: 1, dir, ghost);
                run.Track.Enabled = track;
                run.Ghost.Enabled = ghost;
                // Five seconds of warm-up keep what the scene allocates at its start out of the
                // measurement.
                Assert.True(run.Frames(300));
                Assert.Equal(ghost, run.Ghost.IsShown);
                measured.Add(SteadyAllocation.Over(() => run.Frames(180)));
                // Proves that the recorder was really on or off while measured. The 480 frames of
                // warm-up and one measurement are 8 s, or about 80 samples at ten a second, well
                // over the 50 asked for.
                Assert.Equal(track, run.Track.SampleCount > 50);
            }
            // Whatever the town allocates on its own, the track and the ghost add nothing to it.
            Assert.True(measured[1].Least <= measured[0].Least && measured[2].Least <= measured[0].Least,
                $"the town alone {measured[0]}, with the track {measured[1]}, and the ghost {measured[2]}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_ghost_setting_takes_the_ghost_off_the_road_and_back_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-track-").FullName;
        try
        {
            PlantBest(dir);
            using var run = new Run(level: 1, dir, ghost: false);
            Assert.True(run.Frames(120));
            Assert.False(run.Ghost.IsShown);
            // Changed through the settings while the level runs, with no restart of the scene. The
            // ghost was off when this run began, so it has to be able to appear later, and it has
            // two frames to do so.
            run.Runtime.Settings.SetBool(GameSettings.GhostKey, true);
            Assert.True(run.Frames(2));
            Assert.True(run.Ghost.IsShown);
            run.Runtime.Settings.SetBool(GameSettings.GhostKey, false);
            Assert.True(run.Frames(2));
            Assert.False(run.Ghost.IsShown);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Reaching_a_stop_the_ghost_reached_too_says_how_far_ahead_it_was()
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-track-").FullName;
        try
        {
            // A best run of level 2 that was at the fuel station 10 s in: quicker than anyone.
            var best = RunTrackFileTests.Sample("LevelComplete", level: 2);
            // Times and poses are borrowed from the 3 s sample, as the split checked below rests
            // on the events: the arrival at "fuel" after 10 s.
            best = new RunTrackFile
            {
                Level = 2, Outcome = best.Outcome, Seconds = 90f, Times = best.Times, Positions = best.Positions, Rotations = best.Rotations,
                Events = new[]
                {
                    new RunEvent(RunEventKind.StopReached, 0.05f, Vector3.Zero, "start"),
                    new RunEvent(RunEventKind.StopReached, 10f, Vector3.Zero, "fuel"),
                    new RunEvent(RunEventKind.Won, 90f, Vector3.Zero),
                },
            };
            Assert.True(RunTracks.Save(RunTracks.BestPath(dir, 2), best, new Log { Output = TextWriter.Null }));
            using var run = new Run(level: 2, dir);
            // Both tracks reach the start stop too, but no split is expected for it: the first
            // text to appear must be the one for the fuel stop.
            run.Until(() => run.Ghost.Split is not null, 60 * 120, "a split at the fuel station");
            var fuel = Enumerable.Range(0, run.Track.EventCount).Select(run.Track.EventAt).First(e => e.Kind == RunEventKind.StopReached && e.Stop == "fuel");
            // The live arrival less the ghost's 10 s: reaching the station at 31.4 s gives "Ghost
            // 21.4 s ahead". The invariant culture keeps the decimal point whatever the machine's
            // language.
            Assert.Equal($"Ghost {(fuel.Time - 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s ahead", run.Ghost.Split);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_damaged_best_track_is_no_ghost_and_one_warning()
    {
        var dir = Directory.CreateTempSubdirectory("cargotown-track-").FullName;
        try
        {
            PlantBest(dir);
            var path = RunTracks.BestPath(dir, 1);
            var bytes = File.ReadAllBytes(path);
            // Flips all the bits of the middle byte, so the file keeps its length and its
            // beginning and only its content is wrong.
            bytes[bytes.Length / 2] ^= 0xFF;
            File.WriteAllBytes(path, bytes);
            using var run = new Run(level: 1, dir);
            // The run itself must carry on for its two seconds; a bad track costs the ghost, not
            // the level.
            Assert.True(run.Frames(120));
            Assert.Null(run.Ghost.Best);
            Assert.Null(run.Ghost.Ghost);
            // Exactly one warning may match, so a file tried again and reported frame after frame
            // would fail here.
            Assert.Single(run.Warnings, w => w.Contains("damaged") && w.Contains(path));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
