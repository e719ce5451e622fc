using System.Runtime.InteropServices;
using System.Text.Json;
using CargoTown.EndToEnd.Tests.Rendering;

namespace CargoTown.EndToEnd.Tests.Desktop;

/// <summary>
/// Publishes the game the way README.md says (one self-contained file for linux-x64) into a
/// temporary folder and starts that file, as a player would who copied it to a machine.
/// </summary>
public class PublishedBuildTests
{
    [Fact]
    public void The_linux_single_file_build_runs_headless_prints_its_version_and_draws_its_icon()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return;
        var root = GameProcess.NewFolder();
        var output = Path.Combine(root, "out");
        var publish = GameProcess.RunFile("dotnet",
            ["publish", Path.Combine(RepositoryRoot(), "src", "CargoTown"), "-c", "Release", "-r", "linux-x64",
             "--artifacts-path", Path.Combine(root, "build"), "-o", output, "-nologo"]);
        Assert.True(publish.ExitCode == 0, publish.Stdout + publish.Stderr);

        // One file: the runtime, the window library and the content folder are all inside it.
        var file = Assert.Single(Directory.GetFileSystemEntries(output));
        Assert.Equal(Path.Combine(output, "CargoTown"), file);

        // Unpacked somewhere of the test's own, not in the home folder.
        var env = new Dictionary<string, string?> { ["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(root, "unpacked") };
        var data = Path.Combine(root, "data");
        var trace = Path.Combine(root, "trace.jsonl");
        var run = GameProcess.RunFile(file, ["--headless", "--frames", "60", "--data-dir", data, "--trace", trace], env);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var lines = File.ReadAllLines(trace);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("scene", first.GetProperty("event").GetString());
        var last = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal("quit", last.GetProperty("event").GetString());
        Assert.Equal(60, last.GetProperty("frame").GetInt32());
        Assert.True(File.Exists(Path.Combine(data, "cargotown.log")));

        var version = GameProcess.RunFile(file, ["--version"], env);
        Assert.Equal(0, version.ExitCode);
        Assert.Equal(GameProcess.Run("--version").Stdout, version.Stdout);

        var icons = Path.Combine(root, "icons");
        var write = GameProcess.RunFile(file, ["--write-icon", icons], env);
        Assert.True(write.ExitCode == 0, write.Stderr);
        foreach (var size in new[] { 48, 128, 256 })
        {
            var png = PngImage.Read(Path.Combine(icons, $"cargotown-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
        }
    }

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CargoTown.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("The repository (CargoTown.sln) is not above the test assembly.");
    }
}
