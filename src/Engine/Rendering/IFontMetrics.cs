namespace CargoTown.Engine.Rendering;

/// <summary>How wide characters are and how far apart lines sit, in pixels of the font's own size.</summary>
public interface IFontMetrics
{
    /// <summary>The size the metrics are measured at: one em, in pixels.</summary>
    float BaseSize { get; }

    /// <summary>How far the pen moves after <paramref name="c"/>.</summary>
    float Advance(char c);
}
