/*
 * Runs the game as a separate process with an informational option and checks its exit code and
 * what it writes to the console.
 */
using System.Reflection;

namespace CargoTown.EndToEnd.Tests.Desktop;

public class VersionAndHelpTests
{
    [Fact]
    public void Version_prints_the_build_version_and_exits_0_without_touching_any_folder()
    {
        var root = GameProcess.NewFolder();
        // None of these three subfolders exists yet, so a run that creates any of them leaves an
        // entry in root and fails the last assertion.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = Path.Combine(root, "d"), ["XDG_CONFIG_HOME"] = Path.Combine(root, "c"), ["XDG_STATE_HOME"] = Path.Combine(root, "s"),
        };
        var r = GameProcess.Run(env, "--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.Stderr);

        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // "1.2.3+abcdef0123" splits into "1.2.3", which must follow the name, and "abcdef0123", of
        // which "abcdef0" must appear somewhere in the output.
        var parts = informational.Split('+');
        var printed = r.Stdout.Trim();
        Assert.StartsWith("CargoTown " + parts[0], printed);
        Assert.Matches(@"^CargoTown \d+\.\d+\.\d+", printed);
        // Without a "+" there is no second part to check; Math.Min keeps the slice in range when
        // that part has under seven characters.
        if (parts.Length > 1) Assert.Contains(parts[1][..Math.Min(7, parts[1].Length)], printed);
        Assert.Empty(Directory.GetFileSystemEntries(root));
    }

    [Fact]
    public void Help_names_the_new_options_and_the_three_folders()
    {
        var r = GameProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var expected in new[]
        {
            "--version", "--write-icon", "--data-dir",
            "$XDG_DATA_HOME/cargotown", "~/.local/share/cargotown", "$XDG_CONFIG_HOME/cargotown", "~/.config/cargotown",
            "$XDG_STATE_HOME/cargotown", "~/.local/state/cargotown",
        })
        {
            Assert.Contains(expected, r.Stdout);
        }
    }
}
