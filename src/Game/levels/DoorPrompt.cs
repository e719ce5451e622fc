using System.Globalization;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>
/// Tells someone on foot standing at a door which key works it: a line of world text over the
/// doorway ("Press E to open" / "Press E to close", by the key the door is set to), shown only
/// while the door's volume holds someone it opens for, and turned to face the view so it reads
/// from wherever the camera follows him.
/// </summary>
public sealed class DoorPrompt : Component
{
    /// <summary>The door whose volume and key this speaks for.</summary>
    public open_door? door;
    /// <summary>The object that carries the text; shown and hidden by this.</summary>
    public TextMesh? prompt;
    /// <summary>The camera the text turns to; when left empty, the object named "MainCamera".</summary>
    public GameObject? viewer;

    private string _openLine = "";
    private string _closeLine = "";
    private bool _shownOpen;

    protected override void Start()
    {
        viewer ??= Runtime.Scenes.ActiveScene.Find("MainCamera");
        var key = door?.defined_key ?? "";
        key = key.ToUpper(CultureInfo.InvariantCulture);
        _openLine = "Press " + key + " to open";
        _closeLine = "Press " + key + " to close";
        _shownOpen = false;
        if (prompt is not null) prompt.text = _openLine;
        Show(false);
    }

    // After the door has taken its key and the follow camera has moved, so the line says what the
    // key does next and faces the view of this frame.
    protected override void LateUpdate()
    {
        var show = door is { enter: true, IsActiveAndEnabled: true };
        Show(show);
        if (!show || prompt is null) return;
        // Both lines are made once at start, so a change of state only picks the other one.
        if (door!.open != _shownOpen)
        {
            _shownOpen = door.open;
            prompt.text = _shownOpen ? _closeLine : _openLine;
        }
        if (viewer is null) return;
        // Text reads from its -z side: its +z axis points from the viewer past it, turned about y only.
        var away = prompt.Transform.Position - viewer.Transform.Position;
        if (away.X * away.X + away.Z * away.Z < 1e-6f) return;
        var heading = MathF.Atan2(away.X, away.Z) * MathUtil.Rad2Deg;
        prompt.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
    }

    private void Show(bool on)
    {
        if (prompt is not null && prompt.GameObject.ActiveSelf != on) prompt.GameObject.SetActive(on);
    }
}
