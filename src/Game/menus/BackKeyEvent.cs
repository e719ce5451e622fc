using CargoTown.Engine.Core;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Menus;

/// <summary>
/// Wires the device's back key (Esc on the desktop) to operations in the scene: when the key goes
/// down, <see cref="onBack"/> makes its calls. The main menu uses it to open its exit dialog.
/// </summary>
public sealed class BackKeyEvent : Component
{
    public SceneEvent onBack = new();

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(KeyCode.Escape)) onBack.Invoke(GameObject);
    }
}
