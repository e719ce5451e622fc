using System.Globalization;

namespace CargoTown.Bench;

/// <summary>Writes figures as "name: value" or "name SCENE: value" lines, one figure a line.</summary>
public sealed class BenchOutput
{
    private readonly TextWriter _writer;

    public BenchOutput(TextWriter writer) { _writer = writer; }

    /// <summary>Run each case briefly (fewer frames); figures stay comparable, only noisier.</summary>
    public bool Quick { get; init; }

    public void Figure(string name, double value) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####}"));

    public void Figure(string name, string scene, double value) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {scene}: {value:0.####}"));

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
