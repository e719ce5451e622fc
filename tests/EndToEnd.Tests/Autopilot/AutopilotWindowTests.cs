using CargoTown.EndToEnd.Tests.Rendering;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game;
using CargoTown.Game.Play;
using Xunit.Abstractions;

namespace CargoTown.EndToEnd.Tests.Autopilot;

/// <summary>
/// Level 2 driven by the autopilot in a real window, photographed at three moments a player
/// would recognise: the title strip at the start, the HUD with the objective strip and the
/// mini-map on the way, and a station with its board and progress bar. A window run with a frame
/// limit steps the fixed frame time, so frame N of the window is frame N of a headless run; the
/// station's frame is found headless first.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AutopilotWindowTests
{
    private const int Level = 2;
    // The title strip is in place from 2 s after the start until it slides out at 3 s.
    private const int TitleFrame = 125;
    private const int DrivingFrame = 900;

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _out;

    public AutopilotWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _out = output;
    }

    [WindowFact]
    public void Level_two_on_autopilot_shows_its_title_its_HUD_and_a_station()
    {
        var station = FirstStationFrame();
        _out.WriteLine($"first station board at frame {station}");

        var title = Shoot("title", TitleFrame);
        var driving = Shoot("driving", DrivingFrame);
        var board = Shoot("station", station);

        foreach (var image in new[] { title, driving, board })
        {
            // A lit city under a HUD: many colours, and the navy of the HUD's panels at the top left.
            Assert.True(Pixels.DistinctColours(image, 0, 0, image.Width, image.Height) > 60);
            var panel = Pixels.Find(image, 0, 0, image.Width / 3, image.Height / 3, p => Pixels.Near(p, 0x1E, 0x2A, 0x3A, 30));
            Assert.True(panel.Count > 2000, $"only {panel.Count} HUD panel pixels at the top left");
        }

        // The title strip and the station board cover the middle of the view with panel colours
        // that the plain drive does not have there.
        var middleDriving = MiddlePanel(driving);
        _out.WriteLine($"panel pixels mid-screen: title {MiddlePanel(title)}, driving {middleDriving}, station {MiddlePanel(board)}");
        Assert.True(MiddlePanel(title) > middleDriving + 3000, "no title strip in the middle at the start");
        Assert.True(MiddlePanel(board) > middleDriving + 3000, "no station board in the middle at the station");
    }

    // The panels' navy, told apart from asphalt in the shade, which is as dark but far less blue.
    private static int MiddlePanel(PngImage image) =>
        Pixels.Find(image, image.Width / 4, image.Height / 4, image.Width * 3 / 4, image.Height * 3 / 4,
            p => Pixels.Near(p, 0x1E, 0x2A, 0x3A, 14) && p.B - p.R > 24).Count;

    /// <summary>
    /// The frame, a second into the progress bar of the first station on the road (the loading at
    /// the start runs under the title strip), of a headless run with the same seed.
    /// </summary>
    private static int FirstStationFrame()
    {
        var dir = NewDataFolder();
        var log = new Log { Output = TextWriter.Null };
        using var runtime = new GameRuntime(
            new RuntimeOptions { DataDirectory = dir, Seed = 1, Autopilot = true, Log = log },
            GameBoot.CreateSceneSource(log));
        GameBoot.Install(runtime);
        runtime.Start("Level_1");
        HudCameraScript? hud = null;
        var wasRunning = true;
        for (var frame = 1; frame <= 9000; frame++)
        {
            runtime.RunFrame(1f / 60f);
            hud ??= runtime.Scenes.Find("Hud Camera")?.GetComponent<HudCameraScript>();
            var running = hud is { IsProgressBarRunning: true };
            if (frame > 4 * 60 && running && !wasRunning) return frame + 60;
            wasRunning = running;
        }
        throw new Xunit.Sdk.XunitException("the autopilot reached no station on the road in 150 s of level 2");
    }

    private PngImage Shoot(string name, int frames)
    {
        var dir = NewDataFolder();
        var shot = Path.Combine(dir, name + ".png");
        var run = WindowRun.Run(_display.Name, "--data-dir", dir, "--scene", "Level_1", "--autopilot",
            "--seed", "1", "--frames", frames.ToString(), "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"{name}: exit code {run.ExitCode}\n{run.Stderr}");
        _out.WriteLine($"{name}: {shot}");
        return PngImage.Read(shot);
    }

    private static string NewDataFolder()
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), "{\"ints\":{\"Level\":" + Level + "},\"texts\":{}}");
        return dir;
    }
}
