/*
 * Builds a scene with a camera, a light and mesh, sprite, text and panel renderers, then runs it
 * with no window or graphics device. The scene callback hands its HudScript out through a captured
 * local, and RunFrame drives that script's OnGUI. The test then reads the count and the
 * measurement the script left behind.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tests.Core;

namespace CargoTown.Engine.Tests.Rendering;

public class HeadlessDrawingTests
{
    private sealed class HudScript : Component
    {
        public int Frames;
        public Vector2 Measured;
        private readonly GuiStyle _style = GuiStyle.Hud(32);

        protected override void OnGUI()
        {
            var gui = Runtime.Gui;
            gui.RotateAroundPivot(10, new Vector2(100, 100));
            gui.Panel(new Rect(20, 20, 300, 120));
            gui.Label(new Rect(20, 20, 300, 120), "CargoTown", _style);
            gui.DrawTexture(new Rect(0, 0, 32, 32), new Texture2D(2, 2));
            Measured = gui.CalcSize("CargoTown", _style);
            Frames++;
        }
    }

    [Fact]
    public void A_scene_with_every_kind_of_renderer_runs_headless_and_its_interface_pass_still_runs()
    {
        HudScript? hud = null;
        var runtime = CodeScenes.Runtime(("Street", s =>
        {
            var camera = s.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            var sun = s.CreateObject("Sun");
            sun.Transform.EulerAngles = new Vector3(50, 30, 0);
            sun.AddComponent<Light>();
            var house = s.CreateObject("House");
            house.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(Vector3.One, Color.White);
            var sign = s.CreateObject("Sign");
            sign.AddComponent<SpriteRenderer>().sprite = new Sprite(new Texture2D(8, 8));
            sign.AddComponent<TextMesh>().text = "Fuel";
            sign.AddComponent<PanelSprite>();
            hud = s.CreateObject("HUD").AddComponent<HudScript>();
        }));
        runtime.Start();
        // Three frames must give exactly three OnGUI calls, so Start may not run an interface pass
        // of its own.
        for (var i = 0; i < 3; i++) runtime.RunFrame(1f / 60f);

        // The interface pass runs every frame, with nothing to paint on, and measures with estimates.
        Assert.Equal(3, hud!.Frames);
        // Nine characters must measure over 100, an average above 11 each, so an estimate of zero
        // or a token width fails.
        Assert.True(hud.Measured.X > 100f);
        Assert.False(runtime.Gui.IsPainting);
    }
}
