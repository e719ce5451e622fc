using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Pools of light on the ground below lamps: a soft round glow added to whatever lies under each
/// of <see cref="points"/>, <see cref="radius"/> metres across its middle, faded out with the
/// haze. One component holds a whole street's lamps, drawn in one batch; a pool costs a quad, so
/// a town's worth of lamps can be lit at once where real lights would cost every pixel.
/// </summary>
public sealed class LightPools : Component
{
    /// <summary>Where the pools lie, world space, at ground height.</summary>
    public Vector3[] points = Array.Empty<Vector3>();
    public float radius = 5f;
    /// <summary>The light's colour; its brightness is the strength of the pool at its middle.</summary>
    public Color color = new(1f, 0.78f, 0.45f);
}
