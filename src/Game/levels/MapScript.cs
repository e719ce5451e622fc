using CargoTown.Engine.Core;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// Puts the five stop icons of the mini-map over the current level's waypoints, once, right after
/// the level controller has built its chain (so it must come after the controller in the scene):
/// the start, fuel, repair and sleep icons show for the waypoints that are active at that moment.
/// The end-stop icon appears on the first frame on which the truck has been to all four kinds of
/// stop, and stays.
/// </summary>
public sealed class MapScript : Component
{
    public const string HudCameraName = "Hud Camera";
    public const string StartingStopName = "StartingStop";
    public const string EndingStopName = "EndingStop";
    public const string GasStationName = "GasStation";
    public const string RepairName = "Repair";
    public const string SleepName = "Sleep";

    public GameObject? startingPosition;
    public GameObject? endingPosition;
    public GameObject? gasStation;
    public GameObject? sleepingPoint;
    public GameObject? repairShop;
    /// <summary>The object that carries the level controller.</summary>
    public GameObject? level;
    /// <summary>The level controller found on <see cref="level"/> at scene start.</summary>
    public LevelController? lController;

    private bool _isEndingEnabled;
    private GameObject? _hudCameraObj;

    /// <summary>The "Hud Camera" object found at scene start, if any.</summary>
    public GameObject? HudCameraObject => _hudCameraObj;

    /// <summary>The end-stop icon has been shown.</summary>
    public bool IsEndingEnabled => _isEndingEnabled;

    protected override void Start()
    {
        lController = level?.GetComponent<LevelController>();
        _hudCameraObj = Find(HudCameraName);
        setMap();
    }

    protected override void Update()
    {
        if (_isEndingEnabled || lController is null) return;
        if (lController.isFuelComplete && lController.isRepairDone && lController.isSleepDone && lController.isStartDone)
        {
            _isEndingEnabled = true;
            endingPosition?.SetActive(true);
        }
    }

    /// <summary>Hides the icons, then shows and places those of the current level's waypoints.</summary>
    public void setMap()
    {
        var number = Runtime.Store.GetInt(StoreKeys.Level);
        startingPosition?.SetActive(false);
        endingPosition?.SetActive(false);
        gasStation?.SetActive(false);
        sleepingPoint?.SetActive(false);
        repairShop?.SetActive(false);
        if (number == 0) return;
        if (lController is null)
        {
            Log.Once(LogLevel.Debug, "map:nolevel:" + GameObject.Path, $"MapScript on '{GameObject.Path}' has no level controller; the map shows no stops.");
            return;
        }
        var entry = number - 1;
        if (entry < 0 || entry >= lController.levels.Length) return;
        var stops = lController.levels[entry].Transform;
        var sleep = stops.Find(SleepName);
        var repair = stops.Find(RepairName);
        var start = stops.Find(StartingStopName);
        var gas = stops.Find(GasStationName);
        var end = stops.Find(EndingStopName);
        Show(startingPosition, start);
        Show(gasStation, gas);
        Show(repairShop, repair);
        Show(sleepingPoint, sleep);
        Place(startingPosition, start);
        Place(endingPosition, end);
        Place(gasStation, gas);
        Place(repairShop, repair);
        Place(sleepingPoint, sleep);
    }

    /// <summary>Does nothing; offered to the scene.</summary>
    public void checkMapPoints() { }

    private static void Show(GameObject? icon, Transform? waypoint)
    {
        if (icon is not null && waypoint is not null) icon.SetActive(waypoint.GameObject.ActiveSelf);
    }

    // Over the waypoint, at the icon's own height.
    private static void Place(GameObject? icon, Transform? waypoint)
    {
        if (icon is null || waypoint is null) return;
        var at = waypoint.Position;
        var t = icon.Transform;
        t.Position = new System.Numerics.Vector3(at.X, t.Position.Y, at.Z);
    }
}
