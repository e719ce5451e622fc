using System.Diagnostics;
using System.Globalization;

namespace CargoTown.Bench;

/// <summary>
/// Window frames of the real executable, drawn as fast as it goes (<c>--uncapped</c>): a career
/// level and free driving on the autopilot, each frame's wall time (the gaps between the trace's
/// per-frame lines, read as they land) and the main thread's processor time per frame (from the
/// kernel's count for that thread). Beside each, the same geometry drawn the plain way by the
/// bench's own executable (<see cref="ReferenceDraw"/>) in the same resolution with 4 samples a
/// pixel, the game's fixed setting before anti-aliasing became a choice; the ratio of the two
/// says what the game's frame costs beyond its geometry. With <c>--exe PATH</c> the same runs of
/// another build are timed in turn with ours (A B A B), for a before and after.
/// </summary>
public static class WindowBench
{
    private static readonly (string Label, int Level, string Scene)[] Cases =
    {
        ("Level_1 L2", 2, "Level_1"),
        ("Level_0", 0, "Level_0"),
    };

    private const int Warmup = 120;

    public static void Run(BenchOutput output)
    {
        var display = output.Display.Value;
        if (display is null) return;
        var game = GameProcess.ExecutablePath;
        if (!File.Exists(game))
        {
            output.Note($"the game is not built at {game}; window figures skipped.");
            return;
        }
        var other = output.OtherExe;
        if (other is not null && !File.Exists(other))
        {
            output.Note($"--exe {other}: no such file; only this build is timed.");
            other = null;
        }
        var frames = output.Quick ? 240 : 600;
        var repeats = output.Quick ? 2 : 3;
        foreach (var (label, level, scene) in Cases)
        {
            if (output.OnlyScene is { } only && !string.Equals(only, label, StringComparison.OrdinalIgnoreCase)) continue;
            var ours = new List<double>();
            var oursCpu = new List<double>();
            var theirs = new List<double>();
            var theirsCpu = new List<double>();
            var reference = new List<double>();
            string? view = null;
            for (var r = 0; r < repeats; r++)
            {
                // The first run of ours also writes what its main camera drew, for the reference.
                var export = r == 0 ? Path.Combine(Path.GetTempPath(), $"cargotown-view-{Environment.ProcessId}-{level}.bin") : null;
                if (Time(output, game, display.Name, scene, level, frames, export) is { } a)
                {
                    ours.Add(a.FrameMs);
                    oursCpu.Add(a.MainThreadMs);
                    if (export is not null && File.Exists(export)) view = export;
                }
                if (other is not null && Time(output, other, display.Name, scene, level, frames, null) is { } b)
                {
                    theirs.Add(b.FrameMs);
                    theirsCpu.Add(b.MainThreadMs);
                }
                if (view is not null && ReferenceDraw.Time(output, view, display.Name, frames) is { } refMs) reference.Add(refMs);
            }
            if (ours.Count == 0)
            {
                output.Note($"{label}: no window run gave frame times.");
                continue;
            }
            var frame = BenchOutput.Median(ours.ToArray());
            output.Figure("window_frame_ms", label, frame);
            output.Figure("window_main_thread_ms", label, BenchOutput.Median(oursCpu.ToArray()));
            output.Note($"{label}: window_frame_ms of each run {Spread(ours)}");
            if (reference.Count > 0)
            {
                var refMs = BenchOutput.Median(reference.ToArray());
                output.Figure("window_reference_ms", label, refMs);
                output.Figure("window_frame_ratio", label, frame / refMs);
                output.Note($"{label}: reference frame of each run {Spread(reference)}");
            }
            if (theirs.Count > 0)
            {
                var before = BenchOutput.Median(theirs.ToArray());
                output.Figure("window_frame_ms", label + " other", before);
                output.Figure("window_main_thread_ms", label + " other", BenchOutput.Median(theirsCpu.ToArray()));
                output.Figure("window_frame_vs_other", label, frame / before);
                output.Note($"{label} other: window_frame_ms of each run {Spread(theirs)}");
            }
            if (view is not null) File.Delete(view);
        }
        // Free driving among a town full of traffic, as the traffic case fills it (the bench's own
        // executable: the game's has no way to add the cars); this build only.
        var traffic = TrafficBench.Label(TrafficCars) + " " + TrafficWindow.Drive;
        if (output.OnlyScene is null || string.Equals(output.OnlyScene, traffic, StringComparison.OrdinalIgnoreCase))
        {
            TrafficWindow.MeasureDriving(output, display.Name, TrafficCars, Warmup + frames, repeats);
        }
    }

    private const int TrafficCars = 400;

