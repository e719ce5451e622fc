namespace CargoTown.Engine.Ads;

/// <summary>One mediation adapter's state after the service's initialisation.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description);
