using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Levels;

/// <summary>
/// On a waypoint of the chain: once the chain has moved on past this stop, the stop leaves the
/// ground ray's view (it goes to the layer ray casts skip) while it stays on show and its trigger
/// volume keeps working. The truck's drive model moves the chain on every frame it stands on a
/// fuel or end stop; without this, a truck waiting at a fuel station for its progress bar would
/// run the chain to its last stop in a few frames. Stands for the stop being reached; the
/// progress bar's finish takes the stop away for good.
/// </summary>
public sealed class ChainStop : Component
{
    /// <summary>The level controller whose chain this stop belongs to.</summary>
    public LevelController? level;
    /// <summary>Where the stop goes once passed: a layer the ground ray does not look at.</summary>
    public int passedLayer = PhysicsLayers.IgnoreRaycast;

    private int _index = -1;

    /// <summary>The chain has moved past this stop.</summary>
    public bool IsPassed { get; private set; }

    protected override void Update()
    {
        if (IsPassed || level is null) return;
        if (_index < 0)
        {
            _index = IndexInChain(level);
            if (_index < 0) return;
        }
        if (level.waypointIndex <= _index) return;
        GameObject.Layer = passedLayer;
        IsPassed = true;
        Enabled = false;
    }

    // Once the chain is built; a stop that is not in it is never passed.
    private int IndexInChain(LevelController chain)
    {
        for (var i = 0; i < chain.WaypointCount; i++)
        {
            if (chain.GetWaypoint(i) == GameObject) return i;
        }
        return -1;
    }
}
