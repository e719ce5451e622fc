using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Menus;

namespace CargoTown.Game.Tests.Play;

/// <summary>"Game paused" while the application is away, and the first-start mark.</summary>
public sealed class AppPausedTests
{
    /// <summary>A drawing pass that paints nothing but writes down every text the interface pass draws.</summary>
    private sealed class TextLog : IDrawPass, IGuiPainter, IFontMetrics
    {
        public List<(string Text, Rect Rect)> Texts { get; } = new();
        public IGuiPainter? Painter => this;
        public void DrawScene(GameRuntime runtime) { }
        public void Present(GameRuntime runtime) { }
        public IFontMetrics MetricsFor(float fontSize) => this;
        public void DrawTexture(in Matrix3x2 matrix, Rect dest, Texture2D texture, Rect source, Color tint) { }
        public void FillRoundedRect(in Matrix3x2 matrix, Rect rect, float radius, Color color) { }
        public void FillRoundedBand(in Matrix3x2 matrix, Rect rect, float radius, float from, float to, Color fromColor, Color toColor) { }
        public void DrawText(in Matrix3x2 matrix, Rect rect, string text, GuiStyle style, Color tint) => Texts.Add((text, rect));
        public float BaseSize => 20f;
        public float Advance(char c) => 10f;
    }

    private static int PausedLabels(PlayWorld w, TextLog log)
    {
        log.Texts.Clear();
        w.Run(1, log);
        return log.Texts.Count(t => t.Text == AppPaused.Label);
    }

    [Fact]
    public void Losing_focus_shows_game_paused_until_it_comes_back_and_the_last_notice_wins()
    {
        using var w = new PlayWorld(3);
        // The HUD's own pause on focus loss is a setting (tested with the settings); off, only the words show.
        w.Runtime.Settings.SetBool(CargoTown.Game.Shell.GameSettings.PauseOnFocusLossKey, false);
        var log = new TextLog();
        w.Run();
        Assert.Equal(0, PausedLabels(w, log));
        w.Runtime.NotifyFocus(false);
        Assert.Equal(1, PausedLabels(w, log));
        Assert.Equal(new Rect(100f, 100f, 50f, 30f), log.Texts.Single(t => t.Text == AppPaused.Label).Rect);
        // It does not pause the level: the clock runs on.
        var clock = w.Hud.mytime;
        w.RunSeconds(1f);
        Assert.True(w.Hud.mytime < clock - 0.9f);
        Assert.False(w.Hud.isPause);
        w.Runtime.NotifyFocus(true);
        Assert.Equal(0, PausedLabels(w, log));
        w.Runtime.NotifyPause(true);
        Assert.Equal(1, PausedLabels(w, log));
        w.Runtime.NotifyFocus(true);
        Assert.Equal(0, PausedLabels(w, log));
    }

    [Fact]
    public void The_first_start_is_marked_once()
    {
        using (var fresh = new PlayWorld(3, trace: true))
        {
            fresh.Run();
            Assert.Equal(1, fresh.Runtime.Store.GetInt("FirstTime"));
            Assert.Single(fresh.TraceLines(), l => l.Contains("\"key\":\"FirstTime\""));
        }
        using var later = new PlayWorld(3, trace: true, beforeStart: r => r.Store.SetInt("FirstTime", 1));
        later.Run(3);
        // The test's own write comes before the first frame; the game's would come after.
        Assert.DoesNotContain(later.TraceLines(), l => l.Contains("\"key\":\"FirstTime\"") && !l.StartsWith("{\"frame\":0,"));
    }
}
