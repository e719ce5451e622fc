/*
 * Selects how ScriptPlayer plays a command and how many frames it lasts.
 */
namespace CargoTown.Engine.Automation;

public enum ScriptCommandKind
{
    Wait,
    Tap,
    Down,
    Up,
    Drag,
    Key,
    KeyDown,
    KeyUp,
    Axis,
    Touch,
}
