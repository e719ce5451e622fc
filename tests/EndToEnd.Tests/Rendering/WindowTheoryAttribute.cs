namespace CargoTown.EndToEnd.Tests.Rendering;

/// <summary>A table of window runs that needs an X display and xdotool to resize the window; skipped, saying why, without them.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = reason;
        else if (!Desktop.WindowToolFactAttribute.OnPath("xdotool")) Skip = "xdotool is not installed (apt-get install xdotool), so these window runs cannot resize the window.";
    }
}
