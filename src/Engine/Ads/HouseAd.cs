using CargoTown.Engine.Core;

namespace CargoTown.Engine.Ads;

/// <summary>
/// One of our own ads: what a card, a strip or a rectangle says, in the game's words. The game
/// hands its list to <see cref="LocalAdService.HouseAds"/>; the service takes them in turn.
/// </summary>
public sealed class HouseAd
{
    public string Headline { get; init; } = "";

    public string Body { get; init; } = "";

    /// <summary>The label of the card's button ("Play now").</summary>
    public string CallToAction { get; init; } = "";

    /// <summary>The colour of the button and the card's edge.</summary>
    public Color Accent { get; init; } = Color.FromHex("#FF8C1A");

    /// <summary>A picture resource (a texture or a sprite) drawn on the card; null draws none.</summary>
    public string? Picture { get; init; }
}
