using CargoTown.Engine.Core;

namespace CargoTown.Game.Traffic;

/// <summary>Names which vehicle plays the gangster; a holder for the level designer, no behaviour.</summary>
public sealed class SelectGangsterVehicle : Component
{
    public GameObject? gangsterVehicle;
}
