using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Play;

/// <summary>
/// The pause of a career level, in the real "Level_1" with its traffic, patrols and animals: it
/// holds the whole town — the truck with its speed, everything that moves by itself and the
/// clock — and the resume goes on from where it stood. The autopilot drives, so the truck is
/// moving along a street when the pause comes.
/// </summary>
public sealed class LevelPauseTests
{
    private sealed class Town : IDisposable
    {
        private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-pause-").FullName;

        public Town(int level)
        {
            var log = new Log { Output = TextWriter.Null, MinimumLevel = LogLevel.Warning };
            Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Log = log, Autopilot = true, Seed = 5 },
                GameBoot.CreateSceneSource(log));
            GameBoot.Install(Runtime);
            Runtime.Input.AddSource(Hand);
            Runtime.Store.SetInt("Level", level);
            Runtime.Start("Level_1");
        }

        public GameRuntime Runtime { get; }
        public PlayWorld.HeldInput Hand { get; } = new();
        public Scene Scene => Runtime.Scenes.ActiveScene;
        public HudCameraScript Hud => Scene.Find("Hud Camera")!.GetComponent<HudCameraScript>()!;

        public void Run(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Runtime.RunFrame(1f / 60f);
        }

        public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds * 60f));

        public void Tap(KeyCode key)
        {
            Hand.Keys.Add(key);
            Run();
            Hand.Keys.Remove(key);
            Run();
        }

        /// <summary>The mouse pressed on an object of the HUD for a frame, released on the next.</summary>
        public void Click(string path)
        {
            var p = Hud.HudCamera!.WorldToScreenPoint(Scene.FindPath(path)!.Transform.Position);
            Hand.Mouse = new Vector2(p.X, p.Y);
            Hand.MouseButton = true;
            Run();
            Hand.MouseButton = false;
            Run();
        }

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Everything in the town that moves by itself: traffic, patrols and the animals.</summary>
    private static List<GameObject> Movers(Town w)
    {
        var movers = new List<GameObject>();
        w.Scene.FindAllWithTag("Traffic", movers);
        w.Scene.FindAllWithTag("policecar", movers);
        var bodies = new List<Rigidbody>();
        (w.Scene.Find("Park Animals") ?? throw new InvalidOperationException("no park animals")).GetComponentsInChildren(bodies);
        foreach (var b in bodies) movers.Add(b.GameObject);
        return movers;
    }
    private static Vector3[] Where(List<GameObject> movers)
    {
        var at = new Vector3[movers.Count];
        for (var i = 0; i < at.Length; i++) at[i] = movers[i].Transform.Position;
        return at;
    }

    private static int Moved(Vector3[] before, List<GameObject> movers, float metres)
    {
        var n = 0;
        for (var i = 0; i < before.Length; i++)
        {
            if (Vector3.Distance(before[i], movers[i].Transform.Position) > metres) n++;
        }
        return n;
    }

    [Fact]
    public void Escape_holds_the_truck_the_town_and_the_clock_and_escape_again_goes_on_at_the_same_speed()
    {
        using var w = new Town(3);
        var hud = w.Hud;
        w.RunSeconds(12f);
        var body = hud.Truck!.GetComponent<Rigidbody>()!;
        var speedBefore = body.velocity.Length();
        Assert.True(speedBefore > 8f, $"the truck only got to {speedBefore * 3.6f} km/h");
        var movers = Movers(w);
        Assert.True(movers.Count > 5, $"only {movers.Count} things move in the town");

        w.Tap(KeyCode.Escape);
        Assert.True(hud.isPause);
        var truckAt = body.Transform.Position;
        var velocity = body.velocity;
        var spin = body.angularVelocity;
        var clock = hud.mytime;
        var levelTime = w.Runtime.Time.TimeSinceLevelLoad;
        var at = Where(movers);
        // The pause came within the tap's two frames: the truck was still going.
        Assert.InRange(velocity.Length(), speedBefore * 0.95f, speedBefore * 1.05f);

        w.RunSeconds(2f);
        Assert.Equal(truckAt, body.Transform.Position);
        Assert.Equal(velocity, body.velocity);
        Assert.Equal(spin, body.angularVelocity);
        Assert.Equal(clock, hud.mytime);
        Assert.Equal(levelTime, w.Runtime.Time.TimeSinceLevelLoad);
        Assert.Equal(0, Moved(at, movers, 0f));

        w.Tap(KeyCode.Escape);
        Assert.False(hud.isPause);
        var speedAfter = body.velocity.Length();
        Assert.InRange(speedAfter, speedBefore * 0.9f, speedBefore * 1.1f);
        w.RunSeconds(1f);
        Assert.True(Vector3.Distance(truckAt, body.Transform.Position) > 5f, "the truck did not go on");
        Assert.True(Moved(at, movers, 0.5f) > 0, "nothing in the town went on after the pause");
        Assert.Equal(clock - 1f, hud.mytime, 1);
    }

    [Fact]
    public void The_town_is_held_while_the_pause_panel_and_its_settings_go_on()
    {
        using var w = new Town(3);
        w.RunSeconds(3f);
        var movers = Movers(w);
        w.Hud.pauseFunction();
        var at = Where(movers);
        var panel = w.Scene.FindPath("Hud Camera/Pause Menu")!;
        var settings = w.Scene.FindPath("Hud Camera/Settings Panel")!;
        Assert.False(panel.HeldByPause);
        Assert.False(settings.HeldByPause);
        Assert.True(movers.TrueForAll(m => m.HeldByPause));

        // The panel answers while the town waits: resume from its button.
        w.RunSeconds(1f);
        Assert.Equal(0, Moved(at, movers, 0f));
        w.Click("Hud Camera/Pause Menu/Resume");
        Assert.False(w.Hud.isPause);
        Assert.False(w.Runtime.SimulationPaused);
    }
}
