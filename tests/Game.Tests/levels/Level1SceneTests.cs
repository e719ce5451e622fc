using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Levels;
using CargoTown.Game.Levels.City;
using CargoTown.Game.Play;
using CargoTown.Game.Vehicles;
using Xunit.Abstractions;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// The career scene as the game loads it, for each of its ten levels: what each level builds, that
/// its route fits its clock, and a truck carried from stop to stop taking the level to its end.
/// </summary>
public sealed class Level1SceneTests
{
    public const int Levels = 10;

    // A careful player's pace through town, and the time a stop takes (braking, waiting for the
    // progress bar, setting off again). A level is fair when its route takes at most 80 % of its clock.
    private const float AverageKmh = 35f;
    private const float SecondsPerStop = 10f;
    private const float FairShare = 0.8f;

    private readonly ITestOutputHelper _output;

    public Level1SceneTests(ITestOutputHelper output) => _output = output;

    /// <summary>A headless runtime in "Level_1" with the store's "Level" at the level it is given, a few frames on.</summary>
    internal sealed class Career : IDisposable
    {
        private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-level1-").FullName;

        public Career(int level, int frames = 3)
        {
            Log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Debug };
            Log.Written += (l, m) => { if (l >= LogLevel.Warning) Problems.Add($"{l}: {m}"); };
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = Log, Platform = 11 }, GameBoot.CreateSceneSource(Log));
            GameBoot.Install(Runtime);
            Runtime.Store.SetInt("Level", level);
            Runtime.Start("Level_1");
            Run(frames);
        }

        public GameRuntime Runtime { get; }
        public Log Log { get; }
        public List<string> Problems { get; } = new();
        public Scene Scene => Runtime.Scenes.ActiveScene;
        public LevelController Chain => Scene.Find("Levels")!.GetComponent<LevelController>()!;
        public TargetObjectives Objectives => Scene.FindWithTag("Objectives")!.GetComponent<TargetObjectives>()!;
        public HudCameraScript Hud => Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!;
        public CityBuilder City => Scene.Find("City")!.GetComponent<CityBuilder>()!;
        public GameObject Truck => Hud.Truck!;

        public void Run(int frames = 1)
        {
            for (var i = 0; i < frames && Runtime.Scenes.ActiveScene.Name == "Level_1"; i++) Runtime.RunFrame(1f / 60f);
        }

        /// <summary>All the stops of the level in chain order, whether shown yet or not.</summary>
        public List<GameObject> Stops()
        {
            var chain = Chain;
            var stops = new List<GameObject>();
            for (var i = 0; i < chain.WaypointCount; i++) stops.Add(chain.GetWaypoint(i));
            return stops;
        }

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 1; i <= Levels; i++) data.Add(i);
        return data;
    }

    private static readonly Dictionary<string, (string Tag, string Kind)> StopKindsByName = new()
    {
        ["StartingStop"] = ("startPosition", "start"),
        ["Pickup"] = ("startPosition", "pickup"),
        ["GasStation"] = ("gasStation", "fuel"),
        ["Repair"] = ("repairShop", "repair"),
        ["Sleep"] = ("sleepingPosition", "sleep"),
        ["Delivery"] = ("endPosition", "delivery"),
        ["EndingStop"] = ("endPosition", "end"),
    };

    private static CityLandmark Nearest(CityBuilder city, Vector3 at) =>
        city.Landmarks.OrderBy(l => Vector3.Distance(new Vector3(l.StopPosition.X, 0f, l.StopPosition.Z), new Vector3(at.X, 0f, at.Z))).First();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_builds_its_chain_targets_start_strip_checklist_and_map(int level)
    {
        using var career = new Career(level, frames: 10);
        var scene = career.Scene;
        var chain = career.Chain;
        var stops = career.Stops();
        var city = career.City;

        // Only this level's stops and targets are switched on; its chain starts at its start stop and ends at its end stop.
        Assert.Equal(Enumerable.Range(1, Levels).Select(n => n == level), chain.levels.Select(l => l.ActiveSelf));
        Assert.Equal(Enumerable.Range(1, Levels).Select(n => n == level), career.Objectives.Transform.Children.Select(t => t.GameObject.ActiveSelf));
        Assert.InRange(stops.Count, 2, 6);
        Assert.Equal("StartingStop", stops[0].Name);
        Assert.Equal("EndingStop", stops[^1].Name);
        Assert.Equal(1, stops.Count(s => s.Name == "StartingStop"));
        Assert.Equal(1, stops.Count(s => s.Name == "EndingStop"));
        foreach (var stop in stops)
        {
            Assert.True(StopKindsByName.TryGetValue(stop.Name, out var kind), $"level {level}: stop '{stop.Name}' is of no known kind");
            Assert.Equal(kind.Tag, stop.Tag);
            var landmark = Nearest(city, stop.Transform.Position);
            if (stop.Name == "StartingStop")
            {
                // Where the truck starts: in the lane of the street in front of its landmark.
                Assert.True(Vector3.Distance(landmark.StopPosition, stop.Transform.Position) < 30f, $"level {level}: {stop.Name} is not in front of {landmark.Name}");
                Assert.True(career.Runtime.Navigation.Graph!.TryFindNearestPoint(stop.Transform.Position, out var lane) && lane.Distance < 1f,
                    $"level {level}: {stop.Name} is not in a lane");
            }
            else
            {
                // On a landmark's stop point.
                Assert.True(Vector3.Distance(landmark.StopPosition, stop.Transform.Position) < 0.5f, $"level {level}: {stop.Name} is not on {landmark.Name}'s stop point");
            }
            // A fuel stop is at the fuel station, and so on; pickups, deliveries and the ends go anywhere.
            var expected = kind.Kind switch { "fuel" => LandmarkKind.FuelStation, "repair" => LandmarkKind.RepairShop, "sleep" => LandmarkKind.Motel, _ => landmark.Kind };
            Assert.Equal(expected, landmark.Kind);
        }
        Assert.True(stops[0].ActiveSelf);
        Assert.All(stops.Skip(1), s => Assert.False(s.ActiveSelf));

        // One target at every stop after the start, in the same order, and the level needs them all.
        var targets = career.Objectives.Targets;
        Assert.Equal(stops.Count - 1, targets.Count);
        for (var i = 0; i < targets.Count; i++)
        {
            Assert.NotNull(TargetObjectives.ObjectiveText(targets[i].Name));
            Assert.True(Vector3.Distance(targets[i].Transform.Position, stops[i + 1].Transform.Position) < 0.01f, $"level {level}: target {targets[i].Name} is not at stop {i + 1}");
            Assert.Equal(PhysicsLayers.IgnoreRaycast, targets[i].Layer);
        }
        Assert.Equal(targets.Count, career.Objectives.TargetNumber);

        // The truck stands on the start stop, its ground ray on it; the start is marked reached.
        var truck = career.Truck;
        Assert.True(truck.ActiveSelf);
        Assert.True(Vector3.Distance(truck.Transform.Position, stops[0].Transform.Position) < 0.3f);
        Assert.Same(stops[0], truck.GetComponent<DriveScript>()!.GroundObject);
        Assert.True(chain.isStartDone);

        // The strip says what the first target wants; the checklist shows the level's row; the
        // mini-map's start icon stands over the start stop.
        var strip = scene.Find("Objective")!.Transform.GetChild(0).GameObject.GetComponent<Engine.Rendering.TextMesh>()!;
        Assert.Equal(TargetObjectives.ObjectiveText(targets[0].Name), strip.text);
        var list = scene.Find("Checklist")!.GetComponent<CheckListScript>()!;
        Assert.Equal((CheckListScript.Row(level).Shown & StopKinds.Start) != 0, list.startingPosition!.ActiveSelf);
        Assert.Equal((CheckListScript.Row(level).Shown & StopKinds.End) != 0, list.endingPosition!.ActiveSelf);
        var startIcon = scene.Find("Map Icons")!.Transform.Find("Start Icon")!;
        Assert.True(startIcon.GameObject.ActiveSelf);
        Assert.Equal(stops[0].Transform.Position.X, startIcon.Position.X, 3);
        Assert.Equal(stops[0].Transform.Position.Z, startIcon.Position.Z, 3);
        Assert.Empty(career.Problems);
    }

    [Fact]
    public void Every_levels_route_along_the_roads_fits_within_four_fifths_of_its_clock()
    {
        var unfair = new List<string>();
        _output.WriteLine($"level  stops  metres  route s  clock s  share   (at {AverageKmh} km/h, {SecondsPerStop} s a stop)");
        for (var level = 1; level <= Levels; level++)
        {
            using var career = new Career(level, frames: 1);
            var graph = career.Runtime.Navigation.Graph!;
            var stops = career.Stops();
            var corners = new List<Vector3>();
            var metres = 0f;
            for (var i = 1; i < stops.Count; i++)
            {
                Assert.True(graph.FindPath(stops[i - 1].Transform.Position, stops[i].Transform.Position, corners), $"level {level}: no road from {stops[i - 1].Name} to {stops[i].Name}");
                for (var c = 1; c < corners.Count; c++) metres += Vector3.Distance(corners[c - 1], corners[c]);
            }
            var route = metres / (AverageKmh / 3.6f) + SecondsPerStop * stops.Count;
            var clock = career.Hud.totalTime;
            var share = route / clock;
            _output.WriteLine($"{level,5}  {stops.Count,5}  {metres,6:0}  {route,7:0}  {clock,7:0}  {share,5:P0}");
            if (share > FairShare) unfair.Add($"level {level}: {share:P0}");
        }
        Assert.Empty(unfair);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_truck_carried_from_stop_to_stop_moves_the_chain_one_stop_each_time_and_wins_the_level(int level)
    {
        using var career = new Career(level, frames: 2);
        var chain = career.Chain;
        var stops = career.Stops();
        var objectives = career.Objectives;
        var truck = career.Truck;
        var body = truck.GetComponent<Rigidbody>()!;
        var strip = career.Scene.Find("Objective")!.Transform.GetChild(0).GameObject.GetComponent<Engine.Rendering.TextMesh>()!;

        // The start: the truck waits on its stop; the bar runs, and the next stop shows.
        career.Run(300);
        Assert.False(stops[0].ActiveSelf, "the start stop stays after its progress bar");
        Assert.Equal(1, chain.waypointIndex);
        Assert.True(stops[1].ActiveSelf);

        for (var i = 1; i < stops.Count; i++)
        {
            Assert.Equal(i - 1, objectives.count);
            Assert.Equal(TargetObjectives.ObjectiveText(objectives.Targets[i - 1].Name), strip.text);
            var at = stops[i].Transform.Position;
            truck.Transform.Position = at + new Vector3(0f, 0.05f, 0f);
            truck.Transform.Rotation = Quaternion.Identity;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            career.Run(5);
            Assert.Equal(i, objectives.count);
            if (i == stops.Count - 1) break;
            // The stop has moved the chain on by one, however long the truck waits there.
            career.Run(300);
            Assert.Equal(i + 1, chain.waypointIndex);
            Assert.True(stops[i + 1].ActiveSelf);
            Assert.False(stops[i].ActiveSelf, $"level {level}: {stops[i].Name} stays after its progress bar");
        }

        // The last target taken: the result comes after the completion delay.
        Assert.True(objectives.isTargetAchieved || objectives.count >= objectives.TargetNumber);
        career.Run(120);
        Assert.Equal("Game Over", career.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal("LevelComplete", career.Runtime.Store.GetString("GameOver"));
        Assert.Contains(career.Runtime.Store.GetInt("Earning"), new[] { 90, 120, 150, 200 });
        Assert.Empty(career.Problems);
    }

    [Fact]
    public void The_town_is_the_same_as_free_drivings()
    {
        var content = new ContentFolder();
        using var zero = content.Read("scenes/level-0.json");
        using var one = content.Read("scenes/level-1.json");
        Assert.Equal(CityBlock(zero.RootElement), CityBlock(one.RootElement));

        static string CityBlock(JsonElement scene)
        {
            foreach (var o in scene.GetProperty("objects").EnumerateArray())
            {
                if (o.TryGetProperty("name", out var name) && name.GetString() == "City") return o.GetRawText();
            }
            throw new InvalidOperationException("no City object");
        }
    }
}
