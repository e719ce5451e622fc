using System.Text.Json;
using CargoTown.EndToEnd.Tests.Rendering;
using CargoTown.Engine.Automation;
using CargoTown.Engine.Core;
using CargoTown.Engine.Hosting;
using CargoTown.Engine.Runtime;
using CargoTown.Game;
using CargoTown.Game.Shell;

namespace CargoTown.EndToEnd.Tests.FrontEnd;

/// <summary>
/// The front-end screens in a real window, clicked through with the mouse as the automation
/// contract drives it, one window run per screen; each run saves a screenshot, checked by its
/// pixels. The menus' HUD camera shows 6.4 units of height, so one unit is a sixth and a bit of
/// the window's height, centred.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrontEndWindowTests
{
    private readonly VirtualDisplay _display;

    public FrontEndWindowTests(VirtualDisplay display) { _display = display; }

    /// <summary>Where a point of the menus' 960 × 640 layout lands in a screenshot.</summary>
    private static (int X, int Y) At(PngImage image, double x, double y)
    {
        var unit = image.Height / 6.4;
        return ((int)Math.Round(image.Width / 2.0 + x * unit), (int)Math.Round(image.Height / 2.0 - y * unit));
    }

    private static (byte R, byte G, byte B, byte A) Pixel(PngImage image, double x, double y)
    {
        var (px, py) = At(image, x, y);
        return image[px, py];
    }

    private static bool Orange((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 90 && p.G < 190 && p.B < 90;
    private static bool Navy((byte R, byte G, byte B, byte A) p) => p.R < 70 && p.G < 80 && p.B < 100 && p.B > p.R;
    private static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 160 && p.B < 120;

    private static string Shot(FrontEndRun run, string name) => Path.Combine(run.Folder, name + ".png");

    [WindowFact]
    public void Consent_is_asked_in_a_window_and_yes_clicked_there_answers_it()
    {
        var run = new FrontEndRun();
        var shot = Shot(run, "consent");
        // The question is up from the first frames. The screenshot is of frame 60, taken while the
        // mouse is held down on "yes", before any release could answer.
        run.Window(_display.Name, "wait 55\ndown YesButton\nwait 10", frames: 60, shot);
        var image = PngImage.Read(shot);

        // The panel (700 × 350 pixels of the layout, centred 0.42 below the middle) is navy; its
        // two buttons are teal on the left and orange on the right.
        Assert.True(Navy(Pixel(image, 0, -1.07 - 0.42)), $"panel between the buttons {Pixels.Describe(Pixel(image, 0, -1.49))}");
        var yes = Pixels.Find(image, At(image, 0.4, -1.1).X, At(image, 0, -1.1).Y, At(image, 2.7, -1.9).X, At(image, 0, -1.9).Y, Orange);
        var no = Pixels.Find(image, At(image, -2.7, -1.1).X, At(image, 0, -1.1).Y, At(image, -0.4, -1.9).X, At(image, 0, -1.9).Y,
            p => p.G > p.R + 60 && p.B > p.R + 50);
        Assert.True(yes.Count > 3000, $"orange of the yes button: {yes.Count}");
        Assert.True(no.Count > 3000, $"teal of the no button: {no.Count}");
        // White label text on both.
        Assert.True(Pixels.Find(image, 0, 0, image.Width, image.Height, p => p.R > 235 && p.G > 235 && p.B > 235).Count > 2000);

        Assert.Empty(run.Writes("userConsent"));
        var answered = new FrontEndRun();
        answered.Window(_display.Name, "wait 40\ntap YesButton\nwait 20", frames: 70, Shot(answered, "answered"));
        Assert.Equal(1, answered.Writes("userConsent").Single().Value.GetInt32());
        Assert.Equal(1, answered.StoredInt("TermsShown"));
    }

    [WindowFact]
    public void The_main_menu_comes_18_s_after_the_answer_clicked_in_the_window()
    {
        var run = new FrontEndRun();
        var shot = Shot(run, "main-menu");
        run.Window(_display.Name, "wait 40\ntap YesButton\nwait 1183", frames: 1230, shot);

        Assert.Equal(new[] { "Start", "Main Menu" }, run.Scenes());
        Assert.Equal(1, run.StoredInt("userConsent"));
        var image = PngImage.Read(shot);
        // The play button, centred just above the middle, orange with its white label; a first
        // launch gets no app-open card in its first two minutes, so the menu is not covered.
        var play = Pixels.Find(image, At(image, -1.8, 0.5).X, At(image, 0, 0.5).Y, At(image, 1.8, 0).X, At(image, 0, -0.4).Y, Orange);
        Assert.True(play.Count > 5000, $"orange of the play button: {play.Count}");
        Assert.True(Pixels.DistinctColours(image, 0, 0, image.Width, image.Height) > 40);
    }

    [WindowFact]
    public void Play_leads_to_the_level_selection_where_drive_on_a_locked_level_shows_the_lock_dialog()
    {
        var run = new FrontEndRun();
        var shot = Shot(run, "level-selection");
        run.Window(_display.Name, "wait 20\ntap Play\nwait 220\ntap Level4\nwait 5\ntap DriveButton\nwait 100", frames: 360, shot, scene: "Main Menu");

        Assert.Equal(new[] { "Main Menu", "Level Selection" }, run.Scenes());
        Assert.Equal(new[] { 1, 4 }, run.Writes("Level").Select(w => w.Value.GetInt32()));
        var image = PngImage.Read(shot);
        // The lock dialog stands in the middle: navy, its padlock gold on the left, OK orange.
        Assert.True(Navy(Pixel(image, -0.4, -0.5)), $"dialog {Pixels.Describe(Pixel(image, -0.4, -0.5))}");
        var padlock = Pixels.Find(image, At(image, -2.3, 0.7).X, At(image, 0, 0.7).Y, At(image, -1.1, 0).X, At(image, 0, -0.3).Y, Gold);
        Assert.True(padlock.Count > 400, $"gold of the padlock: {padlock.Count}");
        var ok = Pixels.Find(image, At(image, -0.3, -0.7).X, At(image, 0, -0.7).Y, At(image, 1.5, -1.2).X, At(image, 0, -1.2).Y, Orange);
        Assert.True(ok.Count > 1500, $"orange of the OK button: {ok.Count}");
        // Behind it the screen is shaded: the sky at the top right is darker than a clear sky.
        var sky = image[image.Width - 20, 20];
        Assert.True(sky.B < 180, $"shaded sky {Pixels.Describe(sky)}");
    }

    [WindowFact]
    public void The_result_screen_after_a_third_win_in_a_run_offers_the_rate_us_dialog_and_later_puts_it_away()
    {
        var folder = GameProcess.NewFolder();
        var withDialogShot = Path.Combine(folder, "result-rate-us.png");
        var resultShot = Path.Combine(folder, "result.png");

        // The dialog as it comes up; then, in a second window, "later" pressed and the screen without it.
        ThirdWinInAWindow(Path.Combine(folder, "first"), withDialogShot, frames: 90, script: null);
        var runtime = ThirdWinInAWindow(Path.Combine(folder, "second"), resultShot, frames: 170, script: "wait 70\ntap NoButton\nwait 100");
        var dialog = runtime.Scenes.ActiveScene.FindPath("Screen/RateDialog")!;
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(-5f, dialog.Transform.Position.Y, 2);
        Assert.Equal(0, runtime.Store.GetInt("RateUs"));
        Assert.Equal(4, runtime.Store.GetInt("UnlockedLevel"));
        Assert.Equal(1390, runtime.Store.GetInt("TotalEarning"));

        var withDialog = PngImage.Read(withDialogShot);
        // The dialog in the middle: five gold stars in a row above its three buttons.
        var stars = Pixels.Find(withDialog, At(withDialog, -1.8, 0.85).X, At(withDialog, 0, 0.85).Y, At(withDialog, 1.8, 0.05).X, At(withDialog, 0, 0.05).Y, Gold);
        Assert.True(stars.Count > 2500, $"gold of the five stars: {stars.Count}");
        Assert.InRange(stars.X, At(withDialog, -0.3, 0).X, At(withDialog, 0.3, 0).X);

        var result = PngImage.Read(resultShot);
        // Without the dialog: the orange ribbon over the panel, the three gold stars of a win and
        // the orange next button at the panel's bottom right; the panel's navy between them. At
        // 16:9 the rectangle ad leaves room for the panel in the middle, and there it stands.
        var ribbon = Pixels.Find(result, At(result, -2.25, 2.2).X, At(result, 0, 2.2).Y, At(result, 2.25, 1.7).X, At(result, 0, 1.7).Y, Orange);
        Assert.True(ribbon.Count > 8000, $"orange of the ribbon: {ribbon.Count}");
        Assert.InRange(ribbon.X, At(result, -0.2, 0).X, At(result, 0.2, 0).X);
        var winStars = Pixels.Find(result, At(result, -1.45, 1.4).X, At(result, 0, 1.4).Y, At(result, 1.45, 0.3).X, At(result, 0, 0.3).Y, Gold);
        Assert.True(winStars.Count > 2500, $"gold of the stars: {winStars.Count}");
        var next = Pixels.Find(result, At(result, 1.25, -1.5).X, At(result, 0, -1.5).Y, At(result, 2.25, -2.5).X, At(result, 0, -2.5).Y, Orange);
        Assert.True(next.Count > 2000, $"orange of the next button: {next.Count}");
        Assert.True(Navy(Pixel(result, 0, -1.35)), $"panel {Pixels.Describe(Pixel(result, 0, -1.35))}");
        // The shade went with the dialog: the sky at the top right is a clear blue.
        var sky = result[result.Width - 20, 20];
        Assert.True(sky.B > 180 && sky.B > sky.R + 60, $"sky {Pixels.Describe(sky)}");
    }

    [WindowFact]
    public void With_its_ads_up_the_result_screen_keeps_every_button_clear_of_the_rectangle_at_4_3()
    {
        var folder = GameProcess.NewFolder();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(folder, "result-with-ads.png");
        // 4:3 is the narrowest window the menus are laid out for, and the one where the bottom
        // right rectangle reaches furthest into the layout.
        File.WriteAllText(Path.Combine(data, "window.json"), "{\"width\":960,\"height\":720}");
        File.WriteAllText(Path.Combine(data, "progress.json"), JsonSerializer.Serialize(new
        {
            ints = new { TermsShown = 1, userConsent = 1, Level = 3, UnlockedLevel = 3, Earning = 150, TotalEarning = 1240, Time = 87 },
            texts = new { GameOver = "LevelComplete" },
        }));
        NativeEnvironment.Set("DISPLAY", _display.Name);
        GameConstants.Reset();
        var trace = Path.Combine(folder, "trace.jsonl");
        var log = new Log { Output = TextWriter.Null };
        using (var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = data, Headless = false, Log = log, TracePath = trace, ScreenWidth = 960, ScreenHeight = 720,
        }, GameBoot.CreateSceneSource(log)))
        {
            GameBoot.Install(runtime);
            // The start scene brings the ad facade, which stays; a second launch initialises it at once.
            runtime.Start();
            for (var i = 0; i < 120; i++) runtime.RunFrame(1f / 60f);
            runtime.Scenes.LoadScene("Game Over");
            runtime.RunFrame(1f / 60f);
            Assert.Equal("Game Over", runtime.Scenes.ActiveScene.Name);
            // The interstitial covers the screen first; its close button comes after 3 s.
            runtime.Input.AddSource(new ScriptPlayer(runtime, InputScript.Parse("wait 230\ntap 0.9,0.1\nwait 60", "ads.txt")));
            var host = new WindowHost(new HostOptions { Frames = 300, ScreenshotPath = shot, DataDirectory = data });
            Assert.Equal(0, host.Run(runtime));
            Assert.Equal("ok", host.ScreenshotResult);
        }
        GameConstants.Reset();

        var calls = File.ReadAllLines(trace).Where(l => l.Contains("\"event\":\"ad\"")).ToList();
        Assert.Contains(calls, l => l.Contains("ShowRectBanner"));
        Assert.Contains(calls, l => l.Contains("ShowInterstitial"));
        var image = PngImage.Read(shot);
        Assert.Equal((960, 720), (image.Width, image.Height));
        // The rectangle: 300 x 250 pixels in the bottom right corner, drawn over the backdrop.
        Assert.True(Pixels.DistinctColours(image, image.Width - 300, image.Height - 250, image.Width, image.Height) > 20, "no rectangle drawn");
        // Every button whole: the three round faces keep their colours, left of the rectangle.
        var menu = Pixels.Find(image, At(image, -3.5, -1.5).X, At(image, 0, -1.5).Y, At(image, -2.6, -2.5).X, At(image, 0, -2.5).Y, p => p.B > p.R + 60);
        var retry = Pixels.Find(image, At(image, -1.8, -1.5).X, At(image, 0, -1.5).Y, At(image, -0.9, -2.5).X, At(image, 0, -2.5).Y, p => p.G > p.R + 60);
        var next = Pixels.Find(image, At(image, -0.1, -1.5).X, At(image, 0, -1.5).Y, At(image, 0.85, -2.5).X, At(image, 0, -2.5).Y, Orange);
        Assert.True(menu.Count > 2000 && retry.Count > 2000 && next.Count > 2000, $"menu {menu.Count}, retry {retry.Count}, next {next.Count}");
        Assert.True(At(image, 0.86, 0).X < image.Width - 300, "the next button reaches under the rectangle");
        Assert.True(Navy(Pixel(image, -1.35, -1.35)), $"panel {Pixels.Describe(Pixel(image, -1.35, -1.35))}");
    }

    /// <summary>
    /// The result screen of a level 3 won at the highest unlocked level, in a window of this
    /// process, where two levels were completed earlier in this run of the program (the counters
    /// of the rate-us schedule belong to the process, so a separate executable cannot be used).
    /// </summary>
    private GameRuntime ThirdWinInAWindow(string folder, string shot, int frames, string? script)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), JsonSerializer.Serialize(new
        {
            ints = new { Level = 3, UnlockedLevel = 3, Earning = 150, TotalEarning = 1240, Time = 87 },
            texts = new { GameOver = "LevelComplete" },
        }));
        NativeEnvironment.Set("DISPLAY", _display.Name);
        GameConstants.Reset();
        GameConstants.firstRateUs = 2;
        GameConstants.alternativeRateUs = 0;
        try
        {
            var log = new Log { Output = TextWriter.Null };
            var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = data, Headless = false, Log = log }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(runtime);
            if (script is not null) runtime.Input.AddSource(new ScriptPlayer(runtime, InputScript.Parse(script, "result.txt")));
            runtime.Start("Game Over");
            var host = new WindowHost(new HostOptions { Frames = frames, ScreenshotPath = shot, DataDirectory = data });
            Assert.Equal(0, host.Run(runtime));
            Assert.Equal("ok", host.ScreenshotResult);
            runtime.Dispose();
            return runtime;
        }
        finally
        {
            GameConstants.Reset();
        }
    }
}
