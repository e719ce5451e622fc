
namespace CargoTown.EndToEnd.Tests.Determinism;

/// <summary>
/// Runs the same headless run several times side by side and tells where their traces first part:
/// the frame, the line, and — when the runs carried <c>--trace-hash bodies</c> — the bodies whose
/// own hashes differ there. The same tool finds a divergence by hand: run twice with
/// <c>--trace-hash bodies</c> and hand both traces to <see cref="FirstDifference"/>.
/// </summary>
internal static class RunComparison
{
    public sealed record Run(string Folder, GameProcess.Result Result, string[] Trace)
    {
        public string? StateHash => Array.Find(Trace, l => l.Contains("\"event\":\"state\"")) is { } line
            ? System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("hash").GetString()
            : null;
    }

    /// <summary>Runs <paramref name="copies"/> processes at once with the same arguments, each in a folder <paramref name="prepare"/> fills.</summary>
    public static Run[] Repeat(int copies, Action<string> prepare, Func<string, string[]> args)
    {
        var runs = new Run[copies];
        Parallel.For(0, copies, new ParallelOptions { MaxDegreeOfParallelism = copies }, i =>
        {
            var dir = GameProcess.NewFolder();
            prepare(dir);
            var result = GameProcess.Run(args(dir));
            var trace = Path.Combine(dir, "trace.jsonl");
            runs[i] = new Run(dir, result, File.Exists(trace) ? File.ReadAllLines(trace) : []);
        });
        return runs;
    }

    /// <summary>Null when the traces are the same line for line, else what differs first.</summary>
    public static string? FirstDifference(string[] a, string[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
        {
            if (a[i] == b[i]) continue;
            return $"line {i + 1} differs:\n  {Shorten(a[i])}\n  {Shorten(b[i])}{Bodies(a[i], b[i])}";
        }
        return a.Length == b.Length ? null : $"one trace has {a.Length} lines, the other {b.Length}; the first {n} are the same";
    }

    private static string Bodies(string a, string b)
    {
        try
        {
            using var x = System.Text.Json.JsonDocument.Parse(a);
            using var y = System.Text.Json.JsonDocument.Parse(b);
            if (!x.RootElement.TryGetProperty("bodies", out var xb) || !y.RootElement.TryGetProperty("bodies", out var yb)) return "";
            var apart = new List<string>();
            var count = Math.Min(xb.GetArrayLength(), yb.GetArrayLength());
            for (var i = 0; i < count; i++)
            {
                if (xb[i][1].GetString() != yb[i][1].GetString()) apart.Add(xb[i][0].GetString() ?? "?");
            }
            return apart.Count == 0 ? "" : "\n  bodies apart: " + string.Join(", ", apart);
        }
        catch (System.Text.Json.JsonException)
        {
            return "";
        }
    }

    private static string Shorten(string line) => line.Length <= 300 ? line : line[..300] + "…";
}
