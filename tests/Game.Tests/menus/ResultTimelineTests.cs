using System.Numerics;
using CargoTown.Engine.Ads;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Menus;
using CargoTown.Game.Shell;
using CargoTown.Game.Tests.Levels;

namespace CargoTown.Game.Tests.Menus;

/// <summary>
/// The result screen's "what happened" card in the real "Game Over" scene, headless: where it
/// stands on screens from 4:3 to 21:9, with and without a banner's strip, and that it tells only
/// the run the store reports.
/// </summary>
public sealed class ResultTimelineTests
{
    private sealed class Result : IDisposable
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("cargotown-result-").FullName;

        public Result(RunTrackFile? last, string outcome = "TimeUp", int time = 3, int width = 1280, int height = 720, int strip = 0, int platform = 0)
        {
            File.WriteAllText(Path.Combine(_dir, "progress.json"),
                "{\"ints\":{\"Level\":4,\"Time\":" + time + "},\"texts\":{\"GameOver\":\"" + outcome + "\"}}");
            var log = new Log { Output = TextWriter.Null };
            if (last is not null) Assert.True(RunTracks.Save(RunTracks.LastPath(_dir, 4), last, log));
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir, Log = log, ScreenWidth = width, ScreenHeight = height, Platform = platform },
                GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            Runtime.Screen.Reserve(strip, 0);
            Runtime.Start(SceneNames.GameOver);
            for (var i = 0; i < 5; i++) Runtime.RunFrame(1f / 60f);
        }

        public GameRuntime Runtime { get; }
        public ResultTimeline Timeline => Runtime.Scenes.ActiveScene.Find("What Happened")!.GetComponent<ResultTimeline>()!;

        /// <summary>The result panel on screen, pixels from the top-left, as its camera shows it.</summary>
        public Rect Panel()
        {
            var scene = Runtime.Scenes.ActiveScene;
            var camera = scene.Find("HUDCamera")!.GetComponent<Camera>()!;
            var c = scene.FindPath("Screen/Panel")!.Transform.Position;
            var h = Runtime.Screen.Height;
            var low = camera.WorldToScreenPoint(c - new Vector3(2.6f, 2.4f, 0f));
            var high = camera.WorldToScreenPoint(c + new Vector3(2.6f, 2.4f, 0f));
            return Rect.MinMax(low.X, h - high.Y, high.X, h - low.Y);
        }

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public static TheoryData<int, int, int, int> Screens() => new()
    {
        // width, height, banner strip at the top, platform
        { 1280, 720, 0, 0 },
        { 960, 720, 0, 0 },     // 4:3
        { 1680, 720, 0, 0 },    // 21:9
        { 1280, 720, 90, 11 },  // a phone with a banner's strip
        { 800, 480, 50, 11 },
        { 1920, 1080, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_card_stands_beside_the_panel_clear_of_the_ad_and_the_banner_strip(int width, int height, int strip, int platform)
    {
        using var result = new Result(RunTrackFileTests.Sample(), width: width, height: height, strip: strip, platform: platform);
        var timeline = result.Timeline;
        Assert.NotNull(timeline.Story);
        var card = timeline.CardRect;
        var safe = result.Runtime.Screen.SafeArea;
        var ad = BannerView.PlaceOnScreen(AdSize.MediumRectangle, AdPosition.BottomRight, width, height);
        var panel = result.Panel();
        var where = $"card {card} on {width}x{height} (safe {safe}, panel {panel}, ad {ad})";
        Assert.True(card.X >= safe.X && card.Y >= safe.Y && card.XMax <= safe.XMax && card.YMax <= safe.YMax, where);
        Assert.False(Overlap(card, ad), where);
        Assert.False(Overlap(card, panel), where);
        // Readable: at least as wide as a sixth of the screen's height, a map the size of a thumb or more.
        Assert.True(card.Width >= height / 6f, where);
    }

    public static TheoryData<string, string, int, bool> Matches() => new()
    {
        // the store's outcome and time, the track's outcome; whether the card tells it
        { "TimeUp", "TimeUp", 3, true },
        { "Crash", "Crash", 3, true },
        { "TimeUp", "TimeUp", 40, false },        // another run's track: its time is not this one's
        { "Crash", "TimeUp", 3, false },          // nor its end
        { "LevelComplete", "LevelComplete", 3, false },  // a win has its stars, no story
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Only_the_run_the_store_reports_is_told(string storeOutcome, string trackOutcome, int storeTime, bool told)
    {
        using var result = new Result(RunTrackFileTests.Sample(trackOutcome), storeOutcome, storeTime);
        Assert.Equal(told, result.Timeline.Story is not null);
    }

    [Fact]
    public void The_story_has_a_leg_from_stop_to_stop_and_shows_where_the_ghost_was_quicker()
    {
        static RunEvent Reached(string kind, float t) => new(RunEventKind.StopReached, t, Vector3.Zero, kind);
        static RunTrackFile Crashed(string cause = "") => new()
        {
            Level = 4, Outcome = "Crash", Seconds = 70f, Times = new[] { 0f, 70f }, Positions = new Vector3[2], Rotations = new[] { Quaternion.Identity, Quaternion.Identity },
            Events = new[] { Reached("start", 0f), Reached("repair", 30f), new RunEvent(RunEventKind.LifeLost, 40f, Vector3.Zero), new RunEvent(RunEventKind.Crash, 70f, Vector3.Zero, cause) },
        };
        var run = Crashed();
        var best = new RunTrackFile
        {
            Level = 4, Outcome = "LevelComplete", Seconds = 60f,
            Events = new[] { Reached("start", 0f), Reached("repair", 35f), new RunEvent(RunEventKind.Won, 60f, Vector3.Zero) },
        };
        var story = RunStory.Tell(run, best, new[] { "start", "repair", "end" });
        Assert.Equal(new[] { ("repair", 0f, 30f, true, 35f), ("end", 30f, 70f, false, 25f) },
            story.Legs.Select(l => (l.Kind, l.From, l.To, l.Reached, l.GhostSeconds)));
        // The player was quicker to the repair shop; on the way to the end the ghost pulled ahead.
        Assert.Equal(new[] { false, true }, story.Legs.Select(l => l.GhostPulledAhead));
        Assert.Equal(new[] { 40f }, story.LivesLost);
        Assert.Equal("Crashed at 1:10, 1 life lost", story.Summary());
        // The track names the crash's cause, and the summary tells it.
        foreach (var (cause, told) in new[] { (LevelOutcome.CausePolice, "Hit a police car at 1:10"), (LevelOutcome.CauseCarton, "A carton fell off at 1:10"), (LevelOutcome.CauseLives, "Out of lives at 1:10") })
        {
            Assert.Equal(told + ", 1 life lost", RunStory.Tell(Crashed(cause), best).Summary());
        }
        // Without a best run there is nothing to compare with.
        Assert.All(RunStory.Tell(run, null).Legs, l => Assert.False(l.GhostPulledAhead));
    }
}
