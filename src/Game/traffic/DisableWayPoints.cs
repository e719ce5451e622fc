using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Traffic;

/// <summary>After a set time stops the object's waypoint follower and lets its own animation take over.</summary>
public sealed class DisableWayPoints : Component
{
    public float time;

    protected override void Start()
    {
        var anim = GetComponentInChildren<Animation>(true);
        if (anim is not null) anim.Enabled = false;
        Invoke(nameof(ControlWayPoints), time);
    }

    public void ControlWayPoints()
    {
        var follower = GetComponentInChildren<Way_Points>(true);
        if (follower is not null) follower.Enabled = false;
        var anim = GetComponentInChildren<Animation>(true);
        if (anim is not null) anim.Enabled = true;
    }
}
