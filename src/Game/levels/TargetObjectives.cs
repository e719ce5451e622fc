using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// Decides when a career level is won. This object's children are one target group per level
/// (child n − 1 for level n); only the current level's group is switched on. Whatever takes a
/// target — a ring, a trigger on the truck, a delivery — deactivates it and calls
/// <see cref="updateCount"/>; once <see cref="count"/> reaches the level's entry of
/// <see cref="levelTargetCount"/>, <see cref="isTargetAchieved"/> is raised for the HUD. Only the
/// count decides, not which targets were taken.
///
/// Between targets the objective strip (the object named "Objective") shows what to do next: the
/// text chosen by the name of the first target of the group that is still active.
/// </summary>
public sealed class TargetObjectives : Component
{
    public const string ObjectiveStripName = "Objective";
    public const string PizzaAnimationsName = "PizzaAnimations";
    public const string StripClip = "ObjectiveAnimation";

    /// <summary>Targets needed per level: entry n − 1 for level n. Level n needs n unless the scene says otherwise.</summary>
    public int[] levelTargetCount = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };
    /// <summary>Targets taken so far in this scene; it goes on counting after the level is won.</summary>
    public int count;

    private int _currentLevel;
    private GameObject[] _children = Array.Empty<GameObject>();
    private int _childrenCount;

    /// <summary>Raised once the count reaches the level's number; never cleared.</summary>
    public bool isTargetAchieved;
    /// <summary>The objective strip, found by its name.</summary>
    public GameObject? objectiveStrip;
    /// <summary>The object named "PizzaAnimations", parent of the delivery animations.</summary>
    public GameObject? pizzanimall;
    /// <summary>The delivery animations, one per delivery, in child order.</summary>
    public GameObject[] Pizza = Array.Empty<GameObject>();

    /// <summary>The level number read at scene start.</summary>
    public int CurrentLevel => _currentLevel;

    /// <summary>The current level's targets, in child order.</summary>
    public IReadOnlyList<GameObject> Targets => _children;

    /// <summary>The targets this level needs, or null for a level with no entry (free driving).</summary>
    public int? TargetNumber =>
        _currentLevel >= 1 && _currentLevel <= levelTargetCount.Length ? levelTargetCount[_currentLevel - 1] : null;

    protected override void Awake()
    {
        count = 0;
        isTargetAchieved = false;
    }

    protected override void Start()
    {
        _currentLevel = Runtime.Store.GetInt(StoreKeys.Level);
        if (_currentLevel >= 1 && Transform.ChildCount >= _currentLevel)
        {
            var group = Transform.GetChild(_currentLevel - 1);
            group.GameObject.SetActive(true);
            _childrenCount = group.ChildCount;
            _children = new GameObject[_childrenCount];
            for (var i = 0; i < _childrenCount; i++) _children[i] = group.GetChild(i).GameObject;
        }
        pizzanimall = Find(PizzaAnimationsName);
        if (pizzanimall is null)
        {
            Log.Once(LogLevel.Debug, "objectives:nopizza:" + GameObject.Path,
                $"TargetObjectives on '{GameObject.Path}': no '{PizzaAnimationsName}' in the scene, so no objective strip either.");
            return;
        }
        var pizzas = pizzanimall.Transform;
        Pizza = new GameObject[pizzas.ChildCount];
        for (var i = 0; i < Pizza.Length; i++)
        {
            Pizza[i] = pizzas.GetChild(i).GameObject;
            Pizza[i].SetActive(false);
        }
        objectiveStrip = Find(ObjectiveStripName);
        displayObjective();
    }

    protected override void Update()
    {
        if (isTargetAchieved) return;
        var entry = _currentLevel - 1;
        if (entry >= 0 && entry < levelTargetCount.Length && count >= levelTargetCount[entry]) isTargetAchieved = true;
    }

    /// <summary>One more target taken; the strip moves on to the next one.</summary>
    public void updateCount()
    {
        count++;
        displayObjective();
    }

    /// <summary>The first target of the level that is still active, or null.</summary>
    public GameObject? getNextObjective()
    {
        for (var i = 0; i < _childrenCount; i++)
        {
            if (_children[i].ActiveSelf) return _children[i];
        }
        return null;
    }

    /// <summary>Shows the text for the next target on the strip and plays its animation; an unknown name changes nothing.</summary>
    public void displayObjective()
    {
        var next = getNextObjective();
        if (next is null) return;
        var text = ObjectiveText(next.Name);
        if (text is null) return;
        if (objectiveStrip is null) return;
        if (objectiveStrip.Transform.ChildCount > 0)
        {
            var label = objectiveStrip.Transform.GetChild(0).GameObject.GetComponent<TextMesh>();
            if (label is not null) label.text = text;
        }
        objectiveStrip.GetComponent<Animation>()?.Play(StripClip);
    }

    /// <summary>What the strip says for a target of this name, or null for a name it has no text for.</summary>
    public static string? ObjectiveText(string targetName) => targetName switch
    {
        "EndingStop" => "Park the vehicle",
        "Shopping mall" => "Take goods to Shopping Mall",
        "Shopping mall pickup" => "Load goods at Shopping Mall",
        "Petrol Pump" => "Refuel the vehicle",
        "Service Station" => "Repair the vehicle",
        "Motel" => "Sleep at the Motel",
        "Hospital" => "Take medicines from the Hospital",
        "Destination" => "Deliver goods to the destination",
        "Destination1" => "Collect the consignment from destination",
        _ => null,
    };
}
