using System.Globalization;
using System.Runtime.InteropServices;
using CargoTown.Engine.Core;
using CargoTown.Engine.Hosting;
using CargoTown.Engine.Runtime;
using CargoTown.Game;

namespace CargoTown.Bench;

/// <summary>
/// The traffic scene in a real window, drawn by the game's own window host without a frame cap:
/// the main thread's processor time for each frame (simulation, drawing and what the graphics
/// driver does on that thread), read from the thread's own clock, so that a machine shared with
/// other work counts only what this thread spent. Runs as a process of its own (the bench's
/// executable in this mode) on the display the bench chose; prints one figure line.
/// </summary>
public static class TrafficWindow
{
    public const string Mode = "--traffic-window";
    public const string Figure = "window_main_thread_ms";

    private const int WarmupFrames = 120;

    /// <summary>Arguments: cars, frames, and optionally a PNG to save the last frame to.</summary>
    public static int Run(string[] args)
    {
        var cars = int.Parse(args[1], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var png = args.Length > 3 ? args[3] : null;
        var dataDir = Directory.CreateTempSubdirectory("cargotown-bench-").FullName;
        try
        {
            var log = new Log { MinimumLevel = LogLevel.Warning, Output = Console.Error };
            using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dataDir, Log = log }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(runtime);
            runtime.Start("Level_0");
            TrafficBench.Populate(runtime, cars);

            var times = new List<double>(frames);
            var last = ThreadCpuMilliseconds();
            runtime.FrameSimulated += () =>
            {
                var now = ThreadCpuMilliseconds();
                times.Add(now - last);
                last = now;
            };
            var host = new WindowHost(new HostOptions { Frames = frames, Fps = 0, ScreenshotPath = png, DataDirectory = dataDir });
            var code = host.Run(runtime);
            if (code != 0) return code;
            var timed = times.Skip(Math.Min(WarmupFrames, times.Count / 2)).ToArray();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Figure} {TrafficBench.Label(cars)}: {BenchOutput.Median(timed):0.####}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The bench case: each car count in a window process of its own.</summary>
    public static void Measure(BenchOutput output)
    {
        var display = output.Display.Value;
        if (display is null)
        {
            output.Note("no display and no Xvfb: the traffic window case is skipped.");
            return;
        }
        var frames = output.Quick ? 300 : 900;
        foreach (var n in TrafficBench.Counts)
        {
            if (output.OnlyScene is { } only && !string.Equals(only, TrafficBench.Label(n), StringComparison.OrdinalIgnoreCase)) continue;
            var lines = new List<string>();
            using var p = GameProcess.Start(GameProcess.BenchExecutable,
                new[] { Mode, n.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture) },
                display.Name, line => { lock (lines) lines.Add(line); });
            if (!p.WaitForExit(600_000)) GameProcess.Kill(p);
            p.WaitForExit();
            lock (lines)
            {
                var figure = lines.FirstOrDefault(l => l.StartsWith(Figure, StringComparison.Ordinal));
                if (figure is null) output.Note($"the window run with {n} cars gave no figure (exit code {p.ExitCode}).");
                else Console.Out.WriteLine(figure);
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpuMilliseconds()
    {
        // A clock that cannot be read must not pass for a thread that used no time.
        if (ClockGetTime(ThreadCpuClock, out var t) != 0)
            throw new InvalidOperationException($"clock_gettime(CLOCK_THREAD_CPUTIME_ID) failed (errno {Marshal.GetLastPInvokeError()})");
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
