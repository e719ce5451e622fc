/*
 * Checks screenshots of real windows along two paths. The showcase test runs the built executable
 * as a child process and judges its PNG by colour ranges, shares of the area and the expected
 * place of the title panel. The marker test hosts a small scene inside the test process:
 * MarkerScene projects its boxes to screen points while it is built, the window host draws a few
 * frames and saves a picture, and the test then reads the pixels at those points. The window
 * collection supplies the display and keeps these tests from running beside others that open
 * windows.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Hosting;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using Color = CargoTown.Engine.Core.Color;

namespace CargoTown.EndToEnd.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class WindowScreenshotTests
{
    private readonly VirtualDisplay _display;

    public WindowScreenshotTests(VirtualDisplay display) { _display = display; }

    [WindowFact]
    public void The_showcase_street_is_drawn_in_a_window_with_the_HUD_panel_and_title_over_it()
    {
        var folder = GameProcess.NewFolder();
        // The screenshot's folder does not exist yet: the game makes it.
        var shot = Path.Combine(folder, "shots", "showcase.png");
        var run = WindowRun.Run(_display.Name,
            "--data-dir", Path.Combine(folder, "data"), "--frames", "30", "--screenshot", shot, "--scene", "Showcase");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var image = PngImage.Read(shot);
        int w = image.Width, h = image.Height;
        Assert.True(w >= 320 && h >= 240, $"{w} x {h}");

        // The sky: blue at the top right, deeper blue higher up.
        var high = image[(int)(w * 0.92), 2];
        var low = image[(int)(w * 0.92), (int)(h * 0.25)];
        Assert.True(high.B > high.R + 40, $"sky top {Pixels.Describe(high)}");
        Assert.True(high.B - high.R > low.B - low.R, $"sky top {Pixels.Describe(high)}, lower {Pixels.Describe(low)}");

        // The street: many colours, a good share of grass and of asphalt.
        var lower = (w * (h / 2)) ;
        Assert.True(Pixels.DistinctColours(image, 0, h / 2, w, h) > 25);
        // Green has to lead both other channels by more than 40, which keeps grey asphalt out;
        // each surface must then fill over a twentieth of the lower half, 23040 pixels in a 1280 x
        // 720 picture.
        var grass = Pixels.Find(image, 0, h / 2, w, h, p => p.G > p.R + 40 && p.G > p.B + 40);
        var asphalt = Pixels.Find(image, 0, h / 2, w, h, p => Pixels.Near(p, 0x3B, 0x40, 0x48, 28));
        Assert.True(grass.Count > lower / 20, $"grass {grass.Count} of {lower}");
        Assert.True(asphalt.Count > lower / 20, $"asphalt {asphalt.Count} of {lower}");

        // The HUD camera is orthographic with half a height of 3.2 units; the title panel is centred
        // at (-2.6, 2.2) and 5.2 x 1.2 units large.
        var unit = h / 6.4;
        // World y grows upwards and image rows grow downwards, hence the minus in Py. At 1280 x
        // 720 a unit is 112.5 pixels, so the panel's centre falls near column 348, row 112.
        int Px(double x) => (int)Math.Round(w / 2.0 + x * unit);
        int Py(double y) => (int)Math.Round(h / 2.0 - y * unit);
        var navy = image[Px(-2.6 - 2.2), Py(2.2)];
        Assert.True(navy.R < 90 && navy.G < 100 && navy.B < 120 && navy.B > navy.R, $"panel {Pixels.Describe(navy)}");
        // Half the panel's height is 0.6, so this point lies 0.3 units above its edge, at y = 3.1,
        // still inside the view that ends at 3.2.
        var abovePanel = image[Px(-2.6), Py(2.2 + 0.6 + 0.3)];
        Assert.True(abovePanel.R > 120, $"above the panel {Pixels.Describe(abovePanel)}");

        // The title: white letters in the middle of the panel.
        var white = Pixels.Find(image, Px(-5.2), Py(2.8), Px(0), Py(1.6), p => p.R > 225 && p.G > 225 && p.B > 225);
        Assert.True(white.Count > 1500, $"{white.Count} white pixels in the panel");
        Assert.InRange(white.X, Px(-2.6) - 30, Px(-2.6) + 30);
        Assert.InRange(white.Y, Py(2.2) - 15, Py(2.2) + 15);
    }

    [WindowFact]
    public void Objects_land_on_the_pixels_the_camera_names_and_blended_sprites_mix_with_what_is_under_them()
    {
        // The window opens in this process, not in a child, so the native DISPLAY has to be set
        // before the host runs.
        NativeEnvironment.Set("DISPLAY", _display.Name);
        var folder = GameProcess.NewFolder();
        var shot = Path.Combine(folder, "marker.png");
        var scene = new MarkerScene();
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = folder,
            Headless = false,
            Log = new Log { Output = TextWriter.Null },
        }, scene);
        runtime.Start();
        var host = new WindowHost(new HostOptions { Frames = 5, ScreenshotPath = shot, DataDirectory = folder });
        Assert.Equal(0, host.Run(runtime));
        Assert.Equal("ok", host.ScreenshotResult);
        var image = PngImage.Read(shot);
        // The scene's points were computed for the runtime's screen size, so a picture of another
        // size would put them on the wrong pixels.
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Glowing boxes show their colour exactly, whatever the light.
        var red = scene.RedOnScreen;
        // 35 rows below the centre is past the veil's lower edge but still on the box, so the
        // colour is unblended.
        var onRed = image[(int)red.X, (int)red.Y + 35];
        Assert.True(Pixels.Near(onRed, 0xD9, 0x3A, 0x3A, 6), $"red box {Pixels.Describe(onRed)}");
        // Half-transparent white over it: half of each.
        var blended = image[(int)red.X, (int)red.Y];
        // Alpha 128 of 255 is about 0.502, so red goes from 217 to 0.498 * 217 + 0.502 * 255 =
        // 236, and green and blue go from 58 to 157.
        Assert.True(Pixels.Near(blended, 236, 157, 157, 7), $"white at half over red {Pixels.Describe(blended)}");
        // Left of the box's outline there is no red.
        var left = image[(int)scene.RedLeftEdge - 12, (int)red.Y];
        Assert.False(left.R > left.G + 60, $"left of the red box {Pixels.Describe(left)}");

        // The marker the interface pass draws at the yellow box's projected centre sits on it.
        var yellow = scene.YellowOnScreen;
        var marker = image[(int)yellow.X, (int)yellow.Y];
        Assert.True(Pixels.Near(marker, 255, 0, 255, 10), $"marker {Pixels.Describe(marker)}");
        // The marker reaches 5 pixels from its centre, so 14 pixels away on each side the yellow
        // box must show again; this catches a marker that is too large or lies off the box.
        foreach (var (dx, dy) in new[] { (14, 0), (-14, 0), (0, 14), (0, -14) })
        {
            var around = image[(int)yellow.X + dx, (int)yellow.Y + dy];
            Assert.True(Pixels.Near(around, 0xF6, 0xAE, 0x2D, 8), $"beside the marker at ({dx}, {dy}) {Pixels.Describe(around)}");
        }
    }

    /// <summary>Two glowing boxes, a marker drawn over one by the interface pass, and a HUD sprite over the other.</summary>
    private sealed class MarkerScene : ISceneSource
    {
        public IReadOnlyList<string> BuildList { get; } = new[] { "Marker" };

        /// <summary>Screen points (pixels from the top-left) worked out from the cameras before the run.</summary>
        public Vector2 RedOnScreen { get; private set; }
        public Vector2 YellowOnScreen { get; private set; }
        public float RedLeftEdge { get; private set; }

        /// <summary>
        /// Fills the screen points as well as the scene, so the test may read them only after this
        /// has run.
        /// </summary>
        public void Build(Scene scene)
        {
            var eye = scene.CreateObject("Main Camera");
            eye.Tag = "MainCamera";
            eye.Transform.Position = new Vector3(2, 3, -8);
            eye.Transform.LookAt(new Vector3(0, 1, 0));
            var camera = eye.AddComponent<Camera>();
            camera.fieldOfView = 50f;
            // The main camera skips layer 5 and the HUD camera draws only that layer, so the veil
            // is drawn once, by the HUD camera.
            camera.cullingMask = ~(1 << 5);

            var red = Glowing(scene, "Red", new Vector3(-1.5f, 1, 0), 1.4f, Color.FromHex("#D93A3A"));
            var yellow = Glowing(scene, "Yellow", new Vector3(1.8f, 0.8f, 1.5f), 1.2f, Color.FromHex("#F6AE2D"));

            var height = scene.Runtime.Screen.Height;
            // WorldToScreenPoint counts y from the bottom, while the PNG and the interface pass
            // count from the top: at height 720, y = 500 becomes row 220.
            Vector2 TopLeft(Vector3 p) => new(p.X, height - p.Y);
            RedOnScreen = TopLeft(camera.WorldToScreenPoint(red));
            YellowOnScreen = TopLeft(camera.WorldToScreenPoint(yellow));
            var leftmost = float.MaxValue;
            // The low three bits of i choose the sign on x, y and z, which visits all eight
            // corners; i = 5 gives (+0.7, -0.7, +0.7). The 0.7 is half the red box's size of 1.4
            // and must change with it.
            for (var i = 0; i < 8; i++)
            {
                var corner = red + new Vector3((i & 1) == 0 ? -0.7f : 0.7f, (i & 2) == 0 ? -0.7f : 0.7f, (i & 4) == 0 ? -0.7f : 0.7f);
                leftmost = MathF.Min(leftmost, camera.WorldToScreenPoint(corner).X);
            }
            RedLeftEdge = leftmost;

            var hudEye = scene.CreateObject("HUD Camera");
            hudEye.Transform.Position = new Vector3(0, 0, -10);
            var hud = hudEye.AddComponent<Camera>();
            hud.orthographic = true;
            hud.orthographicSize = 3.2f;
            hud.depth = 1;
            // Clearing depth alone keeps the main camera's picture, which the half-transparent
            // veil needs beneath it.
            hud.clearFlags = CameraClearFlags.Depth;
            hud.cullingMask = 1 << 5;

            // A 40-pixel square of white at half opacity, over the red box's centre.
            var pixels = new byte[40 * 40 * 4];
            for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (255, 255, 255, 128);
            var veil = scene.CreateObject("Veil");
            veil.Layer = 5;
            var onScreen = camera.WorldToScreenPoint(red);
            // This takes the unflipped point, not RedOnScreen, because ScreenToWorldPoint also
            // counts y from the bottom. A distance of 10 from the eye at z = -10 puts the veil on
            // z = 0.
            veil.Transform.Position = hud.ScreenToWorldPoint(new Vector3(onScreen.X, onScreen.Y, 10f));
            veil.AddComponent<SpriteRenderer>().sprite = new Sprite(new Texture2D(40, 40, pixels));

            var marker = scene.CreateObject("Marker");
            // At is a copied value, so YellowOnScreen has to be computed before this assignment.
            marker.AddComponent<MarkerScript>().At = YellowOnScreen;
        }

        /// <summary>
        /// Full emission lets the test compare exact colours without allowing for light. The centre
        /// is handed back so that the caller can project the same point it placed.
        /// </summary>
        private static Vector3 Glowing(Scene scene, string name, Vector3 at, float size, Color color)
        {
            var builder = new MeshBuilder { Emission = 1f };
            builder.AddBox(Vector3.Zero, new Vector3(size), color);
            var go = scene.CreateObject(name);
            go.Transform.Position = at;
            go.AddComponent<MeshRenderer>().mesh = builder.ToMesh(name);
            return at;
        }
    }

    private sealed class MarkerScript : Component
    {
        public Vector2 At;

        /// <summary>
        /// Subtracting 5 centres the 10-pixel square on At, which is already measured from the
        /// top-left.
        /// </summary>
        protected override void OnGUI() =>
            Runtime.Gui.Box(new Rect(At.X - 5, At.Y - 5, 10, 10), new Color(1, 0, 1), 0f);
    }
}
