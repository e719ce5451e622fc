using System.Diagnostics;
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

    /// <summary>The word after the frames that puts the truck on the autopilot (free driving) instead of standing.</summary>
    public const string Drive = "drive";

    /// <summary>
    /// Arguments: cars, frames, optionally a PNG to save the last frame to, optionally
    /// <see cref="Drive"/>. Standing, it prints the main thread's time a frame; driving, also the
    /// frame's wall time (<c>window_frame_ms</c>), both under the label with " drive" after it.
    /// </summary>
    public static int Run(string[] args)
    {
        var cars = int.Parse(args[1], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var drive = args.Length > 3 && args[^1] == Drive;
        var png = args.Length > 3 && args[3] != Drive ? args[3] : null;
        var dataDir = Directory.CreateTempSubdirectory("cargotown-bench-").FullName;
        try
        {
            var log = new Log { MinimumLevel = LogLevel.Warning, Output = Console.Error };
            using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dataDir, Log = log, Autopilot = drive }, GameBoot.CreateSceneSource(log));
            GameBoot.Install(runtime);
            runtime.Start("Level_0");
            TrafficBench.Populate(runtime, cars);

            var times = new List<double>(frames);
            var stamps = new List<long>(frames);
            var last = ThreadCpuMilliseconds();
            runtime.FrameSimulated += () =>
            {
                var now = ThreadCpuMilliseconds();
                times.Add(now - last);
                stamps.Add(Stopwatch.GetTimestamp());
                last = now;
            };
            var host = new WindowHost(new HostOptions { Frames = frames, Fps = 0, ScreenshotPath = png, DataDirectory = dataDir });
            var code = host.Run(runtime);
            if (code != 0) return code;
            var skip = Math.Min(WarmupFrames, times.Count / 2);
            var timed = times.Skip(skip).ToArray();
            var label = TrafficBench.Label(cars) + (drive ? " " + Drive : "");
            if (drive && stamps.Count > skip + 1)
            {
                // The gap from one frame's simulation to the next's: the whole frame, drawing and present included.
                var gaps = new double[stamps.Count - skip - 1];
                for (var i = 0; i < gaps.Length; i++) gaps[i] = Stopwatch.GetElapsedTime(stamps[skip + i], stamps[skip + i + 1]).TotalMilliseconds;
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FrameFigure} {label}: {BenchOutput.Median(gaps):0.####}"));
            }
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Figure} {label}: {BenchOutput.Median(timed):0.####}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    public const string FrameFigure = "window_frame_ms";

    /// <summary>
    /// The window case's traffic run: free driving on the autopilot among <paramref name="cars"/>
    /// town cars, in a window process of its own, <paramref name="repeats"/> times; the medians of
    /// the runs' frame and main-thread figures, and each run's frame in a note.
    /// </summary>
    public static void MeasureDriving(BenchOutput output, string display, int cars, int frames, int repeats)
    {
        var label = TrafficBench.Label(cars) + " " + Drive;
        var wall = new List<double>();
        var main = new List<double>();
        for (var r = 0; r < repeats; r++)
        {
            var lines = new List<string>();
            using var p = GameProcess.Start(new GameStart(Mode, cars.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture), Drive)
            {
                Program = BenchProcess.Executable, Display = display, OnOutput = line => { lock (lines) lines.Add(line); },
            });
            if (!p.WaitForExit(TimeSpan.FromMinutes(10))) p.Kill();
            lock (lines)
            {
                if (Value(lines, FrameFigure) is { } f) wall.Add(f);
                if (Value(lines, Figure) is { } m) main.Add(m);
                else output.Note($"{label}: a window run gave no figure (exit code {p.ExitCode}).");
            }
        }
        if (wall.Count > 0)
        {
            output.Figure(FrameFigure, label, BenchOutput.Median(wall.ToArray()));
            output.Note($"{label}: window_frame_ms of each run {string.Join(", ", wall.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)))}");
        }
        if (main.Count > 0) output.Figure(Figure, label, BenchOutput.Median(main.ToArray()));
    }

    private static double? Value(List<string> lines, string figure)
    {
        var line = lines.FirstOrDefault(l => l.StartsWith(figure + " ", StringComparison.Ordinal));
        if (line is null) return null;
        return double.Parse(line[(line.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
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
            using var p = GameProcess.Start(new GameStart(Mode, n.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture))
            {
                Program = BenchProcess.Executable, Display = display.Name, OnOutput = line => { lock (lines) lines.Add(line); },
            });
            if (!p.WaitForExit(TimeSpan.FromMinutes(10))) p.Kill();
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
