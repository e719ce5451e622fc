namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>A test that needs an X display; skipped, saying why, where there is none to be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = reason;
    }
}
