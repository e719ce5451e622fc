namespace CargoTown.Engine.Automation;

/// <summary>
/// A broken input script: a line that does not parse, or a target that is not in the scene when
/// its command runs. The message names the script and the line; the executable exits with code 2.
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message, int line = 0) : base(message) { Line = line; }

    /// <summary>1-based line of the script, or 0 when the problem is the script as a whole.</summary>
    public int Line { get; }
}
