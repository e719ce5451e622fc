namespace CargoTown.Engine.Device;

/// <summary>An address the system could not open, and why, in words for the player.</summary>
public readonly record struct OpenFailure(string Address, string Reason);
