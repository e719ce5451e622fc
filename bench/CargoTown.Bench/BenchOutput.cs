using System.Globalization;

namespace CargoTown.Bench;

/// <summary>Writes figures as "name value" lines.</summary>
public sealed class BenchOutput
{
    private readonly TextWriter _writer;

    public BenchOutput(TextWriter writer) { _writer = writer; }

    public void Figure(string name, double value) =>
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.####}"));

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
