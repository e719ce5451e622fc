using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// A machine whose graphics or fonts are broken: an X server without GLX is a message and exit 1
/// before the window library can crash on it; a damaged system font is one warning and the
/// built-in font, and the game runs.
/// </summary>
[Collection(WindowCollection.Name)]
public class BrokenSystemTests
{
    internal const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private readonly VirtualDisplay _display;

    public BrokenSystemTests(VirtualDisplay display) { _display = display; }

    [OwnDisplayFact]
    public void An_X_server_without_GLX_is_a_message_and_exit_1()
    {
        var dir = GameProcess.NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"), """{"ints":{"Level":4},"texts":{}}""");
        using var display = VirtualDisplay.StartOwn("-extension", "GLX");
        var r = WindowRun.Run(display.Name, "--frames", "5", "--data-dir", dir);

        Assert.True(r.ExitCode == 1, r.Stderr);
        Assert.Contains("has no GLX extension", r.Stderr);
        Assert.Contains("OpenGL 3.3", r.Stderr);
        Assert.Equal("""{"ints":{"Level":4},"texts":{}}""", File.ReadAllText(Path.Combine(dir, "progress.json")));
    }

    public enum Damage { CutShort, NotAFont, Empty }

    /// <summary>The system font path is covered, in a private mount namespace, by a damaged copy.</summary>
    [FontMountTheory]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.NotAFont)]
    [InlineData(Damage.Empty)]
    public void A_damaged_system_font_falls_back_to_the_built_in_one(Damage damage)
    {
        var dir = GameProcess.NewFolder();
        var font = File.ReadAllBytes(SystemFont);
        var damaged = Path.Combine(dir, "damaged.ttf");
        File.WriteAllBytes(damaged, damage switch
        {
            Damage.CutShort => font[..20_000],
            Damage.NotAFont => System.Text.Encoding.ASCII.GetBytes("<html>404 not found</html>"),
            _ => [],
        });
        var shot = Path.Combine(dir, "menu.png");

        var r = GameProcess.RunFile("unshare",
            ["-m", "sh", "-c", "mount --bind \"$1\" \"$2\" && shift 2 && exec \"$@\"", "sh", damaged, SystemFont,
             "env", $"DISPLAY={_display.Name}", "dotnet", GameProcess.DllPath, "--frames", "20", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var warning = Assert.Single(r.Stderr.Split('\n'), l => l.Contains("The font"));
        Assert.StartsWith("[warn]", warning);
        Assert.Contains("text uses the built-in font", warning);
        Assert.True(new FileInfo(shot).Length > 0);
    }
}

/// <summary>A window test that covers the system font with a bind mount; skipped, saying why, where it cannot.</summary>
public sealed class FontMountTheoryAttribute : TheoryAttribute
{
    public FontMountTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = reason;
        else if (FaultyMachineTests.MountUnavailable is { } mount) Skip = mount;
        else if (!File.Exists(BrokenSystemTests.SystemFont)) Skip = $"{BrokenSystemTests.SystemFont} is not installed (apt-get install fonts-dejavu-core), so there is no system font to damage.";
    }
}
