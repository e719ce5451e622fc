using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels;

/// <summary>
/// The truck's arrow on the mini-map: every frame it stands over whichever of <see cref="trucks"/>
/// is in play, at <see cref="height"/>, turned the way the truck heads. Only the map's camera
/// shows its layer, so the driver never sees it.
/// </summary>
public sealed class MiniMapMarker : Component
{
    /// <summary>The trucks of the scene; the HUD puts one of them in play.</summary>
    public GameObject[] trucks = Array.Empty<GameObject>();
    /// <summary>Height of the arrow above the street, metres: over every roof.</summary>
    public float height = 70f;

    /// <summary>The truck followed in the last frame, if any.</summary>
    public GameObject? Followed { get; private set; }

    protected override void LateUpdate()
    {
        var truck = Followed is { ActiveInHierarchy: true } ? Followed : null;
        for (var i = 0; truck is null && i < trucks.Length; i++)
        {
            if (trucks[i] is { ActiveInHierarchy: true } candidate) truck = candidate;
        }
        if (truck is null) return;
        Followed = truck;
        var t = truck.Transform;
        var at = t.Position;
        Transform.Position = new Vector3(at.X, height, at.Z);
        var forward = t.Forward;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
