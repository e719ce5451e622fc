using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;

namespace CargoTown.SaveLoop;

/// <summary>
/// Saves the progress store of the folder it is given over and over, each time with values that
/// check one another, and prints the counter after each save has returned. The test that starts it
/// kills it with SIGKILL at a moment of its choosing and then reads the store back: it must hold
/// the last printed values or the ones of the save that was under way, never anything else.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: SaveLoop DATA-DIR [KEY-PREFIX]");
            return 2;
        }
        // Two loops on one folder each keep their own keys: each copy's saves must survive the other's.
        var prefix = args.Length > 1 ? args[1] : "";
        var log = new Log { Output = Console.Error, MinimumLevel = LogLevel.Warning };
        using var trace = new Trace(null, () => 0, () => 0f);
        var store = ProgressStore.Open(Path.Combine(args[0], ProgressStore.FileName), log, trace);
        var n = store.GetInt(prefix + Keys.Counter);
        Console.Out.WriteLine($"start {n}");
        while (true)
        {
            n++;
            Keys.Fill(store, n, prefix);
            if (!store.Save()) return 3;
            Console.Out.WriteLine(n);
        }
    }
}
