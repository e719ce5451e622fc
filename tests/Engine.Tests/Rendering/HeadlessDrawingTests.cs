/*
 * Runs a scene with cameras, lights, meshes, sprites, text and an interface script without a
 * graphics device. HudScript records what the runtime calls: Update measures text and counts
 * frames, OnGUI draws and counts paints. The test first runs frames without a painter, then one
 * with a recording painter, then one more without, to see when painting happens and when text
 * measuring changes over.
 */
using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

public class HeadlessDrawingTests
{
    /// <summary>
    /// The fields are the test's only window on the script: Frames against Painted shows whether
    /// the interface pass was skipped, and Measured keeps the size from the latest Update.
    /// </summary>
    private sealed class HudScript : Component
    {
        public int Frames;
        public int Painted;
        public Vector2 Measured;
        private readonly GuiStyle _style = GuiStyle.Hud(32);

        // Text is measured where layouts are made, in the frame step.
        protected override void Update()
        {
            Measured = Runtime.Gui.CalcSize("CargoTown", _style);
            Frames++;
        }

        protected override void OnGUI()
        {
            var gui = Runtime.Gui;
            // Rotation, panel, label and texture are used together so that a painted frame goes
            // through several kinds of interface call.
            gui.RotateAroundPivot(10, new Vector2(100, 100));
            gui.Panel(new Rect(20, 20, 300, 120));
            gui.Label(new Rect(20, 20, 300, 120), "CargoTown", _style);
            gui.DrawTexture(new Rect(0, 0, 32, 32), new Texture2D(2, 2));
            Painted++;
        }
    }

    [Fact]
    public void A_scene_with_every_kind_of_renderer_runs_headless_measures_text_with_estimates_and_paints_nothing()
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
        for (var i = 0; i < 3; i++) runtime.RunFrame(1f / 60f);

        // Nothing to paint on: the interface pass is skipped, and text measures with estimates.
        Assert.Equal(3, hud!.Frames);
        // Painted stays at 0 after three updates, so OnGUI was not called, rather than called with
        // its drawing thrown away.
        Assert.Equal(0, hud.Painted);
        Assert.True(hud.Measured.X > 100f);
        Assert.False(runtime.Gui.IsPainting);

        // With a painter the pass runs, and measuring goes over to the painter's fonts.
        var version = runtime.Gui.MeasureVersion;
        // The version is read before this frame, because the painter raises it by one and so marks
        // sizes measured earlier as out of date.
        runtime.RunFrame(1f / 60f, new RecordingDrawPass());
        Assert.Equal(1, hud.Painted);
        Assert.Equal(version + 1, runtime.Gui.MeasureVersion);
        // This frame's Update still measured with estimates, as the differing width after the next
        // frame shows, so the value can serve as the old one.
        var estimated = hud.Measured.X;
        // No painter is passed here, yet the width comes from the painter's fonts: the changeover
        // outlasts the frame that brought it.
        runtime.RunFrame(1f / 60f);
        // Nine letters, 10 pixels each at the painter's base size of 20, drawn at 32.
        Assert.Equal(144f, hud.Measured.X, 3);
        Assert.NotEqual(estimated, hud.Measured.X);
    }
}
