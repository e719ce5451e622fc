
namespace CargoTown.EndToEnd.Tests.Desktop;

/// <summary>A window test that also needs an X tool on PATH (CI installs it); skipped, saying why, without either.</summary>
public sealed class WindowToolFactAttribute : FactAttribute
{
    public WindowToolFactAttribute(string tool)
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = reason;
        else if (!OnPath(tool)) Skip = $"{tool} is not installed (apt-get install x11-utils), so this window test cannot look at the window.";
    }

    internal static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        }
        return false;
    }
}
