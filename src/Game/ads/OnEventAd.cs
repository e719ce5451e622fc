using CargoTown.Engine.Core;

namespace CargoTown.Game.Ads;

/// <summary>
/// Asks for an ad whenever its object is shown: an interstitial, or the rectangle banner at the
/// bottom left, which goes away again when the object is hidden.
/// </summary>
public sealed class OnEventAd : Component
{
    public AdType type;

    protected override void OnEnable()
    {
        var facade = AdsManagerWrapper.Instance;
        if (facade is null) return;
        if (type == AdType.Int) facade.ShowInterstitial();
        else facade.ShowRectBanner(AdPosition.BottomLeft, AdSizeKind.MediumRectangle);
    }

    protected override void OnDisable()
    {
        if (type != AdType.RectBanner) return;
        AdsManagerWrapper.Instance?.HideRectBanner();
    }
}
