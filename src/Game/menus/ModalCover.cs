using CargoTown.Engine.Core;

namespace CargoTown.Game.Menus;

/// <summary>
/// Put on a dialog or an overlay: while its object is shown, the listed components (the buttons
/// and colliders it covers) are switched off, so nothing under it can be pressed through it; they
/// are switched on again when it hides.
/// </summary>
public sealed class ModalCover : Component
{
    public Component[] covered = Array.Empty<Component>();

    protected override void OnEnable() => Switch(false);

    protected override void OnDisable() => Switch(true);

    private void Switch(bool on)
    {
        foreach (var c in covered)
        {
            if (c is not null && !c.GameObject.IsDestroyed) c.Enabled = on;
        }
    }
}
