using CargoTown.Bench;

// Benchmarks print one "name value" line per figure, so that scripts and people read them alike.
var cases = new Dictionary<string, Action<BenchOutput>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
};

var selected = args.Length == 0 ? cases.Keys.ToArray() : args;
var output = new BenchOutput(Console.Out);
foreach (var name in selected)
{
    if (!cases.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", cases.Keys)}.");
        return 2;
    }
    run(output);
}
return 0;
