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

/// <summary>
/// Two copies saving the same store over and over, each its own keys, while a third reads it:
/// every read finds a whole file, and at the end each copy's last saved set is there.
/// </summary>
public sealed class TwoWriterTests : IDisposable
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Two_save_loops_on_one_folder_never_tear_the_file_or_lose_each_others_keys()
    {
        Directory.CreateDirectory(_f.DataDir);
        var a = Start("A.");
        var b = Start("B.");
        try
        {
            var reads = 0;
            // Read while both are writing: no empty, torn or foreign file may ever be seen.
            while (reads < 300 || a.Acknowledged < 50 || b.Acknowledged < 50)
            {
                var bytes = SmallFile.Read(_f.StorePath, ProgressStore.MaxFileBytes, out var why);
                if (bytes is null && why.Contains("no such file")) continue;
                Assert.True(bytes is not null, $"read {reads}: {why}");
                using var doc = System.Text.Json.JsonDocument.Parse(bytes);
                Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.GetProperty("ints").ValueKind);
                reads++;
                Assert.False(a.Process.HasExited || b.Process.HasExited, "a save loop stopped on its own");
            }
        }
        finally
        {
            a.Stop();
            b.Stop();
        }

        var store = _f.Open();
        Assert.Null(Keys.Check(store, "A."));
        Assert.Null(Keys.Check(store, "B."));
        // A copy killed mid-save may have got one more out than it reported, never fewer.
        Assert.InRange(store.GetInt("A." + Keys.Counter), a.Acknowledged, a.Acknowledged + 1);
        Assert.InRange(store.GetInt("B." + Keys.Counter), b.Acknowledged, b.Acknowledged + 1);
        Assert.DoesNotContain(_f.Lines, l => l.Level >= LogLevel.Warning);
    }

    private Loop Start(string prefix)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll"));
        start.ArgumentList.Add(_f.DataDir);
        start.ArgumentList.Add(prefix);
        return new Loop(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    private sealed class Loop
    {
        private readonly Task<string> _errors;
        private readonly Task _reader;
        private int _acknowledged;

        public Loop(Process process)
        {
            Process = process;
            _errors = process.StandardError.ReadToEndAsync();
            _reader = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is { } line)
                {
                    if (int.TryParse(line, out var n)) Volatile.Write(ref _acknowledged, n);
                }
            });
        }

        public Process Process { get; }

        public int Acknowledged => Volatile.Read(ref _acknowledged);

        public void Stop()
        {
            if (!Process.HasExited) Process.Kill();
            Assert.True(Process.WaitForExit(HangGuard), "a save loop did not die");
            _reader.Wait(HangGuard);
            var stderr = _errors.Result;
            Assert.True(!stderr.Contains("[warn]") && !stderr.Contains("[error]"), stderr);
        }
    }
}
