using CargoTown.Engine.Core;
using CargoTown.Game.Ads;

namespace CargoTown.Game.Menus;

/// <summary>A loading overlay that asks for an interstitial ad whenever it is shown.</summary>
public sealed class LOADINGpaNEsCRIPT : Component
{
    protected override void OnEnable() => AdsManagerWrapper.Instance?.ShowInterstitial();
}
