namespace CargoTown.Engine.Rendering;

/// <summary>
/// Character widths close to those of a bold sans serif, for measuring text where no font is
/// loaded (headless runs). Layout decisions made from these match the window to within a few
/// per cent, which is all a headless hit test needs.
/// </summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public static readonly EstimatedFontMetrics Instance = new();

    private EstimatedFontMetrics() { }

    public float BaseSize => 100f;

    public float Advance(char c) => c switch
    {
        ' ' => 35f,
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'I' => 34f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 45f,
        'm' or 'w' or 'M' or 'W' => 100f,
        >= 'A' and <= 'Z' => 76f,
        >= '0' and <= '9' => 70f,
        _ => 67f,
    };
}
