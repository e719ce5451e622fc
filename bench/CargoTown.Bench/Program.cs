using CargoTown.Bench;

// Benchmarks print one "name [scene]: value" line per figure, so that scripts and people read
// them alike. Arguments name the cases to run (all by default); --quick keeps every case short.
var cases = new Dictionary<string, Action<BenchOutput>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["level0physics"] = DrivingBench.Run,
};

var quick = args.Contains("--quick");
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var selected = names.Length == 0 ? cases.Keys.ToArray() : names;
var output = new BenchOutput(Console.Out) { Quick = quick };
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
