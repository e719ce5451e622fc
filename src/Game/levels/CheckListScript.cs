using CargoTown.Engine.Core;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// Sets up the level's checklist once, at scene start: five stop icons, each shown or hidden by a
/// fixed row per level. A few early rows also dim icons they leave hidden, so that showing them
/// later would read as "not on this run".
/// </summary>
public sealed class CheckListScript : Component
{
    public const string HudCameraName = "Hud Camera";
    public const int LastListedLevel = 20;

    public GameObject? startingPosition;
    public GameObject? endingPosition;
    public GameObject? gasStation;
    public GameObject? sleepingPoint;
    public GameObject? repairShop;

    private GameObject? _hudCameraObj;

    /// <summary>Set by the scene; not used.</summary>
    public GameObject? Level;

    /// <summary>The "Hud Camera" object found at scene start, if any.</summary>
    public GameObject? HudCameraObject => _hudCameraObj;

    protected override void Start()
    {
        _hudCameraObj = Find(HudCameraName);
        setCheckList();
    }

    /// <summary>Hides the five icons, then shows (and dims) those of the current level's row.</summary>
    public void setCheckList()
    {
        for (var i = 0; i < 5; i++) Icon(i)?.SetActive(false);
        var level = Runtime.Store.GetInt(StoreKeys.Level);
        if (level > LastListedLevel) return;
        var (shown, dimmed) = Row(level);
        for (var i = 0; i < 5; i++)
        {
            var icon = Icon(i);
            if (icon is null) continue;
            var kind = KindOf(i);
            if ((shown & kind) != 0) icon.SetActive(true);
            else if ((dimmed & kind) != 0) IconLook.Dim(icon);
        }
    }

    /// <summary>Does nothing; offered to the scene.</summary>
    public void checkListPoints() { }

    /// <summary>The icons the checklist shows and the ones it dims for <paramref name="level"/> (none for a level it does not list).</summary>
    public static (StopKinds Shown, StopKinds Dimmed) Row(int level)
    {
        const StopKinds S = StopKinds.Start, E = StopKinds.End, F = StopKinds.Fuel, Z = StopKinds.Sleep, R = StopKinds.Repair;
        return level switch
        {
            1 => (S | E, F | Z | R),
            2 => (S | F | E, StopKinds.None),
            3 => (S | E | F | R, StopKinds.None),
            4 => (S | E | R, StopKinds.None),
            5 => (S | E | F | Z, StopKinds.None),
            6 => (S | E | F, StopKinds.None),
            7 => (S | E | F | Z, StopKinds.None),
            8 => (S | E | F | R, StopKinds.None),
            9 => (S | E | Z | R, StopKinds.None),
            10 => (S | E | F | R, StopKinds.None),
            11 => (S | E | F | R, StopKinds.None),
            12 => (S | E | Z | R, StopKinds.None),
            13 or 14 or 19 => (StopKinds.All, StopKinds.None),
            15 => (S | E | F | R, StopKinds.None),
            16 => (S | F | Z | R, E),
            17 => (S | E | Z, F | R),
            18 => (S | F | R, E | Z),
            20 => (S | E | F | Z, StopKinds.None),
            _ => (StopKinds.None, StopKinds.None),
        };
    }

    // The icons in the order of the fields: start, end, fuel, sleep, repair.
    private GameObject? Icon(int i) => i switch
    {
        0 => startingPosition,
        1 => endingPosition,
        2 => gasStation,
        3 => sleepingPoint,
        _ => repairShop,
    };

    private static StopKinds KindOf(int i) => i switch
    {
        0 => StopKinds.Start,
        1 => StopKinds.End,
        2 => StopKinds.Fuel,
        3 => StopKinds.Sleep,
        _ => StopKinds.Repair,
    };
}
