/*
 * Plays whole launches of the game at 60 frames per simulated second and checks the evidence they
 * leave behind. Run builds a runtime over the test's own data directory, feeds it the script,
 * calls the optional callback after a frame has run, and returns the trace parsed into JSON lines.
 * Line and Frame then pick events out of that trace, so timings are compared as frame numbers and
 * not as wall-clock time. The data directory is the state that carries over from one Run to the
 * next within a test, which is how a second launch meets the answer stored by the first.
 */
using System.Text.Json;
using CargoTown.Engine.Automation;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Tests.Ads;

/// <summary>
/// The real "Start" and "Splash" scenes run headless with scripted input, read back through the
/// trace and the store file, as a player's launches would leave them.
/// </summary>
public sealed class StartSceneRunTests : IDisposable
{
    /// <summary>
    /// Frames in one simulated second, matching the 1/60 s step in Run, so 15 * Second is frame
    /// 900.
    /// </summary>
    private const int Second = 60;
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with an empty directory
    /// while several Run calls inside it share one.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-start-").FullName;

    public void Dispose()
    {
        // A directory that can't be removed because of an IOException must not fail a test whose
        // assertions have passed.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("YesButton", 1)]
    [InlineData("NoButton", 0)]
    public void The_first_launch_asks_stores_the_answer_and_moves_on_after_18_seconds(string button, int consent)
    {
        // The tap follows a 30-frame wait, and the menu is due 18 * 60 = 1080 frames after it,
        // near frame 1110, so 1160 frames leave some room.
        var trace = Run(null, frames: 1160, script: $"wait 30\ntap {button}\nwait 1120", during: (runtime, frame) =>
        {
            // Frame 20 lies before the tap, so the panel has to be up still.
            if (frame == 20) Assert.True(runtime.Scenes.ActiveScene.Find("TermsPanel")!.ActiveSelf, "the question is not asked");
        });

        // The frame in which the answer is stored is the zero point for the timings below; the
        // tap's own frame is not assumed.
        var answer = Frame(trace, "store", "userConsent");
        Assert.Equal(consent, Line(trace, "store", "userConsent").GetProperty("value").GetInt32());
        Assert.Equal(answer, Frame(trace, "store", "TermsShown"));
        Assert.Equal(answer, Frame(trace, "ad", "initialize"));
        // The answer itself goes to the ad service, not only the fact that one was given.
        Assert.Equal(consent == 1, Line(trace, "ad", "initialize").GetProperty("consent").GetBoolean());
        // One frame of slack either way: 899 to 901 frames after the answer.
        Assert.InRange(Frame(trace, "ad", "ShowAppOpen") - answer, 15 * Second - 1, 15 * Second + 1);
        var menu = Line(trace, "scene", "Main Menu");
        Assert.Equal(1, menu.GetProperty("index").GetInt32());
        Assert.InRange(menu.GetProperty("frame").GetInt32() - answer, 18 * Second - 1, 18 * Second + 2);
        // The app-open ad asked for at 15 s does not come up: a first launch gets no card in its
        // first two minutes, and the trace says so at the request.
        var capped = trace.Single(l => l.GetProperty("event").GetString() == "ad" && l.TryGetProperty("capped", out _));
        Assert.Equal("app_open", capped.GetProperty("capped").GetString());
        Assert.Equal("first_launch", capped.GetProperty("reason").GetString());
        Assert.Equal(Frame(trace, "ad", "ShowAppOpen"), capped.GetProperty("frame").GetInt32());
        // Neither a view event nor a "shown" property may turn up anywhere in the run, so the
        // capped request had no visible result.
        Assert.DoesNotContain(trace, l => l.GetProperty("event").GetString() is "adview" || l.TryGetProperty("shown", out _));

        // Run has disposed the runtime by now, so this reads what reached the disk, independently
        // of what the trace claims.
        var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "progress.json"))).RootElement.GetProperty("ints");
        Assert.Equal(1, store.GetProperty("TermsShown").GetInt32());
        Assert.Equal(consent, store.GetProperty("userConsent").GetInt32());
    }

    [Fact]
    public void A_second_launch_asks_nothing_and_moves_on_with_the_stored_answer()
    {
        // Played only for the progress.json it leaves; its trace is dropped.
        Run(null, frames: 60, script: "wait 30\ntap YesButton\nwait 20");
        var asked = false;
        var trace = Run(null, frames: 18 * Second + 20, script: null, during: (runtime, _) =>
        {
            // Checked after each frame, since a panel that flashed up briefly would be missed by a
            // single look. The pattern also copes with a scene that has no such panel.
            var panel = runtime.Scenes.ActiveScene.Find("TermsPanel");
            if (panel is { ActiveSelf: true }) asked = true;
        });

        Assert.False(asked);
        Assert.DoesNotContain(trace, l => l.GetProperty("event").GetString() == "store");
        // With an answer already stored there is nothing to wait for, so the service starts in the
        // first frame and the 18 seconds count from the launch.
        Assert.Equal(1, Frame(trace, "ad", "initialize"));
        Assert.InRange(Frame(trace, "scene", "Main Menu"), 18 * Second, 18 * Second + 2);
        // Not a first launch: the app-open card comes up at 15 s, and stays over the menu.
        var shown = trace.Single(l => l.GetProperty("event").GetString() == "ad" && l.TryGetProperty("shown", out _));
        Assert.Equal("app_open", shown.GetProperty("shown").GetString());
        Assert.InRange(shown.GetProperty("frame").GetInt32(), Frame(trace, "ad", "ShowAppOpen"), Frame(trace, "ad", "ShowAppOpen") + 1);
        // No "closed" line means the card was still up when the run ended, some 20 frames after
        // the scene change.
        Assert.DoesNotContain(trace, l => l.TryGetProperty("capped", out _) || l.TryGetProperty("closed", out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_later_launch_gives_the_stored_answer_to_the_ad_service_and_its_partner(int consent)
    {
        // Writing the store by hand lets both answers be tried without playing a first launch.
        File.WriteAllText(Path.Combine(_dataDir, "progress.json"),
            "{\"ints\":{\"TermsShown\":1,\"userConsent\":" + consent + "},\"texts\":{}}");
        // Nullable on purpose: if the callback never got to read the service, null equals neither
        // true nor false and the asserts fail.
        bool? personalized = null, partner = null;
        var trace = Run(null, frames: 3 * Second, script: null, during: (runtime, frame) =>
        {
            // Reads on the last frame, while the runtime is still alive; Run disposes it before
            // returning.
            if (frame != 3 * Second) return;
            var service = CargoTown.Engine.Ads.LocalAdService.Of(runtime);
            personalized = service.PersonalizedAds;
            partner = service.MediationConsent;
        });
        var init = Line(trace, "ad", "initialize");
        Assert.Equal(consent == 1, init.GetProperty("consent").GetBoolean());
        Assert.Equal(consent == 1, personalized);
        Assert.Equal(consent == 1, partner);
    }

    [Fact]
    public void The_splash_moves_on_to_build_index_1_after_a_second_and_a_half_whatever_is_pressed()
    {
        // Both taps, one by screen position and one by object name, fall long before frame 90, so
        // a splash that could be skipped would leave early.
        var trace = Run("Splash", frames: 3 * Second, script: "wait 20\ntap 0.5,0.5\ntap Title\nwait 200");
        // Skips the first scene event, which belongs to the scene the run starts in; the second is
        // the move being tested.
        var next = trace.Where(l => l.GetProperty("event").GetString() == "scene").Skip(1).First();
        Assert.Equal(1, next.GetProperty("index").GetInt32());
        // 1.5 s * 60 = 90 frames, with two to spare.
        Assert.InRange(next.GetProperty("frame").GetInt32(), 90, 92);
    }

    /// <summary>
    /// Plays one launch and returns its trace. A null scene leaves the choice of starting scene to
    /// the runtime, and a null script means no input at all.
    /// </summary>
    private List<JsonElement> Run(string? scene, int frames, string? script, Action<GameRuntime, int>? during = null)
    {
        var tracePath = Path.Combine(_dataDir, "trace.jsonl");
        var log = new Log { Output = TextWriter.Null };
        // The using block ends before the trace file is read, so the runtime is disposed and done
        // with the file by then.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = log, TracePath = tracePath }, GameBoot.CreateSceneSource(log)))
        {
            GameBoot.Install(runtime);
            if (script is not null) runtime.Input.AddSource(new ScriptPlayer(runtime, InputScript.Parse(script, "start-test.txt")));
            runtime.Start(scene);
            // Frames count from 1, and the callback sees the state after the frame of that number.
            for (var frame = 1; frame <= frames; frame++)
            {
                runtime.RunFrame(1f / Second);
                during?.Invoke(runtime, frame);
            }
        }
        // Clone detaches the element from its JsonDocument, so the list does not depend on the
        // documents' lifetime.
        return File.ReadAllLines(tracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    // The first line of an event whose "call", "key", "name" or "state" is <paramref name="what"/>.
    private static JsonElement Line(List<JsonElement> trace, string eventName, string what) =>
        trace.First(l => l.GetProperty("event").GetString() == eventName &&
                         new[] { "call", "key", "name", "state" }.Any(p => l.TryGetProperty(p, out var v) && v.GetString() == what));

    /// <summary>
    /// Fails the test by exception if there is no such event, because First throws on an empty
    /// match.
    /// </summary>
    private static int Frame(List<JsonElement> trace, string eventName, string what) => Line(trace, eventName, what).GetProperty("frame").GetInt32();
}
