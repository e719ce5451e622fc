namespace CargoTown.Engine.Ads;

/// <summary>
/// A banner size in density-independent points (dp). <see cref="FullWidth"/> as the width means
/// "as wide as the screen"; a height of 0 means "worked out for the screen" (smart and adaptive
/// strips). <see cref="ToPixels"/> turns a size into pixels for a given screen.
/// </summary>
public readonly record struct AdSize(int Width, int Height, AdSizeKind Kind)
{
    public const int FullWidth = -1;

    public static readonly AdSize SmartBanner = new(FullWidth, 0, AdSizeKind.Smart);

    public static readonly AdSize MediumRectangle = new(300, 250, AdSizeKind.MediumRectangle);

    /// <summary>The landscape anchored adaptive strip for a width in dp (or <see cref="FullWidth"/>).</summary>
    public static AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 0, AdSizeKind.Adaptive);

    /// <summary>The service's size for a kind: the smart strip, the full-width adaptive strip or the rectangle.</summary>
    public static AdSize Of(AdSizeKind kind) => kind switch
    {
        AdSizeKind.Adaptive => GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(FullWidth),
        AdSizeKind.MediumRectangle => MediumRectangle,
        _ => SmartBanner,
    };

    /// <summary>
    /// Pixels per dp on a screen <paramref name="screenHeight"/> pixels high. We call a 720-pixel
    /// screen a phone held sideways at 1 pixel a point and scale up from there, so a banner keeps
    /// its share of a bigger screen; smaller windows stay at 1 so that text stays readable.
    /// </summary>
    public static float Density(int screenHeight) => screenHeight <= 720 ? 1f : screenHeight / 720f;

    /// <summary>Width and height in pixels on a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>.</summary>
    public (float Width, float Height) ToPixels(int screenWidth, int screenHeight)
    {
        var density = Density(screenHeight);
        var widthDp = Width == FullWidth ? screenWidth / density : Width;
        var heightDp = screenHeight / density;
        var h = Kind switch
        {
            // The classic smart-banner rule: short screens get the slim strip, tall ones the thick one.
            AdSizeKind.Smart when Height == 0 => heightDp <= 400f ? 32f : heightDp <= 720f ? 50f : 90f,
            // Adaptive: a twentieth of the width, never under 50 dp, never over 90 dp or 15 % of the screen.
            AdSizeKind.Adaptive when Height == 0 => MathF.Min(MathF.Min(90f, MathF.Max(50f, MathF.Round(widthDp / 20f))), MathF.Max(32f, heightDp * 0.15f)),
            _ => Height,
        };
        return (MathF.Min(widthDp * density, screenWidth), MathF.Min(h * density, screenHeight));
    }

    public override string ToString() =>
        $"{Kind} {(Width == FullWidth ? "full width" : Width.ToString(System.Globalization.CultureInfo.InvariantCulture))} x {(Height == 0 ? "auto" : Height.ToString(System.Globalization.CultureInfo.InvariantCulture))}";
}
