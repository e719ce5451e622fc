using System.Globalization;
using CargoTown.Engine.Core;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// First object of a game scene: before anything else in it wakes, it makes sure the store's
/// "Level" and "Truck" name something this scene can play. The progress file is the player's to
/// edit (or to lose to a bad disk), and a level number the scene has no clock for would end the
/// run at once as a time up, a truck number with no truck would leave nothing to drive. A value out
/// of range is replaced (level 1 in the career scene, free driving's 0 in its own; truck 1) and
/// said once in the log as a warning.
/// </summary>
public sealed class StoredChoices : Component
{
    protected override void Awake()
    {
        var store = Runtime.Store;
        var free = SceneManager.ActiveScene.Name == SceneNames.FreeDriving;
        var level = store.GetInt(StoreKeys.Level);
        if (free ? level != 0 : !IsCareerLevel(level))
        {
            var start = free ? 0 : 1;
            Log.Warning($"The saved level {Number(level)} cannot be played in {SceneManager.ActiveScene.Name}; starting level {Number(start)} instead.");
            store.SetInt(StoreKeys.Level, start);
        }
        var truck = store.GetInt(StoreKeys.Truck);
        if (!IsTruck(truck))
        {
            // A fresh game has never chosen a truck: that is no fault worth a warning.
            if (truck != 0) Log.Warning($"The saved truck {Number(truck)} is not one of the {Number(StoreKeys.TruckCount)} trucks; driving truck 1 instead.");
            store.SetInt(StoreKeys.Truck, 1);
        }
    }

    /// <summary>A level the career scene can play: 1 to <see cref="SceneNames.LastCareerLevel"/>.</summary>
    public static bool IsCareerLevel(int level) => level >= 1 && level <= SceneNames.LastCareerLevel;

    /// <summary>A truck of the garage: 1 to <see cref="StoreKeys.TruckCount"/>.</summary>
    public static bool IsTruck(int truck) => truck >= 1 && truck <= StoreKeys.TruckCount;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
