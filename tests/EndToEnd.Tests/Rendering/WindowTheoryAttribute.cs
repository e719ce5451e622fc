namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>A table of cases that need an X display; skipped, saying why, where there is none to be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = reason;
    }
}
