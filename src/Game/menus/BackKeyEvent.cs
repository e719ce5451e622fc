using CargoTown.Engine.Core;
using CargoTown.Engine.Input;

namespace CargoTown.Game.Menus;

/// <summary>
/// Wires the back control (Esc or Backspace on the desktop, B on a gamepad) to operations in the scene: when the key goes
/// down, <see cref="onBack"/> makes its calls. The main menu uses it to open its exit dialog.
/// </summary>
public sealed class BackKeyEvent : Component
{
    public SceneEvent onBack = new();

    protected override void Update()
    {
        if (Runtime.Input.GetActionDown(InputBindings.Back)) onBack.Invoke(GameObject);
    }
}
