using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Vehicles;

/// <summary>The pressed-look rule the two button components share.</summary>
internal static class ButtonLook
{
    public static void Apply(Component button, SpriteRenderer? renderer, Ray ray, ref RaycastHit hit, InputState input,
        Sprite? normal, Sprite? pressed)
    {
        if (renderer is null) return;
        if (button.Physics.Raycast(ray, out hit, float.PositiveInfinity, PhysicsLayers.DefaultRaycastLayers)
            && input.PointerDown && hit.GameObject == button.GameObject)
        {
            renderer.sprite = pressed;
        }
        // Let go or lost, the press is over.
        if (input.PointerUp || input.PointerCancelled) renderer.sprite = normal;
    }
}
