// The ad service's positions and sizes (AdPosition, AdSizeKind, AdSize) are part of the facade's
// calls that every screen makes; they live with the service in the engine.
global using CargoTown.Engine.Ads;
