using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Tests.Levels;

namespace CargoTown.Game.Tests.Play;

/// <summary>What the HUD paints in the interface pass keeps out of a banner's strip at the top.</summary>
public sealed class HudSafeAreaTests
{
    /// <summary>A drawing pass that paints nothing but writes down where the interface pass draws.</summary>
    private sealed class RectLog : IDrawPass, IGuiPainter, IFontMetrics
    {
        public List<(string What, Rect Rect)> Drawn { get; } = new();
        public IGuiPainter? Painter => this;
        public void DrawScene(GameRuntime runtime) { }
        public void Present(GameRuntime runtime) { }
        public IFontMetrics MetricsFor(float fontSize) => this;
        public void DrawTexture(in Matrix3x2 matrix, Rect dest, Texture2D texture, Rect source, Color tint) => Add("texture", matrix, dest);
        public void FillRoundedRect(in Matrix3x2 matrix, Rect rect, float radius, Color color) => Add("box", matrix, rect);
        public void FillRoundedBand(in Matrix3x2 matrix, Rect rect, float radius, float from, float to, Color fromColor, Color toColor) => Add("band", matrix, rect);
        public void DrawText(in Matrix3x2 matrix, Rect rect, string text, GuiStyle style, Color tint) => Add("text '" + text + "'", matrix, rect);
        public float BaseSize => 20f;
        public float Advance(char c) => 10f;

        private void Add(string what, in Matrix3x2 matrix, Rect rect)
        {
            var a = Vector2.Transform(new Vector2(rect.X, rect.Y), matrix);
            var b = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), matrix);
            Drawn.Add((what, new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y))));
        }
    }

    [Fact]
    public void Free_drivings_counters_are_painted_below_a_top_banners_strip()
    {
        using var w = new Level0World();
        // The banner comes on the ad service's own clock and takes its strip when it shows.
        for (var i = 0; i < 600 && w.Runtime.Screen.SafeArea.Y <= 0f; i++)
        {
            w.Run();
            if (w.Runtime.Screen.SafeArea.Y <= 0f) Thread.Sleep(5);
        }
        var strip = w.Runtime.Screen.SafeArea.Y;
        Assert.True(strip > 0f, "no banner took its strip");
        var log = new RectLog();
        w.Runtime.RunFrame(Level0World.Frame, log);
        Assert.Contains(log.Drawn, d => d.Rect.Y >= strip);
        // The banner paints inside its strip; anything reaching across the strip's edge is the
        // game's own, half under the banner.
        var across = log.Drawn.Where(d => d.Rect.Y < strip - 0.5f && d.Rect.Y + d.Rect.Height > strip + 0.5f).ToList();
        Assert.True(across.Count == 0, $"painted across the banner's strip ({strip} px): " + string.Join(", ", across.Select(d => $"{d.What} at {d.Rect}")));
    }
}
