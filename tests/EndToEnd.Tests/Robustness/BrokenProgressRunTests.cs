using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace CargoTown.EndToEnd.Tests.Robustness;

/// <summary>
/// The real executable started on a data folder whose progress.json is broken: it must start from
/// defaults and play its frames to a normal quit, keep the bad file aside as it was, warn exactly
/// once, and write a good progress file when it saves.
/// </summary>
public class BrokenProgressRunTests
{
    // The result screen saves at the end of its set-up, so a short run there writes the store.
    private static readonly string[] Run = ["--headless", "--frames", "30", "--scene", "Game Over"];

    public static TheoryData<string, byte[]> Files()
    {
        var data = new TheoryData<string, byte[]>();
        void Add(string name, string text) => data.Add(name, Encoding.UTF8.GetBytes(text));
        Add("truncated", """{"ints": {"Level": 3, "UnlockedLev""");
        Add("not json", "this is not the progress you are looking for");
        data.Add("binary", [0x00, 0xff, 0x13, 0x37, 0xc3, 0x28, 0x00]);
        Add("wrong types", """{"ints": [1, 2], "texts": 3}""");
        Add("huge numbers", """{"ints": {"Level": 1e999, "TotalEarning": 99999999999999999999999}}""");
        Add("deep nesting", new string('{', 3000) + new string('}', 3000));
        Add("half a surrogate pair", """{"texts": {"GameOver": "\udbff"}}""");
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_broken_file_starts_the_game_from_defaults_with_one_warning(string name, byte[] content)
    {
        var dir = GameProcess.NewFolder();
        var store = Path.Combine(dir, "progress.json");
        File.WriteAllBytes(store, content);

        var r = RunGame(dir);

        Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
        AssertOneWarning(r, name);
        // The level and the earnings read as a fresh player's: nothing of the bad file leaked in.
        var aside = Assert.Single(Directory.GetFiles(dir, "progress.json.bad-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        AssertFreshAndReadable(store);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside()
    {
        var dir = GameProcess.NewFolder();
        Directory.CreateDirectory(Path.Combine(dir, "progress.json", "something"));

        var r = RunGame(dir);

        Assert.True(r.ExitCode == 0, r.Stderr);
        AssertOneWarning(r, "a folder");
        Assert.Single(Directory.GetDirectories(dir, "progress.json.bad-*"));
        AssertFreshAndReadable(Path.Combine(dir, "progress.json"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_does_not_hang_the_start()
    {
        if (!OperatingSystem.IsLinux()) return; // only a Unix file system has named pipes
        var dir = GameProcess.NewFolder();
        Exec("mkfifo", Path.Combine(dir, "progress.json"));

        var r = RunGame(dir);

        Assert.True(r.ExitCode == 0, r.Stderr);
        AssertOneWarning(r, "a pipe");
        AssertFreshAndReadable(Path.Combine(dir, "progress.json"));
    }

    /// <summary>
    /// A file the game may not read. CI runs as root, whom file modes do not stop, so there the
    /// game itself is started as the unprivileged user "nobody" (through setpriv).
    /// </summary>
    [Fact]
    public void A_file_the_game_may_not_read_starts_it_from_defaults_with_one_warning()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = GameProcess.NewFolder();
        var store = Path.Combine(dir, "progress.json");
        File.WriteAllText(store, """{"ints": {"Level": 3}, "texts": {}}""");
        File.SetUnixFileMode(store, UnixFileMode.None);
        // The game must be able to move the file aside and write a new one beside it.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);

        var r = geteuid() == 0 ? RunGameAsNobody(dir) : RunGame(dir);

        Assert.True(r.ExitCode == 0, r.Stderr);
        AssertOneWarning(r, "no permission");
        Assert.Contains("denied", r.Stderr);
        Assert.Single(Directory.GetFiles(dir, "progress.json.bad-*"));
        AssertFreshAndReadable(store);
    }

    private static GameProcess.Result RunGame(string dir) => GameProcess.Run([.. Run, "--data-dir", dir]);

    private static GameProcess.Result RunGameAsNobody(string dir)
    {
        var start = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", GameProcess.DllPath }) start.ArgumentList.Add(a);
        foreach (var a in Run) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir);
        // The unprivileged user has no home of its own; the folder stands in for it.
        start.Environment["HOME"] = dir;
        start.Environment["XDG_DATA_HOME"] = dir;
        start.Environment["DOTNET_CLI_HOME"] = dir;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("setpriv did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game run as nobody did not finish");
        }
        return new GameProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static void AssertOneWarning(GameProcess.Result r, string name)
    {
        var complaints = r.Stderr.Split('\n').Where(l => l.StartsWith("[warn]") || l.StartsWith("[error]")).ToList();
        var line = Assert.Single(complaints);
        Assert.StartsWith("[warn]", line);
        Assert.Contains("progress.json", line);
        Assert.True(line.Length < 1000, $"{name}: a warning of {line.Length} characters");
    }

    // What the result screen wrote on the way: a whole file, with a fresh player's values.
    private static void AssertFreshAndReadable(string store)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store));
        var ints = doc.RootElement.GetProperty("ints");
        Assert.False(ints.TryGetProperty("Level", out var level) && level.GetInt32() != 0, $"Level is {level}");
        Assert.Equal(0, ints.TryGetProperty("TotalEarning", out var total) ? total.GetInt32() : 0);
    }

    private static void Exec(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}
