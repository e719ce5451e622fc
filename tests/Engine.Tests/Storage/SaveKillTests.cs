using System.Diagnostics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Storage;
using CargoTown.SaveLoop;

namespace CargoTown.Engine.Tests.Storage;

/// <summary>
/// A child process saves the store in a loop and is killed with SIGKILL at a random moment, again
/// and again on the same folder. After each kill the store must read back whole, with no warning:
/// the values of the last save that returned, or of the one under way — never a mix, never a
/// broken file, never a file moved aside.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private const int Rounds = 30;

    // Only a guard against a child that hangs; nothing here measures time.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);

    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_values(int seed)
    {
        var random = new Random(seed);
        var committed = 0;
        var saves = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // Let it get some saves done first, so that the kill lands in a busy loop of saves.
            var after = random.Next(1, 40);
            var (started, acknowledged) = RunAndKill(after, random.Next(0, 4));
            Assert.Equal(committed, started);
            Assert.True(acknowledged >= started + after, $"round {round}: the child reported {acknowledged} before the kill");

            _f.Lines.Clear();
            var store = _f.Open();
            var counter = store.GetInt(Keys.Counter);
            Assert.True(counter == acknowledged || counter == acknowledged + 1,
                $"round {round}: the store holds {counter}, but the last save that returned wrote {acknowledged}");
            Assert.Null(Keys.Check(store));
            Assert.DoesNotContain(_f.Lines, l => l.Level >= LogLevel.Warning);
            Assert.Empty(Directory.GetFileSystemEntries(_f.DataDir, "*" + ProgressStore.BadSuffix + "*"));
            saves += counter - committed;
            committed = counter;
        }
        Assert.True(saves >= Rounds, $"only {saves} saves in {Rounds} rounds");
    }

    /// <summary>Starts the child, waits for <paramref name="saves"/> saves, lets it run a little longer and kills it.</summary>
    private (int Started, int Acknowledged) RunAndKill(int saves, int extraMilliseconds)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildPath);
        start.ArgumentList.Add(_f.DataDir);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput;
        try
        {
            var first = ReadLine(output, child);
            Assert.StartsWith("start ", first);
            var started = int.Parse(first["start ".Length..]);
            var last = started;
            while (last < started + saves) last = int.Parse(ReadLine(output, child));
            if (extraMilliseconds > 0) Thread.Sleep(extraMilliseconds);
            // SIGKILL: no handler runs, no buffer is flushed, the save in progress is cut off.
            child.Kill();
            Assert.True(child.WaitForExit(HangGuard), "the child did not die");
            // Whatever it printed before it died are saves that returned.
            while (output.ReadLine() is { } line)
            {
                if (int.TryParse(line, out var n)) last = n;
            }
            return (started, last);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
            var stderr = errors.Result;
            Assert.True(stderr.Length == 0 || !stderr.Contains("[warn]") && !stderr.Contains("[error]"), stderr);
        }
    }

    private static string ReadLine(StreamReader output, Process child)
    {
        var line = output.ReadLineAsync();
        if (!line.Wait(HangGuard)) throw new TimeoutException("the save loop stopped reporting");
        return line.Result ?? throw new InvalidOperationException($"the save loop ended on its own with code {(child.WaitForExit(HangGuard) ? child.ExitCode : -1)}");
    }

    private static string ChildPath { get; } = FindChild();

    // The build copies the referenced child, with its runtime settings, beside the tests.
    private static string FindChild()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll");
        if (File.Exists(beside) && File.Exists(Path.ChangeExtension(beside, ".runtimeconfig.json"))) return beside;
        throw new FileNotFoundException($"SaveLoop.dll is not beside the tests in {AppContext.BaseDirectory}; build the tests first.");
    }
}
