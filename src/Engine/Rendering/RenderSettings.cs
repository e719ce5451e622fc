namespace CargoTown.Engine.Rendering;

/// <summary>
/// The graphics choices the window's draw pass follows, set by the game from its settings: the
/// shadow quality and whether particles are drawn. The window host says which renderer it found,
/// so that a quality left to the game can be picked for it. Headless nothing is drawn, but the
/// values still hold (blob shadows show or hide by them), so scenes behave the same either way.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The quality the player chose; null leaves it to <see cref="Automatic"/>.</summary>
    public ShadowQuality? RequestedShadows { get; set; }

    /// <summary>The quality in force; <see cref="BlobShadow"/>s show only while it is <see cref="ShadowQuality.Off"/>.</summary>
    public ShadowQuality Shadows => RequestedShadows ?? Automatic;

    /// <summary>False leaves particles undrawn (they still move, so a run plays the same).</summary>
    public bool Particles { get; set; } = true;

    /// <summary>The OpenGL renderer's name as the driver gives it; null headless or before a window opens.</summary>
    public string? Renderer { get; set; }

    /// <summary>True when <see cref="Renderer"/> draws on the processor (Mesa's llvmpipe and the like).</summary>
    public bool IsSoftwareRenderer => IsSoftware(Renderer);

    /// <summary>
    /// The quality for this machine: a GPU draws the large soft map; a software renderer, or one
    /// not known yet, the small one, which keeps a window's frame within its budget there.
    /// </summary>
    public ShadowQuality Automatic => string.IsNullOrWhiteSpace(Renderer) || IsSoftware(Renderer) ? ShadowQuality.Low : ShadowQuality.High;

    /// <summary>Whether a renderer name is one of the processor-only rasterisers drivers ship.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    private static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "Software Rasterizer", "SwiftShader", "Microsoft Basic Render", "GDI Generic",
    };
}
