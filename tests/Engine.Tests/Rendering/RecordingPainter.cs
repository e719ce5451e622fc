using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Rendering;

/// <summary>A painter that writes down what it is asked to paint, for tests of the interface pass.</summary>
internal sealed class RecordingPainter : IGuiPainter
{
    /// <summary>
    /// The optional fields keep their defaults for kinds that have no such value.
    /// </summary>
    public sealed record Call(string Kind, Matrix3x2 Matrix, Rect Rect, Color Color, float Radius = 0, float From = 0, float To = 0, Rect Source = default, string? Text = null);

    public List<Call> Calls { get; } = new();

    /// <summary>Every character is 10 pixels wide at a base size of 20.</summary>
    public IFontMetrics Metrics { get; } = new FixedMetrics(20f, 10f);

    /// <summary>
    /// The same metrics serve any font size, so callers must scale from BaseSize themselves.
    /// </summary>
    public IFontMetrics MetricsFor(float fontSize) => Metrics;

    public void DrawTexture(in Matrix3x2 matrix, Rect dest, Texture2D texture, Rect source, Color tint) =>
        Calls.Add(new Call("texture", matrix, dest, tint, Source: source));

    public void FillRoundedRect(in Matrix3x2 matrix, Rect rect, float radius, Color color) =>
        Calls.Add(new Call("fill", matrix, rect, color, radius));

    /// <summary>
    /// Color holds fromColor; toColor is not part of the record.
    /// </summary>
    public void FillRoundedBand(in Matrix3x2 matrix, Rect rect, float radius, float from, float to, Color fromColor, Color toColor) =>
        Calls.Add(new Call("band", matrix, rect, fromColor, radius, from, to));

    /// <summary>
    /// The colour is stored already multiplied by the tint.
    /// </summary>
    public void DrawText(in Matrix3x2 matrix, Rect rect, string text, GuiStyle style, Color tint) =>
        Calls.Add(new Call("text", matrix, rect, style.TextColor * tint, Text: text));
}

internal sealed class FixedMetrics : IFontMetrics
{
    private readonly float _advance;

    public FixedMetrics(float baseSize, float advance)
    {
        BaseSize = baseSize;
        _advance = advance;
    }

    public float BaseSize { get; }

    public float Advance(char c) => _advance;
}

/// <summary>A draw pass that paints into a <see cref="RecordingPainter"/>, as a window's would: with it the interface pass runs.</summary>
internal sealed class RecordingDrawPass : IDrawPass
{
    public RecordingPainter Recorder { get; } = new();

    public IGuiPainter? Painter => Recorder;

    public void DrawScene(GameRuntime runtime) { }

    public void Present(GameRuntime runtime) { }
}
