using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The sky's colour by how high one looks: the horizon colour at eye level (where the fog
/// meets it), deepening to the zenith colour overhead, and a touch darker below the horizon.
/// </summary>
public static class SkyGradient
{
    /// <summary>Elevation (radians) at which the sky has turned fully to its top colour.</summary>
    public const float TopElevation = 1.2f;

    public static Color At(float elevation, Color horizon, Color top)
    {
        if (elevation >= 0f)
        {
            var t = MathF.Pow(MathUtil.Clamp01(elevation / TopElevation), 0.6f);
            return Color.Lerp(horizon, top, t);
        }
        var below = MathUtil.Clamp01(-elevation / 0.6f);
        return Color.Lerp(horizon, horizon * 0.9f, below);
    }

    /// <summary>
    /// Elevation of the view direction through the middle column of a camera at vertical
    /// viewport position <paramref name="ndcY"/> (-1 bottom, 1 top).
    /// </summary>
    public static float Elevation(Quaternion rotation, float ndcY, float tanHalfFov)
    {
        var local = new Vector3(0f, ndcY * tanHalfFov, 1f);
        var world = Vector3.Normalize(Vector3.Transform(local, rotation));
        return MathF.Asin(Math.Clamp(world.Y, -1f, 1f));
    }
}
