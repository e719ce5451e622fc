using CargoTown.Engine.Core;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// Turns one career level into a chain of waypoints. Each child of this object is a level (level n
/// is child n − 1); each active child of a level, other than its "StartPosition", is one stop of
/// the chain, in child order. At scene start only the selected level and its first stop are
/// shown; <see cref="enableNextObjective"/> shows the next stop. The truck's drive model tells the
/// controller what it stands on (it sets the arrival flags and moves the chain on); the controller
/// detects nothing itself.
///
/// A level number of 0 (free driving) or past the last level object builds an empty chain, which
/// counts as complete on the first frame.
/// </summary>
public sealed class LevelController : Component
{
    public const string StartPositionName = "StartPosition";

    /// <summary>The truck has stood on a fuel station.</summary>
    public bool isFuelComplete;
    /// <summary>The truck has stood on a repair shop.</summary>
    public bool isRepairDone;
    /// <summary>The truck has stood on a sleeping point.</summary>
    public bool isSleepDone;
    /// <summary>The truck has stood on a start stop.</summary>
    public bool isStartDone;
    /// <summary>Set once the chain index has reached its length (only an empty chain gets there).</summary>
    public bool isComplete;
    /// <summary>Index of the stop the truck heads for; it only grows.</summary>
    public int waypointIndex;
    /// <summary>The level objects, child i of this object at entry i.</summary>
    public GameObject[] levels = Array.Empty<GameObject>();
    /// <summary>The level number, read from the store's "Level".</summary>
    public int currentLevel;

    private int waypointsLength;
    private GameObject[] wayPoints = Array.Empty<GameObject>();

    /// <summary>Stops in the chain.</summary>
    public int WaypointCount => waypointsLength;

    protected override void Awake()
    {
        currentLevel = Runtime.Store.GetInt(StoreKeys.Level);
    }

    protected override void Start()
    {
        var count = Transform.ChildCount;
        levels = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            levels[i] = Transform.GetChild(i).GameObject;
            levels[i].SetActive(false);
        }
        currentLevel = Runtime.Store.GetInt(StoreKeys.Level);
        initLevels();
    }

    protected override void Update()
    {
        if (waypointIndex >= waypointsLength) isComplete = true;
    }

    /// <summary>Shows the current level object and builds its chain; its first stop is shown.</summary>
    public void initLevels()
    {
        waypointsLength = 0;
        waypointIndex = 0;
        var entry = currentLevel - 1;
        if (entry < 0 || entry >= levels.Length)
        {
            Log.Once(LogLevel.Debug, "level-controller:" + currentLevel,
                $"LevelController on '{GameObject.Path}' has no level object for level {currentLevel}; the chain is empty.");
            wayPoints = Array.Empty<GameObject>();
            return;
        }
        var level = levels[entry];
        level.SetActive(true);
        var children = level.Transform;
        wayPoints = new GameObject[Math.Max(0, children.ChildCount - 1)];
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (child.Name == StartPositionName || !child.ActiveSelf) continue;
            // A level without its start marker has one slot too few: keep what fits.
            if (waypointsLength >= wayPoints.Length) Array.Resize(ref wayPoints, waypointsLength + 1);
            wayPoints[waypointsLength++] = child;
            child.SetActive(false);
        }
        if (waypointsLength > 0) wayPoints[0].SetActive(true);
    }

    /// <summary>Moves the chain on by one stop and shows it; at the last stop nothing changes.</summary>
    public void enableNextObjective()
    {
        if (waypointIndex < waypointsLength - 1)
        {
            waypointIndex++;
            wayPoints[waypointIndex].SetActive(true);
        }
    }

    /// <summary>The stop the truck heads for, or null when the chain is empty.</summary>
    public GameObject? getCurrentWaypoint() => waypointIndex < waypointsLength ? wayPoints[waypointIndex] : null;
}
