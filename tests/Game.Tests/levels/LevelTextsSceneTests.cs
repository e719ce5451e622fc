using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// What the real scenes tell the player about each level: the `level` trace line, the checklist
/// board, the pause menu's summary and the objective strip must all name the stops the level's
/// chain really has, in its order; the strip and the pause card must hold their texts; and the
/// station progress bar is up only while a stop's work runs.
/// </summary>
public sealed class LevelTextsSceneTests
{
    /// <summary>A headless runtime in the scene it is given with the store's "Level" set, tracing to a file.</summary>
    private sealed class Run : IDisposable
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("cargotown-texts-").FullName;

        public Run(int level, string scene = "Level_1", int frames = 3)
        {
            var log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
            TracePath = Path.Combine(_dir, "trace.jsonl");
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir, Log = log, TracePath = TracePath }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            Runtime.Store.SetInt("Level", level);
            Runtime.Start(scene);
            Frames(frames);
        }

        public GameRuntime Runtime { get; }
        public string TracePath { get; }
        public Scene Scene => Runtime.Scenes.ActiveScene;
        public HudCameraScript Hud => Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!;
        public LevelController Chain => Scene.Find("Levels")!.GetComponent<LevelController>()!;
        public TargetObjectives Objectives => Scene.FindWithTag("Objectives")!.GetComponent<TargetObjectives>()!;
        public TextMesh PauseSummary => Scene.Find("Hud Camera")!.Transform.Find("Pause Menu/Objective Text")!.GameObject.GetComponent<TextMesh>()!;

        public void Frames(int n)
        {
            var name = Scene.Name;
            for (var i = 0; i < n && Runtime.Scenes.ActiveScene.Name == name; i++) Runtime.RunFrame(1f / 60f);
        }

        public List<JsonElement> TraceLines(string eventName)
        {
            using var copy = new FileStream(TracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(copy);
            var lines = new List<JsonElement>();
            while (reader.ReadLine() is { } line)
            {
                var e = JsonDocument.Parse(line).RootElement.Clone();
                if (e.GetProperty("event").GetString() == eventName) lines.Add(e);
            }
            return lines;
        }

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }

    // What a text must say for the player to know a stop of this kind is next.
    private static readonly Dictionary<string, Regex> Says = new()
    {
        ["fuel"] = new Regex("fuel", RegexOptions.IgnoreCase),
        ["repair"] = new Regex("repair", RegexOptions.IgnoreCase),
        ["sleep"] = new Regex("sleep", RegexOptions.IgnoreCase),
        ["load"] = new Regex(@"load goods|take (goods|medicines) from", RegexOptions.IgnoreCase),
        ["unload"] = new Regex(@"unload|drop", RegexOptions.IgnoreCase),
        ["end"] = new Regex(@"park|deliver|drop|take goods to|collect", RegexOptions.IgnoreCase),
    };

    // The stop kinds of the chain as the scene holds them, by the prefab's name and tag.
    private static string KindInScene(GameObject stop) => (stop.Name, stop.Tag) switch
    {
        ("StartingStop", "startPosition") => "start",
        ("Pickup", "startPosition") => "load",
        ("GasStation", "gasStation") => "fuel",
        ("Repair", "repairShop") => "repair",
        ("Sleep", "sleepingPosition") => "sleep",
        ("Delivery", "endPosition") => "unload",
        ("EndingStop", "endPosition") => "end",
        _ => throw new InvalidOperationException($"stop '{stop.Name}' tagged '{stop.Tag}' is of no known kind"),
    };

    private static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>Each career level's stops, as its gameplay has them: the checklist and the texts must follow.</summary>
    public static TheoryData<int, string> CareerLevels() => new()
    {
        { 1, "start end" },
        { 2, "start fuel load end" },
        { 3, "start fuel repair end" },
        { 4, "start repair end" },
        { 5, "start fuel sleep end" },
        { 6, "start fuel load end" },
        { 7, "start fuel sleep load end" },
        { 8, "start fuel repair load end" },
        { 9, "start sleep load repair end" },
        { 10, "start repair fuel end" },
    };

    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void The_level_line_the_checklist_the_summary_and_the_strip_all_name_the_stops_the_chain_has(int level, string expected)
    {
        using var run = new Run(level);
        var lines = run.TraceLines(LevelTrace.EventName);
        var line = Assert.Single(lines);
        Assert.Equal(level, line.GetProperty("level").GetInt32());
        var stops = Strings(line.GetProperty("stops"));
        var checklist = Strings(line.GetProperty("checklist"));

        // The line says what the chain really holds.
        var chain = run.Chain;
        var inScene = Enumerable.Range(0, chain.WaypointCount).Select(i => KindInScene(chain.GetWaypoint(i))).ToArray();
        Assert.Equal(inScene, stops);
        Assert.Equal(expected.Split(' '), stops);

        // The checklist shows a row for every kind the board has a row for, and no other; the
        // line's rows are the ones on show.
        var boardKinds = new[] { "start", "fuel", "repair", "sleep", "end" };
        Assert.Equal(boardKinds.Where(stops.Contains), checklist);
        var board = run.Scene.Find("Hud Camera")!.Transform.Find("Hud/Check List")!;
        var shown = boardKinds.Where(k => board.Find(char.ToUpperInvariant(k[0]) + k[1..])!.GameObject.ActiveSelf);
        Assert.Equal(checklist, shown);

        // The strip's text for each target says what its stop asks, target by target in chain order.
        var targets = run.Objectives.Targets;
        Assert.Equal(stops.Length - 1, targets.Count);
        for (var i = 0; i < targets.Count; i++)
        {
            var text = TargetObjectives.ObjectiveText(targets[i].Name);
            Assert.NotNull(text);
            var kind = stops[i + 1];
            Assert.True(Says[kind].IsMatch(text), $"level {level}: target {i + 1} at a {kind} stop says \"{text}\"");
            foreach (var (other, says) in Says)
            {
                if (other != kind && other != "end" && kind != "end") Assert.False(says.IsMatch(text), $"level {level}: \"{text}\" at a {kind} stop reads as {other}");
            }
        }

        // The pause summary names every stop after the start, in the order the chain takes them.
        var summary = run.PauseSummary.text;
        var from = 0;
        foreach (var kind in stops.Skip(1))
        {
            var m = Says[kind].Match(summary, from);
            Assert.True(m.Success, $"level {level}: the summary \"{summary}\" does not name its {kind} stop after position {from}");
            from = m.Index + m.Length;
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    public void A_motel_target_tells_the_player_to_sleep_there(int level)
    {
        using var run = new Run(level);
        var chain = run.Chain;
        var sleep = Enumerable.Range(0, chain.WaypointCount).Select(chain.GetWaypoint).Single(s => s.Tag == "sleepingPosition");
        var target = run.Objectives.Targets.Single(t => Vector3.Distance(t.Transform.Position, sleep.Transform.Position) < 0.01f);
        Assert.Equal("Sleep at the Motel", TargetObjectives.ObjectiveText(target.Name));

        // Carried to the motel, the strip says so while the motel is next.
        var strip = run.Scene.Find("Objective")!.Transform.GetChild(0).GameObject.GetComponent<TextMesh>()!;
        var index = run.Objectives.Targets.ToList().IndexOf(target);
        for (var i = 0; i < index; i++) run.Objectives.Targets[i].SetActive(false);
        run.Objectives.updateCount();
        Assert.Equal("Sleep at the Motel", strip.text);
    }

    [Fact]
    public void Free_driving_says_what_it_is_about_and_writes_no_level_line()
    {
        using var run = new Run(0, scene: "Level_0");
        var summary = run.PauseSummary.text;
        Assert.DoesNotContain("Default", summary);
        Assert.Contains("Free driving", summary);
        Assert.Contains("no clock", summary);
        Assert.Empty(run.TraceLines(LevelTrace.EventName));
        AssertFitsThePauseCard(run, summary);
    }

    /// <summary>Every text the strip can show: the names of all targets of all levels, and any text the strip has for a name.</summary>
    public static TheoryData<string> StripTexts()
    {
        var data = new TheoryData<string>();
        var content = new ContentFolder();
        using var scene = content.Read("scenes/level-1.json");
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var o in scene.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.TryGetProperty("name", out var n) || n.GetString() != "Objectives") continue;
            foreach (var group in o.GetProperty("children").EnumerateArray())
            {
                foreach (var t in group.GetProperty("children").EnumerateArray()) names.Add(t.GetProperty("name").GetString()!);
            }
        }
        foreach (var name in names) data.Add(TargetObjectives.ObjectiveText(name) ?? throw new InvalidOperationException($"target '{name}' has no text"));
        return data;
    }

    [Theory]
    [MemberData(nameof(StripTexts))]
    public void The_objective_strip_holds_its_text_right_of_the_badge_inside_the_pill(string text)
    {
        using var run = new Run(2);
        var stripObject = run.Scene.Find("Objective")!;
        var label = stripObject.Transform.GetChild(0).GameObject.GetComponent<TextMesh>()!;
        var fullSize = label.characterSize;
        label.text = text;
        run.Frames(40);   // past the strip's pop
        var panel = stripObject.GetComponent<SpriteRenderer>()!;
        Assert.True(panel.Enabled);

        // The text's block as the engine lays it out, in the strip's own plane.
        var metrics = EstimatedFontMetrics.Instance;
        var em = label.EmSize;
        var size = TextLayout.Measure(text, metrics, em / metrics.BaseSize, label.wrapWidth, label.lineSpacing);
        var lines = size.Y > em * 1.01f ? 2 : 1;
        Assert.True(lines <= 2, $"\"{text}\" takes {lines} lines");
        var centre = label.Transform.LocalPosition;
        var left = centre.X - size.X / 2f;
        var right = centre.X + size.X / 2f;
        var bottom = centre.Y - size.Y / 2f;
        var top = centre.Y + size.Y / 2f;

        // Readable: not shrunk to less than three fifths of the strip's own size.
        Assert.True(label.characterSize >= fullSize * 0.6f, $"\"{text}\" is shrunk to {label.characterSize / fullSize:P0}");

        // Every corner of the block lies on the pill's painted face, and none on the badge.
        var sprite = panel.sprite!;
        var t = sprite.Texture;
        var badgeRight = BadgeRightEdge(sprite);
        Assert.True(left >= badgeRight, $"\"{text}\" starts at {left:0.000}, over the badge that ends at {badgeRight:0.000}");
        foreach (var (x, y) in new[] { (left, bottom), (left, top), (right, bottom), (right, top) })
        {
            var px = (int)((x + sprite.Pivot.X * sprite.Size.X) * sprite.PixelsPerUnit);
            var py = t.Height - 1 - (int)((y + sprite.Pivot.Y * sprite.Size.Y) * sprite.PixelsPerUnit);
            Assert.InRange(px, 0, t.Width - 1);
            Assert.InRange(py, 0, t.Height - 1);
            var alpha = t.Pixels[(py * t.Width + px) * 4 + 3];
            Assert.True(alpha >= 200, $"\"{text}\": its corner ({x:0.000}, {y:0.000}) is off the pill (alpha {alpha})");
        }
    }

    // The right edge of the flag badge, strip units from the pivot: the rightmost orange pixel.
    private static float BadgeRightEdge(Sprite sprite)
    {
        var t = sprite.Texture;
        var rightmost = -1;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var i = (y * t.Width + x) * 4;
                if (t.Pixels[i] > 200 && t.Pixels[i + 1] is > 90 and < 190 && t.Pixels[i + 2] < 90 && t.Pixels[i + 3] > 200) rightmost = Math.Max(rightmost, x);
            }
        }
        Assert.True(rightmost > 0, "the strip has no badge");
        return (rightmost + 1) / sprite.PixelsPerUnit - sprite.Pivot.X * sprite.Size.X;
    }

    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void The_pause_summary_fits_the_pause_card(int level, string stops)
    {
        _ = stops;
        using var run = new Run(level);
        AssertFitsThePauseCard(run, run.PauseSummary.text);
    }

    // The summary's block stays on the panel, under the "OBJECTIVE" label and above the buttons.
    private static void AssertFitsThePauseCard(Run run, string summary)
    {
        var menu = run.Scene.Find("Hud Camera")!.Transform.Find("Pause Menu")!;
        var text = run.PauseSummary;
        Assert.Equal(summary, text.text);
        var metrics = EstimatedFontMetrics.Instance;
        var size = TextLayout.Measure(summary, metrics, text.EmSize / metrics.BaseSize, 0f, text.lineSpacing);
        var at = text.Transform.LocalPosition;
        var label = menu.Find("Objective Label")!.GameObject.GetComponent<TextMesh>()!;
        var labelBottom = label.Transform.LocalPosition.Y - label.EmSize / 2f;
        Assert.True(at.Y + size.Y / 2f <= labelBottom, $"\"{summary}\" reaches up into the label");
        // The panel's picture is put on when the menu first shows.
        var background = run.Runtime.Resources.Load<Sprite>(Game.Menus.PauseMenuScript.BackgroundSprite)!;
        // The objective card: the middle of the panel, clear of its rounded frame by a tenth of a unit.
        Assert.True(size.X / 2f <= background.Size.X / 2f - 0.45f, $"\"{summary}\" is {size.X:0.00} wide on a {background.Size.X:0.00} panel");
        foreach (var name in new[] { "Main Menu", "Restart", "Resume", "Settings" })
        {
            var button = menu.Find(name)!;
            var face = button.GameObject.GetComponent<SpriteRenderer>()!.sprite!;
            var buttonTop = button.LocalPosition.Y + face.Size.Y * (1f - face.Pivot.Y) * button.LocalScale.Y;
            Assert.True(at.Y - size.Y / 2f >= buttonTop, $"\"{summary}\" reaches down to the {name} button");
        }
    }

    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void The_progress_bar_is_up_only_while_a_stops_work_runs_and_a_pause_does_not_strand_it(int level, string stops)
    {
        _ = stops;
        using var run = new Run(level, frames: 2);
        var hud = run.Hud;
        var bar = hud.progressBar!;
        var chain = run.Chain;
        var truck = hud.Truck!;
        var body = truck.GetComponent<Rigidbody>()!;
        var bars = 0;
        var wasRunning = false;

        void Watch(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                run.Frames(1);
                if (run.Scene.Name != "Level_1") return;
                // Up exactly while a stop's bar runs and the HUD is on show.
                Assert.Equal(hud.IsProgressBarRunning && !hud.isPause, bar.ActiveInHierarchy);
                if (hud.IsProgressBarRunning && !wasRunning) bars++;
                wasRunning = hud.IsProgressBarRunning;
            }
        }

        // The start's bar runs; the player pauses half-way and resumes two seconds later.
        Watch(100);
        Assert.True(hud.IsProgressBarRunning, "no bar at the start stop");
        hud.pauseFunction();
        Watch(120);
        Assert.True(hud.IsProgressBarRunning);
        hud.resumeFunction();
        // What was left of the fill (3.6 s less the 1.6 s before the pause), and the bar is gone.
        Watch(3 * 60);
        Assert.False(hud.IsProgressBarRunning, "the start's bar never finished after the pause");

        // Every later stop still gets its bar, and it goes when the stop's work is done.
        for (var i = chain.waypointIndex; i < chain.WaypointCount - 1; i++)
        {
            truck.Transform.Position = chain.GetWaypoint(i).Transform.Position + new Vector3(0f, 0.05f, 0f);
            truck.Transform.Rotation = Quaternion.Identity;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            Watch(300);
            Assert.False(hud.IsProgressBarRunning);
        }
        Assert.Equal(chain.WaypointCount - 1, bars);
    }
}
