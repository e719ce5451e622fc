using CargoTown.Engine.Core;

namespace CargoTown.Game.Play;

/// <summary>
/// One key of <see cref="HudKeyBindings"/>: the rebindable control it follows ("Horn", "Pause",
/// "Handbrake"), or a fixed key by its name as the input knows it ("h", "escape", "space"), and
/// the calls made when it goes down and when it comes up again.
/// </summary>
public sealed class KeyBinding
{
    /// <summary>A control of the input's bindings; when set, it wins over <see cref="key"/>.</summary>
    public string action = "";
    public string key = "";
    public SceneEvent onPress = new();
    public SceneEvent onRelease = new();
}
