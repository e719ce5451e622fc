namespace CargoTown.Game.Ads;

/// <summary>What an <see cref="OnEventAd"/> asks for.</summary>
public enum AdType
{
    RectBanner = 0,
    /// <summary>An interstitial.</summary>
    Int = 1,
}
