using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Play;
using Xunit.Abstractions;

namespace CargoTown.Game.Tests.Levels;

/// <summary>
/// Every level starts fairly: the truck stands in a lane of the road graph, facing along it, with
/// a truck-wide run of at least 40 m ahead that no building, tree, prop, parked car or wall stands
/// in — for free driving and for each of the ten career levels, as the real scenes place it.
/// </summary>
public sealed class StartLocationSceneTests
{
    /// <summary>The clear run a start must have ahead of the truck's nose, metres.</summary>
    private const float ClearRun = 40f;
    /// <summary>Half the width of the box swept ahead: the truck's 2 m and a hand's breadth each side.</summary>
    private const float HalfWidth = 1.2f;
    /// <summary>The box runs from above a kerb up to over the cab, metres above the road.</summary>
    private const float Bottom = 0.3f, Top = 3.2f;
    /// <summary>From the truck's origin to just past its nose, metres.</summary>
    private const float Nose = 2.6f;
    private const float MaxLaneOffset = 1f;
    private const float MaxAngle = 4f;

    private readonly ITestOutputHelper _out;

    public StartLocationSceneTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        for (var i = 0; i <= 10; i++) levels.Add(i);
        return levels;
    }

    private sealed class Start : IDisposable
    {
        private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-start-").FullName;

        public Start(int level)
        {
            var log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Warning };
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = log, Seed = 2 }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            Runtime.Store.SetInt("Level", level);
            Runtime.Start(level == 0 ? "Level_0" : "Level_1");
            // The HUD picks the truck at its start; the truck moves onto its marker at its own, a frame on.
            for (var i = 0; i < 3; i++) Runtime.RunFrame(1f / 60f);
            // The traffic comes and goes; only what stays put counts here.
            Runtime.Scenes.ActiveScene.Find("City Traffic")?.SetActive(false);
            Runtime.RunFrame(1f / 60f);
        }

        public GameRuntime Runtime { get; }

        public GameObject Truck => Runtime.Scenes.ActiveScene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!.Truck!;

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static float AngleBetween(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_truck_starts_in_a_lane_facing_along_it_with_a_clear_run_ahead(int level)
    {
        using var start = new Start(level);
        var truck = start.Truck.Transform;
        var at = truck.Position;
        var forward = truck.Forward;
        var heading = new Vector2(forward.X, forward.Z);
        var graph = start.Runtime.Navigation.Graph!;

        Assert.True(graph.TryFindNearestPoint(at, out var lane));
        var edge = graph.GetEdge(lane.Edge);
        var a = graph.GetNodePosition(edge.A);
        var b = graph.GetNodePosition(edge.B);
        var along = new Vector2(b.X - a.X, b.Z - a.Z);
        var angle = AngleBetween(heading, along);
        if (edge.TwoWay) angle = MathF.Min(angle, 180f - angle);

        var turn = MathUtil.FromEuler(0f, MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg, 0f);
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var half = new Vector3(HalfWidth, (Top - Bottom) * 0.5f, 0.05f);
        var centre = new Vector3(at.X, 0f, at.Z) + flat * Nose + new Vector3(0f, Bottom + half.Y, 0f);
        var blocked = start.Runtime.Physics.BoxCast(centre, half, turn, flat, out var hit, ClearRun);
        _out.WriteLine($"level {level}: at {at}, heading {MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg:0.0}, "
            + $"{lane.Distance:0.00} m off lane {edge.A}->{edge.B}, {angle:0.0} degrees to it, "
            + (blocked ? $"'{hit.GameObject.Path}' {hit.Distance:0.0} m ahead" : "clear"));

        Assert.True(lane.Distance <= MaxLaneOffset, $"level {level}: the truck stands {lane.Distance:0.00} m off the nearest lane");
        Assert.True(angle <= MaxAngle, $"level {level}: the truck faces {angle:0.0} degrees off its lane");
        Assert.False(blocked, $"level {level}: '{(blocked ? hit.GameObject.Path : "")}' stands {hit.Distance:0.0} m ahead of the truck");
    }
}
