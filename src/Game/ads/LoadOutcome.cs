namespace CargoTown.Game.Ads;

/// <summary>
/// A load result handed from the ad service's thread to the game loop: which request it answers,
/// and the ad or the error.
/// </summary>
internal sealed record LoadOutcome(int Request, FullScreenAd? Ad, AdError? Error);
