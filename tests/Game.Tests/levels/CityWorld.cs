using CargoTown.Engine.Core;
using CargoTown.Game.Levels.City;

namespace CargoTown.Game.Tests.Levels;

/// <summary>A headless runtime with one empty scene, in which a city is built from a map given in code.</summary>
public sealed class CityWorld : HeadlessWorld
{

    /// <summary>
    /// 17 × 9 cells: a hospital, a fuel station, a park with a pond, a mall, a parking lot, the
    /// depot, a block of houses and a repair shop, and an overpass along the middle street
    /// bridging the street at x = 8.
    /// </summary>
    public static readonly string[] SmallMap =
    {
        "#################",
        "#HHH#FFF#PPP#MMM#",
        "#HHH#FFF#P~P#MMM#",
        "#HHH#FFF#PPP#MMM#",
        "#####^^^#^^^#####",
        "#KKK#DDD#...#RRR#",
        "#KKK#DDD#...#RRR#",
        "#KKK#DDD#...#RRR#",
        "#################",
    };

    public static LandmarkPlacement[] SmallLandmarks() => new[]
    {
        new LandmarkPlacement { symbol = "H", kind = LandmarkKind.Hospital, name = "Hospital" },
        new LandmarkPlacement { symbol = "F", kind = LandmarkKind.FuelStation, name = "Fuel Station" },
        new LandmarkPlacement { symbol = "M", kind = LandmarkKind.ShoppingMall, name = "Shopping Mall" },
        new LandmarkPlacement { symbol = "K", kind = LandmarkKind.ParkingLot, name = "Parking Lot" },
        new LandmarkPlacement { symbol = "D", kind = LandmarkKind.Depot, name = "Depot" },
        new LandmarkPlacement { symbol = "R", kind = LandmarkKind.RepairShop, name = "Repair Shop" },
    };

    public CityWorld(string[]? map = null, LandmarkPlacement[]? landmarks = null, int seed = 1, bool colliders = true)
        : base(CodeScenes.Empty("Empty"), new WorldSetup { LogLevel = LogLevel.Debug })
    {
        var go = Runtime.Scenes.ActiveScene.CreateObject("City");
        // Fields are set before the builder wakes, as the scene loader does.
        go.SetActive(false);
        Builder = go.AddComponent<CityBuilder>();
        Builder.map = map ?? SmallMap;
        Builder.landmarks = landmarks ?? SmallLandmarks();
        Builder.seed = seed;
        Builder.buildColliders = colliders;
        go.SetActive(true);
    }

    public CityBuilder Builder { get; }
    public CityMap Map => Builder.Map!;
    public List<string> Problems => Logged(LogLevel.Warning);
}
