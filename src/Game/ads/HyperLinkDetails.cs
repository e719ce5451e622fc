namespace CargoTown.Game.Ads;

/// <summary>A named link of a rich-text label and the address it opens.</summary>
public sealed class HyperLinkDetails
{
    /// <summary>The link's name, as the label reports it.</summary>
    public string hyperlinkName = "";

    /// <summary>The address to open.</summary>
    public string hyperlinkURL = "";
}
