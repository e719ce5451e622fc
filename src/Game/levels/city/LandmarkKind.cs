namespace CargoTown.Game.Levels.City;

/// <summary>The named places levels send the truck to. Each has its own building, colour and sign.</summary>
public enum LandmarkKind
{
    Depot,
    ShoppingMall,
    Hospital,
    FuelStation,
    RepairShop,
    Motel,
    Warehouse,
    ParkingLot,
}
