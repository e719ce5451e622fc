namespace CargoTown.Engine.Ads;

/// <summary>The banner sizes the service offers.</summary>
public enum AdSizeKind
{
    /// <summary>A strip across the whole width: 32, 50 or 90 dp high by the screen's height.</summary>
    Smart,

    /// <summary>The anchored adaptive strip: the whole width, its height picked for that width.</summary>
    Adaptive,

    /// <summary>The 300 × 250 dp rectangle.</summary>
    MediumRectangle,
}
