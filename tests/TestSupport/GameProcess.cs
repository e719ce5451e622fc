using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace CargoTown.TestSupport;

/// <summary>
/// The built executable run as a separate process, the way a player, CI and the bench run it: its
/// output kept as it lands (for the failure message), its trace read while it is written, and its
/// whole process tree killed when it is disposed unfinished.
/// </summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>Only a guard against a hung child; no test measures how long a run takes.</summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(3);

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly string _what;

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    private GameProcess(GameStart start)
    {
        var program = start.Program ?? "dotnet";
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (start.Program is null) info.ArgumentList.Add(DllPath);
        foreach (var a in start.Args) info.ArgumentList.Add(a);
        if (start.KeepOutOfHome) KeepOutOfHome(info);
        if (start.Display is "") info.Environment.Remove("DISPLAY");
        else if (start.Display is { } display) info.Environment["DISPLAY"] = display;
        if (start.Environment is not null)
        {
            foreach (var (name, value) in start.Environment)
            {
                if (value is null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        }
        TracePath = start.TraceFromArgs();
        _what = (start.Program is null ? "CargoTown" : Path.GetFileName(program)) + (start.Args.Count > 0 ? " " + string.Join(' ', start.Args) : "");
        _process = new Process { StartInfo = info };
        var onOutput = start.OnOutput;
        var onError = start.OnError;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stdout) _stdout.Append(e.Data).Append('\n');
            onOutput?.Invoke(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr) _stderr.Append(e.Data).Append('\n');
            onError?.Invoke(e.Data);
        };
        if (!_process.Start()) throw new InvalidOperationException($"{program} did not start.");
        // Nothing is typed at the game: a closed input is what a desktop launcher gives it.
        _process.StandardInput.Close();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// The CargoTown.dll of the same configuration as the running tests or bench
    /// (src/CargoTown/bin/&lt;config&gt;), or the copy the build put beside them.
    /// </summary>
    public static string DllPath => Dll.Value;

    private static readonly Lazy<string> Dll = new(() => FindBuilt("CargoTown.dll"));

    /// <summary>The built game's own launcher (CargoTown, or CargoTown.exe on Windows) beside <see cref="DllPath"/>.</summary>
    public static string ExecutablePath =>
        Path.Combine(Path.GetDirectoryName(DllPath)!, OperatingSystem.IsWindows() ? "CargoTown.exe" : "CargoTown");

    /// <summary>The folder that holds CargoTown.sln, above the running binaries.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "CargoTown.sln"))) return dir.FullName;
            }
            throw new InvalidOperationException("These binaries run outside the repository: no CargoTown.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A fresh empty folder for one run's data, script and trace.</summary>
    public static string NewFolder() => TempFolder.Make("cargotown-e2e-");

    /// <summary>A fresh data folder whose store starts at career level <paramref name="level"/>.</summary>
    public static string DataFolder(int level)
    {
        var dir = NewFolder();
        File.WriteAllText(Path.Combine(dir, "progress.json"),
            "{\"ints\": {\"Level\": " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}, \"texts\": {}}");
        return dir;
    }

    /// <summary>Starts a run and leaves it running, for a test to watch its trace, act on it and then collect it.</summary>
    public static GameProcess Start(GameStart start) => new(start);

    /// <summary>Starts the game on <paramref name="display"/> (empty: with DISPLAY unset) and leaves it running.</summary>
    public static GameProcess Start(string display, params string[] args) => new(new GameStart(args) { Display = display });

    /// <summary>Runs the game to its end and returns what it said.</summary>
    public static Result Run(params string[] args) => Run(new GameStart(args));

    /// <summary>Runs with extra environment variables (a null value removes the variable).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Run(new GameStart(args) { Environment = environment });

    /// <summary>Runs <paramref name="file"/> itself (a published build, say) with the same guards.</summary>
    public static Result RunFile(string file, string[] args, IReadOnlyDictionary<string, string?>? environment = null) =>
        Run(new GameStart(args) { Program = file, Environment = environment });

    public static Result Run(GameStart start, TimeSpan? guard = null)
    {
        using var run = Start(start);
        return run.Finish(guard);
    }

    /// <summary>Points the saves, settings and log folders of a run at fresh temporary folders.</summary>
    public static void KeepOutOfHome(ProcessStartInfo start)
    {
        start.Environment["XDG_DATA_HOME"] = NewFolder();
        start.Environment["XDG_CONFIG_HOME"] = NewFolder();
        start.Environment["XDG_STATE_HOME"] = NewFolder();
        start.Environment.Remove("CARGOTOWN_FAULT");
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The exit code, once the run has ended.</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>Waits up to <paramref name="limit"/> for the run to end (and for its last output lines); false while it still runs.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) return false;
        // The timed wait returns before the readers have the last lines; this one waits for them.
        _process.WaitForExit();
        return true;
    }

    /// <summary>The trace the run writes (from --trace), or null.</summary>
    public string? TracePath { get; }

    /// <summary>Standard output so far.</summary>
    public string Output
    {
        get { lock (_stdout) return _stdout.ToString(); }
    }

    /// <summary>Standard error so far.</summary>
    public string Errors
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    /// <summary>The trace lines written so far.</summary>
    public List<string> TraceLines() => TracePath is null ? throw NoTrace() : TraceFile.Lines(TracePath);

    /// <summary>
    /// Waits until a trace line contains <paramref name="text"/> and returns it. When the run ends
    /// first or <paramref name="timeout"/> passes, throws with <paramref name="reason"/>, the last
    /// trace line and what the game wrote to its error output.
    /// </summary>
    public string WaitForTrace(string text, string reason, TimeSpan? timeout = null)
    {
        var path = TracePath ?? throw NoTrace();
        var limit = timeout ?? HangGuard;
        var waited = Stopwatch.StartNew();
        var lastCount = 0;
        string? last = null;
        while (true)
        {
            var ended = _process.HasExited;
            var lines = TraceFile.Lines(path);
            for (var i = lastCount; i < lines.Count; i++)
            {
                if (lines[i].Contains(text, StringComparison.Ordinal)) return lines[i];
            }
            if (lines.Count > 0)
            {
                // Keep looking at a half-written last line on the next round.
                lastCount = lines.Count - 1;
                last = lines[^1];
            }
            if (ended || waited.Elapsed > limit)
            {
                var after = ended ? $"until the run ended (exit {_process.ExitCode}) after {waited.Elapsed.TotalSeconds:0.#} s" : $"{limit.TotalSeconds:0} s";
                throw WaitFailedException.For($"{reason} (a trace line with {text})", after,
                    $"{last ?? "no trace line"}{Tail("standard error", Errors)}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Sends <paramref name="signal"/>; false when the process is already gone.</summary>
    public bool Signal(int signal) => !_process.HasExited && kill(_process.Id, signal) == 0;

    /// <summary>Waits for the end of the run (a hang kills it and throws, with its output) and returns what it said.</summary>
    public Result Finish(TimeSpan? guard = null)
    {
        var limit = guard ?? HangGuard;
        if (!WaitForExit(limit))
        {
            Kill();
            throw new TimeoutException($"{_what} did not finish within {limit}.{Tail("standard error", Errors)}{Tail("standard output", Output)}");
        }
        return new Result(_process.ExitCode, Output, Errors);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>Kills the run's whole process tree, if it still runs, and waits for it to go.</summary>
    public void Kill()
    {
        try
        {
            if (_process.HasExited) return;
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Never started or already collected.
        }
    }

    private InvalidOperationException NoTrace() => new($"{_what} writes no trace: give it --trace FILE.");

    private static string Tail(string what, string text)
    {
        const int most = 2000;
        text = text.TrimEnd();
        if (text.Length == 0) return "";
        return $"\n--- {what} (last part) ---\n" + (text.Length > most ? "…" + text[^most..] : text);
    }

    private static string FindBuilt(string name)
    {
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Debug";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "CargoTown.sln"))) continue;
            var built = Path.Combine(dir.FullName, "src", "CargoTown", "bin", configuration, "net10.0", name);
            if (File.Exists(built)) return built;
            break;
        }
        var beside = Path.Combine(here, name);
        if (File.Exists(beside)) return beside;
        throw new FileNotFoundException($"{name} is neither under src/CargoTown/bin/{configuration} nor beside {here}; build the solution first.");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
