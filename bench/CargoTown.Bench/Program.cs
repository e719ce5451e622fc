using CargoTown.Bench;

if (args.Length == 1 && args[0] == BareWindow.Mode) return BareWindow.Run();
if (args.Length >= 3 && args[0] == TrafficWindow.Mode) return TrafficWindow.Run(args);
if (args.Length == 3 && args[0] == ReferenceDraw.Mode) return ReferenceDraw.Run(args);

// Benchmarks print one "name [scene]: value" line per figure, so that scripts and people read
// them alike (docs/benchmarks.md says what each means). Arguments name the cases to run (all by
// default); --quick keeps every case short, --alloc-trace names what allocates in each scene's
// frame and --time-trace what takes the time, --scene LABEL keeps the per-scene cases to one
// scene ("Level_1 L10").
var cases = new Dictionary<string, Action<BenchOutput>>(StringComparer.OrdinalIgnoreCase)
{
    ["scenes"] = SceneFrameBench.Run,
    ["simspeed"] = SimSpeedBench.Run,
    ["load"] = SceneLoadBench.Run,
    ["startup"] = StartupBench.Run,
    ["memory"] = MemoryBench.Run,
    ["frame"] = FrameBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["level0physics"] = DrivingBench.Run,
    ["shadows"] = ShadowBench.Run,
    ["traffic"] = TrafficBench.Run,
    ["trafficwindow"] = TrafficWindow.Measure,
    ["window"] = WindowBench.Run,
};

var quick = false;
var allocTrace = false;
var timeTrace = false;
string? scene = null;
string? exe = null;
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--quick": quick = true; break;
        case "--alloc-trace": allocTrace = true; break;
        case "--time-trace": timeTrace = true; break;
        case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
        case "--exe" when i + 1 < args.Length: exe = Path.GetFullPath(args[++i]); break;
        case var a when a.StartsWith("--", StringComparison.Ordinal):
            Console.Error.WriteLine($"Unknown option '{a}'. Options: --quick, --alloc-trace, --time-trace, --scene LABEL, --exe PATH.");
            return 2;
        default: names.Add(args[i]); break;
    }
}

var selected = names.Count == 0 ? cases.Keys.ToArray() : names.ToArray();
foreach (var name in selected)
{
    if (!cases.ContainsKey(name))
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", cases.Keys)}.");
        return 2;
    }
}
BenchOutput? output = null;
var display = new Lazy<VirtualDisplay?>(() => OpenDisplay(output!));
output = new BenchOutput(Console.Out, Console.Error)
{
    Quick = quick, AllocTrace = allocTrace, TimeTrace = timeTrace, OnlyScene = scene, Display = display, OtherExe = exe,
};
try
{
    foreach (var name in selected) cases[name](output);
}
finally
{
    if (display.IsValueCreated) display.Value?.Dispose();
}
return 0;

// DISPLAY when it is set, else an Xvfb of the bench's own (stopped when the bench is done); null,
// with a note saying why, when there is neither.
static VirtualDisplay? OpenDisplay(BenchOutput output)
{
    if (VirtualDisplay.Unavailable is { } why)
    {
        output.Note(why + " The window figures are skipped.");
        return null;
    }
    var display = VirtualDisplay.Open("1280x720x24");
    if (display.Own) output.Note($"DISPLAY is not set: started Xvfb on {display.Name} for the window figures.");
    return display;
}
