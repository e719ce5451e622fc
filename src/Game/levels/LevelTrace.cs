using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels;

/// <summary>
/// Writes the trace's <c>level</c> line once, on the first frame of a career level (every start
/// has run by then, so the chain is built and the checklist set): the kinds of stop the level's
/// chain holds, in chain order, and the checklist rows it shows, top to bottom. A test or a tool
/// reading the trace can tell from it whether the level tells the player what it asks of them.
/// Free driving and level numbers without a level object build an empty chain and write nothing.
/// </summary>
public sealed class LevelTrace : Component
{
    public const string EventName = "level";

    /// <summary>The level controller whose chain is traced.</summary>
    public LevelController? level;
    /// <summary>The checklist whose shown rows are traced.</summary>
    public CheckListScript? checklist;

    protected override void Update()
    {
        Enabled = false;
        if (level is null || level.currentLevel < 1 || level.WaypointCount == 0) return;
        var stops = new string[level.WaypointCount];
        for (var i = 0; i < stops.Length; i++) stops[i] = KindOf(level.GetWaypoint(i));
        var rows = ChecklistRows(checklist);
        var number = level.currentLevel;
        Runtime.Trace.Write(EventName, w =>
        {
            w.WriteNumber("level", number);
            w.WriteStartArray("stops");
            foreach (var s in stops) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteStartArray("checklist");
            foreach (var r in rows) w.WriteStringValue(r);
            w.WriteEndArray();
        });
    }

    /// <summary>
    /// The short name of a stop's kind, from the name its prefab gives it (the tag alone cannot
    /// tell a pickup from the start, nor a delivery from the end). A stop of no known kind is
    /// traced by its own name, so it shows up rather than being left out.
    /// </summary>
    public static string KindOf(GameObject stop) => stop.Name switch
    {
        "StartingStop" => "start",
        "GasStation" => "fuel",
        "Repair" => "repair",
        "Sleep" => "sleep",
        "Pickup" => "load",
        "Delivery" => "unload",
        "EndingStop" => "end",
        _ => stop.Name,
    };

    /// <summary>The rows the checklist board shows, in the board's order from the top.</summary>
    public static List<string> ChecklistRows(CheckListScript? list)
    {
        var rows = new List<string>(5);
        if (list is null) return rows;
        Add(list.startingPosition, "start");
        Add(list.gasStation, "fuel");
        Add(list.repairShop, "repair");
        Add(list.sleepingPoint, "sleep");
        Add(list.endingPosition, "end");
        return rows;

        void Add(GameObject? icon, string name)
        {
            if (icon is not null && icon.ActiveSelf) rows.Add(name);
        }
    }
}
