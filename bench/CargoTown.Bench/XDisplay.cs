using System.Diagnostics;

namespace CargoTown.Bench;

/// <summary>
/// The X display the window cases open on: <c>DISPLAY</c> when it is set, else an Xvfb of the
/// bench's own on a free display number, stopped again when the bench is done. Null (with a note
/// saying why) when there is neither.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private Process? _server;

    private XDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    public static XDisplay? Open(BenchOutput output)
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new XDisplay(current, null);
        if (!OperatingSystem.IsLinux())
        {
            output.Note("DISPLAY is not set; the window figures are skipped.");
            return null;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            output.Note("DISPLAY is not set and there is no Xvfb to start (Debian: apt-get install xvfb); the window figures are skipped.");
            return null;
        }
        for (var n = 140; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var server = Process.Start(info)!;
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
            if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                new XDisplay($":{n}", server).Dispose();
                continue; // taken after all, or it failed: try the next number
            }
            output.Note($"DISPLAY is not set: started Xvfb on :{n} for the window figures.");
            return new XDisplay($":{n}", server);
        }
        output.Note("DISPLAY is not set and no Xvfb could be started; the window figures are skipped.");
        return null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (_server is null) return;
        // Asked to stop, Xvfb removes its lock file and socket; killed outright it leaves both behind.
        const int terminate = 15;
        if (_server.HasExited || SendSignal(_server.Id, terminate) != 0 || !_server.WaitForExit(5000)) GameProcess.Kill(_server);
        _server.WaitForExit(5000);
        _server.Dispose();
        _server = null;
    }
}
