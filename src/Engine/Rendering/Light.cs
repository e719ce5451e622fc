using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// The sun. While one is active its transform's forward is the direction the light travels and
/// <see cref="color"/> × <see cref="intensity"/> its colour, in place of the scene environment's sun.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
}
