namespace CargoTown.Engine.Replay;

/// <summary>A replay file that cannot be played: damaged, cut short, from another version or for another scene list.</summary>
public sealed class ReplayException(string message, Exception? inner = null) : Exception(message, inner);
