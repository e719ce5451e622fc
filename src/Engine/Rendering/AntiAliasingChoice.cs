using CargoTown.Engine.Device;

namespace CargoTown.Engine.Rendering;

/// <summary>What <see cref="AntiAliasing.Auto"/> becomes, the names the settings file keeps, and the words the player reads.</summary>
public static class AntiAliasingChoice
{
    /// <summary>
    /// The graphics driver draws on the processor: every sample costs as much as a pixel there, so
    /// four of them nearly halve the frame rate, and the edge filter is the one to have. The same
    /// test the shadows' automatic quality uses, so the two never disagree about a driver.
    /// </summary>
    public static bool IsSoftware(string? renderer) => RenderSettings.IsSoftware(renderer);

    /// <summary>
    /// The choice in force for <paramref name="wanted"/> on <paramref name="renderer"/> (the GL
    /// renderer string; null when not known): a software renderer, or one the window did not name,
    /// gets the edge filter, a graphics card four samples. Anything but <see cref="AntiAliasing.Auto"/> stays.
    /// </summary>
    public static AntiAliasing Resolve(AntiAliasing wanted, string? renderer)
    {
        if (wanted != AntiAliasing.Auto) return wanted;
        return string.IsNullOrEmpty(renderer) || IsSoftware(renderer) ? AntiAliasing.EdgeFilter : AntiAliasing.Msaa4;
    }

    /// <summary>The word the settings file keeps.</summary>
    public static string Key(AntiAliasing value) => value switch
    {
        AntiAliasing.Off => "off",
        AntiAliasing.Msaa2 => "msaa2",
        AntiAliasing.Msaa4 => "msaa4",
        AntiAliasing.EdgeFilter => "edge",
        _ => "auto",
    };

    /// <summary>Reads a settings word; anything unknown (a hand-edited file) is <see cref="AntiAliasing.Auto"/>.</summary>
    public static AntiAliasing Parse(string? key)
    {
        for (var v = AntiAliasing.Auto; v <= AntiAliasing.EdgeFilter; v++)
        {
            if (string.Equals(Key(v), key?.Trim(), StringComparison.OrdinalIgnoreCase)) return v;
        }
        return AntiAliasing.Auto;
    }

    /// <summary>What the player reads.</summary>
    public static string Label(AntiAliasing value) => value switch
    {
        AntiAliasing.Off => "Off",
        AntiAliasing.Msaa2 => "2x",
        AntiAliasing.Msaa4 => "4x",
        AntiAliasing.EdgeFilter => "Edge filter",
        _ => "Automatic",
    };

    /// <summary>Samples a pixel the choice draws with (1 without multisampling).</summary>
    public static int Samples(AntiAliasing value) => value switch
    {
        AntiAliasing.Msaa2 => 2,
        AntiAliasing.Msaa4 => 4,
        _ => 1,
    };
}
