using System.Diagnostics;

namespace CargoTown.Bench;

/// <summary>
/// Peak resident memory of the real executable in each scene: started straight in it (the
/// store's "Level" set first), a few seconds of frames, the kernel's high-water mark read until
/// the process ends. In a window when there is a display — textures, the GL driver and all, as a
/// player runs it — else headless, which the note says.
/// </summary>
public static class MemoryBench
{
    private const int Frames = 600;
    private const int QuickFrames = 240;

    public static void Run(BenchOutput output)
    {
        var game = GameProcess.ExecutablePath;
        if (!File.Exists(game))
        {
            output.Note($"the game is not built at {game}; memory figures skipped.");
            return;
        }
        var display = output.Display.Value;
        if (display is null) output.Note("rss_mb is measured headless (no display).");
        var frames = (output.Quick ? QuickFrames : Frames).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var scene in output.Scenes(BenchScene.Measured))
        {
            var peak = PeakOf(game, scene, frames, display, output);
            if (double.IsNaN(peak))
            {
                output.Note($"{scene.Label}: trying once more.");
                peak = PeakOf(game, scene, frames, display, output);
            }
            output.Figure("rss_mb", scene.Label, peak);
        }
    }

    /// <summary>The run's peak in MB, or NaN when the game did not end cleanly (the note says how).</summary>
    private static double PeakOf(string game, BenchScene scene, string frames, VirtualDisplay? display, BenchOutput output)
    {
        var data = GameProcess.DataFolder(scene.Level);
        try
        {
            var args = new List<string> { "--data-dir", data, "--scene", scene.Scene, "--frames", frames };
            if (display is null) args.Add("--headless");
            var lastError = "";
            using var p = GameProcess.Start(new GameStart(args.ToArray()) { Program = game, Display = display?.Name, OnError = line => { if (line.Length > 0) lastError = line; } });
            var peak = 0.0;
            var clock = Stopwatch.StartNew();
            while (!p.HasExited && clock.Elapsed < TimeSpan.FromMinutes(2))
            {
                var now = BenchProcess.PeakRssMb(p.Id);
                if (now > peak) peak = now;
                Thread.Sleep(20);
            }
            if (!p.HasExited)
            {
                p.Kill();
                output.Note($"{scene.Label}: the game did not end within two minutes; stopped.");
                return double.NaN;
            }
            if (p.ExitCode != 0)
            {
                p.WaitForExit(TimeSpan.FromSeconds(10)); // the rest of its output
                output.Note($"{scene.Label}: the game exited with code {p.ExitCode} after {clock.Elapsed.TotalSeconds:0.0} s (peak so far {peak:0} MB); its last words: {lastError}");
                return double.NaN;
            }
            return peak > 0 ? peak : double.NaN;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