    private static string Spread(List<double> values) =>
        string.Join(", ", values.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture)));

    public readonly record struct Timing(double FrameMs, double MainThreadMs);

    /// <summary>One run of <paramref name="exe"/>: the median frame and the main thread's time per frame after the warm-up.</summary>
    private static Timing? Time(BenchOutput output, string exe, string display, string scene, int level, int frames, string? export)
    {
        var data = GameProcess.DataFolder(level);
        var trace = Path.Combine(data, "trace.jsonl");
        var args = new List<string>
        {
            "--data-dir", data, "--scene", scene, "--autopilot", "--trace", trace, "--trace-hash", "frame",
            "--frames", (Warmup + frames).ToString(CultureInfo.InvariantCulture),
        };
        // A build from before --uncapped caps its window at --fps, 60 unless told: on a quiet machine
        // that cap bound and flattered it. Its highest cap, 1000, binds on no frame this renderer draws.
        if (Supports(exe, "--uncapped")) args.Add("--uncapped");
        else
        {
            args.Add("--fps");
            args.Add("1000");
        }
        if (export is not null) args.AddRange(new[] { "--export-view", export });
        try
        {
            using var p = GameProcess.Start(new GameStart(args.ToArray()) { Program = exe, Display = display });
            var stamps = new List<double>(Warmup + frames);
            double cpuStart = double.NaN, cpuEnd = double.NaN;
            int frameStart = -1, frameEnd = -1;
            var clock = Stopwatch.StartNew();
            long offset = 0;
            var pending = "";
            while (!p.HasExited && clock.Elapsed < TimeSpan.FromMinutes(5))
            {
                var text = ReadFrom(trace, ref offset);
                if (text.Length > 0)
                {
                    var now = clock.Elapsed.TotalMilliseconds;
                    pending += text;
                    int cut;
                    while ((cut = pending.IndexOf('\n')) >= 0)
                    {
                        var line = pending[..cut];
                        pending = pending[(cut + 1)..];
                        if (!line.Contains("\"event\":\"hash\"", StringComparison.Ordinal)) continue;
                        stamps.Add(now);
                        var frame = stamps.Count;
                        if (frame == Warmup)
                        {
                            cpuStart = MainThreadMs(p.Id);
                            frameStart = frame;
                        }
                        else if (frame > Warmup)
                        {
                            var cpu = MainThreadMs(p.Id);
                            if (!double.IsNaN(cpu))
                            {
                                cpuEnd = cpu;
                                frameEnd = frame;
                            }
                        }
                    }
                }
                Thread.Sleep(1);
            }
            if (!p.WaitForExit(TimeSpan.FromMinutes(1))) p.Kill();
            if (stamps.Count <= Warmup + 2)
            {
                output.Note($"{Path.GetFileName(exe)} {scene}: only {stamps.Count} frames traced (exit code {(p.HasExited ? p.ExitCode : -1)}).");
                return null;
            }
            var gaps = new double[stamps.Count - Warmup - 1];
            for (var i = 0; i < gaps.Length; i++) gaps[i] = stamps[Warmup + i + 1] - stamps[Warmup + i];
            var perFrame = frameEnd > frameStart ? (cpuEnd - cpuStart) / (frameEnd - frameStart) : double.NaN;
            return new Timing(BenchOutput.Median(gaps), perFrame);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static readonly Dictionary<string, string> HelpTexts = new();

    /// <summary>The build's --help names <paramref name="option"/>.</summary>
    private static bool Supports(string exe, string option)
    {
        if (!HelpTexts.TryGetValue(exe, out var help))
        {
            help = GameProcess.RunFile(exe, ["--help"]).Stdout;
            HelpTexts[exe] = help;
        }
        return help.Contains(option, StringComparison.Ordinal);
    }

    private static string ReadFrom(string path, ref long offset)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length <= offset) return "";
            stream.Seek(offset, SeekOrigin.Begin);
            var buffer = new byte[stream.Length - offset];
            var read = stream.Read(buffer, 0, buffer.Length);
            // Only whole lines: a line still being written waits for the next look.
            var last = Array.LastIndexOf(buffer, (byte)'\n', read - 1);
            if (last < 0) return "";
            offset += last + 1;
            return System.Text.Encoding.UTF8.GetString(buffer, 0, last + 1);
        }
        catch (FileNotFoundException) { return ""; }
        catch (IOException) { return ""; }
    }

    /// <summary>
    /// Processor time the process's main thread (its first, whose id is the process's) has used,
    /// ms: user and system time from /proc, in the kernel's clock ticks (100 a second). NaN off Linux.
    /// </summary>
    public static double MainThreadMs(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/task/{pid}/stat");
            // The name in parentheses may hold spaces; the fields after it are plain.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks * 10.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }
}
