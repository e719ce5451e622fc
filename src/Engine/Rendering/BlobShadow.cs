using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under a vehicle or an animal, for when the sun draws no shadow
/// map (<see cref="ShadowQuality.Off"/>): without one, a car seems to float. It lies flat at the
/// object's feet (its origin), turned with it, <see cref="size"/> metres across and along.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Width (x) and length (z) of the patch, metres.</summary>
    public Vector2 size = new(2.4f, 4.6f);
    /// <summary>Darkness at the middle, 0 to 1.</summary>
    public float opacity = 0.55f;
    /// <summary>Height of the patch above the object's origin, metres (kept clear of the ground it lies on).</summary>
    public float lift = 0.04f;

    /// <summary>True while the patch is drawn: the object is active and the sun casts no shadow map.</summary>
    public bool IsShown => IsActiveAndEnabled && Runtime.Rendering.Shadows == ShadowQuality.Off;
}
