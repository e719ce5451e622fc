namespace CargoTown.TestSupport;

/// <summary>How to start a <see cref="GameProcess"/>: what to run, with which arguments, on which display.</summary>
public sealed record GameStart
{
    public GameStart(params string[] args) => Args = args;

    /// <summary>The arguments after the program (and after CargoTown.dll when <see cref="Program"/> is null).</summary>
    public IReadOnlyList<string> Args { get; init; }

    /// <summary>Null runs the built game as <c>dotnet CargoTown.dll</c>; else this file itself (a published build, the bench).</summary>
    public string? Program { get; init; }

    /// <summary>Null keeps DISPLAY as this process has it, empty unsets it, anything else sets it.</summary>
    public string? Display { get; init; }

    /// <summary>Variables to set for the child; a null value removes the variable.</summary>
    public IReadOnlyDictionary<string, string?>? Environment { get; init; }

    /// <summary>Points the saves, settings and log folders at fresh temporary folders, so that a run that forgets --data-dir stays out of the home folder.</summary>
    public bool KeepOutOfHome { get; init; } = true;

    /// <summary>Called with each line of standard output as it lands (on a reader thread).</summary>
    public Action<string>? OnOutput { get; init; }

    /// <summary>Called with each line of standard error as it lands (on a reader thread).</summary>
    public Action<string>? OnError { get; init; }

    /// <summary>The trace file the run writes: the value after --trace unless set here.</summary>
    public string? Trace { get; init; }

    internal string? TraceFromArgs()
    {
        if (Trace is not null) return Trace;
        for (var i = 0; i + 1 < Args.Count; i++)
        {
            if (Args[i] == "--trace") return Args[i + 1];
        }
        return null;
    }
}
