using System.Diagnostics;
using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// The real executable on a data folder where the player (or something else) put links and
/// special files: a link to a good store is the store, read whole and written where it points; a
/// link to a pipe or to nothing is moved aside without waiting; a link planted at a temporary
/// file's name is never written through.
/// </summary>
public class LinkedStoreRunTests
{
    // The result screen saves at the end of its set-up, so a short run there writes the store.
    private static readonly string[] Run = ["--headless", "--frames", "30", "--scene", "Game Over"];

    // Longer than any path, so that a read cut at the link's own size loses most of it.
    private static readonly string Padding = new('p', 600);

    private static string GoodProgress => $$$"""{"ints": {"Level": 3, "UnlockedLevel": 4, "TotalEarning": 900}, "texts": {"Note": "{{{Padding}}}"}}""";

    [Fact]
    public void Links_to_good_files_are_read_whole_and_written_where_they_point()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.NewFolder();
        var elsewhere = GameProcess.NewFolder();
        var realStore = Path.Combine(elsewhere, "my-progress.json");
        var realSettings = Path.Combine(elsewhere, "my-settings.json");
        File.WriteAllText(realStore, GoodProgress);
        var settings = $$$"""{"audio.music": 0.25, "note": "{{{Padding}}}"}""";
        File.WriteAllText(realSettings, settings);
        File.CreateSymbolicLink(Path.Combine(dir, "progress.json"), realStore);
        File.CreateSymbolicLink(Path.Combine(dir, "settings.json"), realSettings);

        var r = GameProcess.Run([.. Run, "--data-dir", dir]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain(r.Stderr.Split('\n'), l => l.StartsWith("[warn]") || l.StartsWith("[error]"));
        Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));
        // Both are still links, to the same files, and the store's target holds the old values.
        Assert.Equal(realStore, new FileInfo(Path.Combine(dir, "progress.json")).LinkTarget);
        Assert.Equal(realSettings, new FileInfo(Path.Combine(dir, "settings.json")).LinkTarget);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(realStore));
        Assert.Equal(4, doc.RootElement.GetProperty("ints").GetProperty("UnlockedLevel").GetInt32());
        Assert.True(doc.RootElement.GetProperty("ints").GetProperty("TotalEarning").GetInt32() >= 900);
        Assert.Equal(Padding, doc.RootElement.GetProperty("texts").GetProperty("Note").GetString());
        using var kept = JsonDocument.Parse(File.ReadAllBytes(realSettings));
        Assert.Equal(0.25, kept.RootElement.GetProperty("audio.music").GetDouble());
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
    }

    public static TheoryData<string> Hostile() => new() { "link to a pipe", "link to nothing", "link to itself", "link to a device" };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_link_to_no_plain_file_is_moved_aside_without_waiting(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.NewFolder();
        foreach (var name in new[] { "progress.json", "settings.json" })
        {
            var at = Path.Combine(dir, name);
            switch (kind)
            {
                case "link to a pipe":
                    var fifo = Path.Combine(dir, name + ".fifo");
                    Exec("mkfifo", fifo);
                    File.CreateSymbolicLink(at, fifo);
                    break;
                case "link to nothing": File.CreateSymbolicLink(at, Path.Combine(dir, "gone")); break;
                case "link to itself": File.CreateSymbolicLink(at, at); break;
                case "link to a device": File.CreateSymbolicLink(at, "/dev/zero"); break;
            }
        }

        // A hang is caught by the run's process timeout, not measured.
        var r = GameProcess.Run([.. Run, "--data-dir", dir]);

        Assert.True(r.ExitCode == 0, $"{kind}: exit {r.ExitCode}\n{r.Stderr}");
        var warnings = r.Stderr.Split('\n').Where(l => l.StartsWith("[warn]")).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, l => l.Contains("progress.json"));
        Assert.Contains(warnings, l => l.Contains("settings.json"));
        Assert.Single(Directory.GetFileSystemEntries(dir, "progress.json.bad-*"));
        // The result screen wrote a fresh, whole store in the link's place.
        var store = Path.Combine(dir, "progress.json");
        Assert.Null(new FileInfo(store).LinkTarget);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("ints").ValueKind);
    }

    [Fact]
    public void Links_planted_at_temporary_names_are_not_written_through()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.NewFolder();
        var victim = Path.Combine(GameProcess.NewFolder(), "victim.txt");
        const string untouched = "not the game's to write";
        File.WriteAllText(victim, untouched);
        File.WriteAllText(Path.Combine(dir, "progress.json"), GoodProgress);
        foreach (var name in new[] { "progress.json.tmp", "settings.json.tmp", "window.json.tmp" })
        {
            File.CreateSymbolicLink(Path.Combine(dir, name), victim);
        }

        var r = GameProcess.Run([.. Run, "--data-dir", dir]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(untouched, File.ReadAllText(victim));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "progress.json")));
        Assert.Equal(4, doc.RootElement.GetProperty("ints").GetProperty("UnlockedLevel").GetInt32());
    }

    private static void Exec(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
