/*
 * Checks what a request to open an address hands to the launcher, warns about and writes to the
 * trace. Runtime swaps the device's Launcher for one that only records, so no process starts, and
 * gathers the log's warnings. OpenLines reads the trace file back, and the tests that use it
 * dispose their runtime first. The folder and both lists belong to one test, since xUnit makes a
 * new instance for each, and Dispose removes the folder.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Device;

public sealed class OpenUrlTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cargotown-open-").FullName;
    private readonly List<string> _warnings = new();
    private readonly List<ProcessStartInfo> _launched = new();

    /// <summary>
    /// The recorder is installed before Start, so nothing run at start-up can reach the real
    /// launcher. It is there in headless mode too, which makes an empty list proof that no launch
    /// was tried.
    /// </summary>
    private GameRuntime Runtime(bool headless)
    {
        var log = new Log { Output = TextWriter.Null };
        log.Written += (level, message) => { if (level == LogLevel.Warning) _warnings.Add(message); };
        var runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dir,
            Headless = headless,
            TracePath = Path.Combine(_dir, "trace.jsonl"),
            Log = log,
        }, new CodeScenes(("A", _ => { })));
        runtime.Device.Launcher = start => _launched.Add(start);
        runtime.Start();
        return runtime;
    }

    private List<JsonElement> OpenLines()
    {
        var lines = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(Path.Combine(_dir, "trace.jsonl")))
        {
            // The trace holds other events as well, which are skipped. Clone detaches the element
            // from its document, so it stays valid after the loop.
            var e = JsonDocument.Parse(line).RootElement;
            if (e.GetProperty("event").GetString() == "open") lines.Add(e.Clone());
        }
        return lines;
    }

    /// <summary>
    /// A space becomes %20, a double quote %22 and a bar %7C, while ; &amp; ' and $ pass unchanged.
    /// A market address is turned into the store's web page with the same id.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a b;c\"d'e&f|g$(h)", "https://example.com/a%20b;c%22d'e&f%7Cg$(h)")]
    [InlineData("mailto:me@example.com?subject=Hi; rm -rf /&body=\"quoted\"", "mailto:me@example.com?subject=Hi;%20rm%20-rf%20/&body=%22quoted%22")]
    [InlineData("market://details?id=com.example.cargotown", "https://play.google.com/store/apps/details?id=com.example.cargotown")]
    public void The_address_is_one_argument_of_the_opener_never_shell_text(string url, string expected)
    {
        using var runtime = Runtime(headless: false);

        Assert.True(runtime.Device.OpenUrl(url));

        var start = Assert.Single(_launched);
        // With no shell and an empty Arguments string, the process gets its arguments from
        // ArgumentList, where each entry arrives whole and is not split at spaces or quotes.
        Assert.False(start.UseShellExecute);
        Assert.Equal("", start.Arguments);
        // Only the last entry is compared, as an opener may take others before the address; on
        // Linux the address must be the sole argument.
        Assert.Equal(expected, start.ArgumentList[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal(new[] { expected }, start.ArgumentList);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd.exe", "/bin/sh" });
    }

    [Fact]
    public void A_refused_address_launches_nothing_warns_and_is_traced()
    {
        using (var runtime = Runtime(headless: false))
        {
            Assert.False(runtime.Device.OpenUrl("file:///etc/passwd"));
        }

        Assert.Empty(_launched);
        Assert.Contains(_warnings, w => w.Contains("file:///etc/passwd"));
        var line = Assert.Single(OpenLines());
        Assert.Equal("file:///etc/passwd", line.GetProperty("url").GetString());
        Assert.True(line.GetProperty("refused").GetBoolean());
    }

    [Fact]
    public void Headless_runs_trace_every_request_and_launch_nothing()
    {
        using (var runtime = Runtime(headless: true))
        {
            // Headless mode still answers true: the request was accepted, though nothing is
            // launched.
            Assert.True(runtime.Device.OpenUrl("market://details?id=com.example.cargotown"));
            Assert.True(runtime.Device.OpenUrl("https://example.com/privacy"));
        }

        Assert.Empty(_launched);
        var lines = OpenLines();
        Assert.Equal(2, lines.Count);
        Assert.Equal("market://details?id=com.example.cargotown", lines[0].GetProperty("url").GetString());
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.cargotown", lines[0].GetProperty("target").GetString());
        Assert.Equal("https://example.com/privacy", lines[1].GetProperty("url").GetString());
        // An accepted request has no refused property at all, rather than one set to false.
        Assert.False(lines[1].TryGetProperty("refused", out _));
    }

    [Fact]
    public void A_missing_opener_is_reported_once()
    {
        using var runtime = Runtime(headless: false);
        // Replaces the recorder with a launcher that fails as Process.Start does when the program
        // is not found; 2 is the system's code for a missing file.
        runtime.Device.Launcher = _ => throw new Win32Exception(2, "No such file or directory");

        Assert.False(runtime.Device.OpenUrl("https://example.com/1"));
        Assert.False(runtime.Device.OpenUrl("https://example.com/2"));

        Assert.Single(_warnings);
        // Each one is still told to whoever shows it to the player, with its own address.
        Assert.Equal(2, runtime.Device.OpenFailureCount);
        Assert.Equal("https://example.com/2", runtime.Device.LastOpenFailure.Address);
        Assert.Contains("missing", runtime.Device.LastOpenFailure.Reason);
    }

    [Fact]
    public void Refused_and_headless_addresses_are_no_failure_to_open()
    {
        using var runtime = Runtime(headless: true);
        Assert.False(runtime.Device.OpenUrl("file:///etc/passwd"));
        Assert.True(runtime.Device.OpenUrl("https://example.com/"));
        // A refusal returns false just as a failed launch does, so the count is what tells them
        // apart.
        Assert.Equal(0, runtime.Device.OpenFailureCount);
    }

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that has passed, so an IOException is
        // swallowed; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
