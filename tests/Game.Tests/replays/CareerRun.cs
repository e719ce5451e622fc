using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Game.Replays;
using CargoTown.Engine.Automation;

namespace CargoTown.Game.Tests.Replays;

/// <summary>
/// A headless game on the real scene files as the executable runs it: a data folder with a
/// progress file written first, a trace, the autopilot when asked, and input scripts played as
/// the launcher plays them — from outside the game, where the level replays take their input.
/// </summary>
public sealed class CareerRun : HeadlessWorld
{
    public CareerRun(string scene, string progressJson, bool autopilot = true, AutopilotMode mode = AutopilotMode.Drive, string version = "test build")
        : base(GameBoot.CreateSceneSource(new Log()), new WorldSetup
        {
            Progress = progressJson, Trace = true, Autopilot = autopilot, AutopilotMode = mode, Seed = 4, BuildVersion = version, Start = false,
            // The game's own boot, which starts the truck trace too.
            Install = GameBoot.Install,
        })
    {
        Runtime.Start(scene);
    }

    public string DataDir => DataDirectory;
    public List<string> Warnings => Logged(LogLevel.Warning);
    public string LastPath(int level) => KeptReplays.LastPath(DataDir, level);
    public string BestPath(int level) => KeptReplays.BestPath(DataDir, level);

    /// <summary>Runs frames until <paramref name="scene"/> is the active scene; false if it did not come within <paramref name="limit"/> frames.</summary>
    public bool RunUntil(string scene, int limit)
    {
        for (var i = 0; i < limit; i++)
        {
            if (SceneName == scene) return true;
            Runtime.RunFrame(FrameTime);
        }
        return SceneName == scene;
    }

    public void Frames(int n) => Run(n);

    /// <summary>Plays an input script from outside the game, to its end.</summary>
    public void Play(string script)
    {
        var player = new ScriptPlayer(Runtime, InputScript.Parse(script, "test script"));
        var before = Runtime.Input.DeviceSource;
        Runtime.Input.DeviceSource = player;
        try
        {
            while (!player.IsFinished) Runtime.RunFrame(FrameTime);
        }
        finally
        {
            Runtime.Input.DeviceSource = before;
        }
    }

    /// <summary>The whole trace, parsed; ends the run first, as the program does at exit.</summary>
    public List<JsonElement> Trace()
    {
        Stop();
        var lines = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(TracePath!))
        {
            if (line.Length > 0) lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        }
        return lines;
    }

    /// <summary>The trace's "replay" lines that carry <paramref name="field"/>.</summary>
    public List<JsonElement> ReplayLines(string field) =>
        Trace().FindAll(l => l.GetProperty("event").GetString() == "replay" && l.TryGetProperty(field, out _));
}
