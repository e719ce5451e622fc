using CargoTown.Engine.Core;

namespace CargoTown.Game.Play;

/// <summary>
/// One key of <see cref="HudKeyBindings"/>: its name as the input knows it ("h", "escape",
/// "space") and the calls made when it goes down and when it comes up again.
/// </summary>
public sealed class KeyBinding
{
    public string key = "";
    public SceneEvent onPress = new();
    public SceneEvent onRelease = new();
}
