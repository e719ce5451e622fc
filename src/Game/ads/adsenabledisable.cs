using CargoTown.Engine.Core;

namespace CargoTown.Game.Ads;

/// <summary>
/// For dialogs and overlays: showing the object asks for an interstitial and the rectangle
/// banner at the bottom right; hiding it takes the rectangle away.
/// </summary>
#pragma warning disable CS8981 // The scenes know the component by this name.
public sealed class adsenabledisable : Component
{
    protected override void OnEnable()
    {
        var facade = AdsManagerWrapper.Instance;
        if (facade is null) return;
        facade.ShowInterstitial();
        facade.ShowRectBanner(AdPosition.BottomRight, AdSizeKind.MediumRectangle);
    }

    protected override void OnDisable() => AdsManagerWrapper.Instance?.HideRectBanner();
}
#pragma warning restore CS8981
