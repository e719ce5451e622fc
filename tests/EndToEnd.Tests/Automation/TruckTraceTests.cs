/*
 * Checks the `truck` lines of the trace, and how a headless run ends, with the engine running
 * inside the test process. RunHeadless builds a runtime around a scene made by the test, attaches
 * TruckTrace, plays a number of frames and returns the parsed trace. Truck places an object with a
 * fixed pose and speed, so the expected values are known in advance. The components above the test
 * class stand in for a moving truck and for a menu.
 */
using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Hosting;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Shell;

namespace CargoTown.EndToEnd.Tests.Automation;

/// <summary>
/// Reports whatever speed the test has set, so the traced speed can be compared exactly without any
/// physics.
/// </summary>
public sealed class FixedSpeedometer : Component, ISpeedometer
{
    public float speed;
    public float forward;

    public float SpeedKmh => speed;

    public float ForwardKmh => forward;
}

/// <summary>Quits the game on a given frame, as a menu's exit button would.</summary>
public sealed class QuitOnFrame : Component
{
    public int frame;

    protected override void Update()
    {
        if (Time.FrameCount == frame) Runtime.Quit();
    }
}

public class TruckTraceTests
{
    /// <summary>
    /// Turns a delegate into a scene source with one scene, so each test can write its scene
    /// inline.
    /// </summary>
    private sealed class OneScene(Action<Scene> build) : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Drive" };

        public void Build(Scene scene) => build(scene);
    }

    /// <summary>
    /// A frame count of 0 sets no limit, and the scene must then quit by itself or the run does not
    /// end.
    /// </summary>
    private static List<JsonElement> RunHeadless(Action<Scene> build, int frames, Action<GameRuntime>? everyFrame = null)
    {
        var dir = GameProcess.NewFolder();
        var tracePath = Path.Combine(dir, "trace.jsonl");
        using (var runtime = new GameRuntime(new RuntimeOptions
               {
                   DataDirectory = dir,
                   TracePath = tracePath,
                   Log = new Log { Output = TextWriter.Null },
               }, new OneScene(build)))
        {
            // Attached before Start, so the trace is listening from the first frame.
            using var truckTrace = TruckTrace.Attach(runtime);
            Assert.NotNull(truckTrace);
            if (everyFrame is not null) runtime.FrameSimulated += () => everyFrame(runtime);
            runtime.Start();
            Assert.Equal(0, new HeadlessHost(new HostOptions { Fps = 60, Frames = frames }).Run(runtime));
        }
        // The file is read after the block above has disposed the truck trace and then the
        // runtime.
        return File.ReadAllLines(tracePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    private static GameObject Truck(Scene scene, Vector3 position, Vector3 euler, float speed)
    {
        var truck = scene.CreateObject("Truck");
        truck.Tag = "Truck";
        truck.Transform.Position = position;
        truck.Transform.EulerAngles = euler;
        truck.AddComponent<FixedSpeedometer>().speed = speed;
        return truck;
    }

    [Fact]
    public void The_truck_is_traced_once_per_second_of_level_time_with_pose_and_speed()
    {
        var lines = RunHeadless(scene => Truck(scene, new Vector3(12.5f, 0.9f, -40.2f), new Vector3(0, 90, 0), 37.5f), frames: 150);

        var truck = lines.Where(l => l.GetProperty("event").GetString() == "truck").ToList();
        // At 60 frames per second, 150 frames are 2.5 seconds, so lines are due at 1 s and 2 s, on
        // frames 60 and 120.
        Assert.Equal(new[] { 60, 120 }, truck.Select(l => l.GetProperty("frame").GetInt32()));
        var first = truck[0];
        // The numbers are compared as doubles without tolerance. The float 0.9 widened to double
        // is about 0.89999998, so the trace must write the short form 0.9.
        Assert.Equal(new[] { 12.5, 0.9, -40.2 }, first.GetProperty("pos").EnumerateArray().Select(e => e.GetDouble()));
        Assert.Equal(37.5, first.GetProperty("speed").GetDouble());
        Assert.Equal(90.0, first.GetProperty("heading").GetDouble(), 1);
        Assert.True(first.GetProperty("upright").GetBoolean());
        Assert.Equal("Truck", first.GetProperty("name").GetString());

        var quit = lines[^1];
        Assert.Equal("quit", quit.GetProperty("event").GetString());
        Assert.Equal(150, quit.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_truck_on_its_roof_is_not_upright_and_a_hidden_truck_is_not_traced()
    {
        // Filled in when the scene is built, which happens before the first simulated frame uses
        // it.
        GameObject? truck = null;
        var lines = RunHeadless(
            scene => truck = Truck(scene, Vector3.Zero, new Vector3(0, 180, 180), 0f),
            frames: 200,
            everyFrame: runtime =>
            {
                // Hidden between 1.5 s and 2.5 s of level time: the 2 s line must be missing.
                var t = runtime.Time.TimeSinceLevelLoad;
                truck!.SetActive(t < 1.5f || t >= 2.5f);
            });

        var traced = lines.Where(l => l.GetProperty("event").GetString() == "truck").ToList();
        // The 200 frames last about 3.3 s. Lines fall due on frames 60, 120 and 180, and the
        // hidden truck misses the middle one without delaying the next.
        Assert.Equal(new[] { 60, 180 }, traced.Select(l => l.GetProperty("frame").GetInt32()));
        Assert.All(traced, l => Assert.False(l.GetProperty("upright").GetBoolean()));
        // The roll of 180 degrees turns the truck over but must not turn its heading round.
        Assert.Equal(180.0, traced[0].GetProperty("heading").GetDouble(), 1);
    }

    [Fact]
    public void The_headless_host_ends_when_the_game_quits()
    {
        // With no frame limit, only the Quit on frame 42 can end the run, and RunHeadless still
        // expects the host to return 0.
        var lines = RunHeadless(scene => scene.CreateObject("Menu").AddComponent<QuitOnFrame>().frame = 42, frames: 0);
        Assert.Equal("quit", lines[^1].GetProperty("event").GetString());
        Assert.Equal(42, lines[^1].GetProperty("frame").GetInt32());
    }
}
