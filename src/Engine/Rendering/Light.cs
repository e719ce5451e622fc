using CargoTown.Engine.Core;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// A light. A <see cref="LightType.Directional"/> one is the sun: while one is active its
/// transform's forward is the direction the light travels and <see cref="color"/> ×
/// <see cref="intensity"/> its colour, in place of the scene environment's sun. A
/// <see cref="LightType.Spot"/> one (headlights) shines along its forward from where it stands,
/// out to <see cref="range"/> metres, in a cone <see cref="spotAngle"/> degrees wide; the first
/// active one is drawn.
/// </summary>
public sealed class Light : Component
{
    /// <summary>The kind of light (named so, as "type" in a scene file names the component).</summary>
    public LightType lightType = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    /// <summary>Spot only: metres at which the light has faded out.</summary>
    public float range = 25f;
    /// <summary>Spot only: full width of the cone, degrees.</summary>
    public float spotAngle = 60f;
}
