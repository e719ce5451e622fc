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
/// It also carries each level's list of objective texts and a reader that steps through it; the
/// scene may wire them to whatever shows a hint.
///
/// A level number of 0 (free driving) or past the last level object builds an empty chain, which
/// counts as complete on the first frame.
/// </summary>
public sealed class LevelController : Component, IStateSource
{
    public const string StartPositionName = "StartPosition";

    // The four objective texts the per-level lists are made of.
    public const string TextFuelDepot = "Drive to Fuel Depot to Get Fuel";
    public const string TextDeliverFuel = "Drive to Fuel Station to Deliver Fuel";
    public const string TextSleep = "Get Some Sleep";
    public const string TextRepair = "Repair Your Truck From Repair Shop";

    /// <summary>The truck has stood on a fuel station.</summary>
    public bool isFuelComplete;
    /// <summary>The truck has stood on a repair shop.</summary>
    public bool isRepairDone;
    /// <summary>The truck has stood on a sleeping point.</summary>
    public bool isSleepDone;
    /// <summary>The truck has stood on a start stop.</summary>
    public bool isStartDone;
    /// <summary>Kept for the scene; nothing sets or reads it.</summary>
    public bool isEndDone;

    private string[]? _texts;
    private int _currentTextIndex = -1;

    /// <summary>Set once the chain index has reached its length (only an empty chain gets there).</summary>
    public bool isComplete;

    // Which stops are done is the level's progress: part of the state a replay must reach.
    void IStateSource.AddState(ref StateHash hash)
    {
        hash.Add(isFuelComplete);
        hash.Add(isRepairDone);
        hash.Add(isSleepDone);
        hash.Add(isStartDone);
        hash.Add(isComplete);
        hash.Add(waypointIndex);
        hash.Add(currentLevel);
    }

    private int _waypointsLength;

    /// <summary>Index of the stop the truck heads for; it only grows.</summary>
    public int waypointIndex;

    private GameObject[] _wayPoints = Array.Empty<GameObject>();

    /// <summary>One entry per level, set by the scene; the chain does not use it.</summary>
    public bool[] loadingLevels = Array.Empty<bool>();
    /// <summary>Set by the scene; the chain does not use it (start places come from "Cube").</summary>
    public Transform[] truckLocations = Array.Empty<Transform>();
    /// <summary>The level objects, child i of this object at entry i.</summary>
    public GameObject[] levels = Array.Empty<GameObject>();
    /// <summary>Kept for the scene; not used.</summary>
    public GameObject[][] levelDetails = Array.Empty<GameObject[]>();
    /// <summary>Kept for the scene; not used (the lists come from <see cref="initTexts"/>).</summary>
    public string[][] levelTexts = Array.Empty<string[]>();
    /// <summary>Set by the scene; not used.</summary>
    public GameObject[] trucks = Array.Empty<GameObject>();
    /// <summary>Set by the scene; not used.</summary>
    public GameObject? hudCamera;
    /// <summary>The level number, read from the store's "Level".</summary>
    public int currentLevel;

    /// <summary>Stops in the chain.</summary>
    public int WaypointCount => _waypointsLength;

    /// <summary>The stop at <paramref name="index"/> of the chain (for the level's own checks and tests).</summary>
    public GameObject GetWaypoint(int index) => index >= 0 && index < _waypointsLength
        ? _wayPoints[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"The chain has {_waypointsLength} stops.");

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
        if (waypointIndex >= _waypointsLength) isComplete = true;
    }

    /// <summary>Shows the current level object and builds its chain; its first stop is shown.</summary>
    public void initLevels()
    {
        _waypointsLength = 0;
        waypointIndex = 0;
        var entry = currentLevel - 1;
        if (entry < 0 || entry >= levels.Length)
        {
            Log.Once(LogLevel.Debug, "level-controller:" + currentLevel,
                $"LevelController on '{GameObject.Path}' has no level object for level {currentLevel}; the chain is empty.");
            _wayPoints = Array.Empty<GameObject>();
            return;
        }
        var level = levels[entry];
        level.SetActive(true);
        var children = level.Transform;
        _wayPoints = new GameObject[Math.Max(0, children.ChildCount - 1)];
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (child.Name == StartPositionName || !child.ActiveSelf) continue;
            // A level without its start marker has one slot too few: keep what fits.
            if (_waypointsLength >= _wayPoints.Length) Array.Resize(ref _wayPoints, _waypointsLength + 1);
            _wayPoints[_waypointsLength++] = child;
            child.SetActive(false);
        }
        if (_waypointsLength > 0) _wayPoints[0].SetActive(true);
    }

    /// <summary>Moves the chain on by one stop and shows it; at the last stop nothing changes.</summary>
    public void enableNextObjective()
    {
        if (waypointIndex < _waypointsLength - 1)
        {
            waypointIndex++;
            _wayPoints[waypointIndex].SetActive(true);
        }
    }

    /// <summary>The stop the truck heads for, or null when the chain is empty.</summary>
    public GameObject? getCurrentWaypoint() => waypointIndex < _waypointsLength ? _wayPoints[waypointIndex] : null;

    /// <summary>Builds the objective texts of <see cref="currentLevel"/>; past level 14 the list is left as it was.</summary>
    public void initTexts()
    {
        var list = TextsFor(currentLevel);
        if (list is not null) _texts = list;
    }

    /// <summary>Steps to the next objective text and returns it; "" (and no step) past the last or with no list.</summary>
    public string getNextText()
    {
        if (_texts is null || _currentTextIndex >= _texts.Length - 1) return "";
        _currentTextIndex++;
        return _texts[_currentTextIndex];
    }

    /// <summary>The objective text reached by <see cref="getNextText"/>, or "" before the first or with no list.</summary>
    public string getCurrentText() =>
        _texts is not null && _currentTextIndex >= 0 && _currentTextIndex < _texts.Length ? _texts[_currentTextIndex] : "";

    /// <summary>Offered to the scene; does nothing.</summary>
    public void activateEndStop() { }

    /// <summary>Offered to the scene; does nothing.</summary>
    public void activateNextLevel() { }

    /// <summary>A new list of the objective texts of <paramref name="level"/>, or null where no list is given (negative or past 14).</summary>
    public static string[]? TextsFor(int level) => level switch
    {
        0 => new[] { TextFuelDepot },
        1 => new[] { TextDeliverFuel },
        2 => new[] { TextFuelDepot, TextSleep },
        3 => new[] { TextRepair, TextDeliverFuel },
        4 => new[] { TextFuelDepot, TextDeliverFuel },
        5 => new[] { TextRepair, TextFuelDepot },
        6 => new[] { TextSleep, TextDeliverFuel },
        7 => new[] { TextFuelDepot, TextDeliverFuel },
        8 => new[] { TextRepair, TextFuelDepot, TextDeliverFuel },
        9 or 10 => new[] { TextFuelDepot, TextSleep, TextDeliverFuel },
        11 => new[] { TextRepair, TextFuelDepot, TextDeliverFuel },
        12 => new[] { TextSleep, TextFuelDepot, TextDeliverFuel },
        13 or 14 => new[] { TextRepair, TextSleep, TextFuelDepot, TextDeliverFuel },
        _ => null,
    };
}
