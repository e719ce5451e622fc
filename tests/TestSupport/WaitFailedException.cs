namespace CargoTown.TestSupport;

/// <summary>A wait that ran out: the message says what it waited for, how long, and what it saw last.</summary>
public sealed class WaitFailedException(string message) : Exception(message)
{
    internal static WaitFailedException For(string waitedFor, string after, string? lastSeen) =>
        new($"Waited {after} for {waitedFor}, in vain." + (string.IsNullOrEmpty(lastSeen) ? "" : $" Last seen: {lastSeen}"));
}
