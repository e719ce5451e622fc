using CargoTown.Engine.Core;

namespace CargoTown.Game.Levels;

/// <summary>Hides the HUD while an animation plays; both operations are for the animation's own start and end events.</summary>
public sealed class ObjectivesText : Component
{
    /// <summary>The HUD object.</summary>
    public GameObject? hudcamera;

    public void animstart() => hudcamera?.SetActive(false);

    public void animEnd() => hudcamera?.SetActive(true);
}
