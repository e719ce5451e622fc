using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Sits on the pause panel: while the panel is shown it covers the middle of the screen, where the
/// chase cameras keep the truck, so the cameras show the truck beside it at
/// <see cref="screenPoint"/> from further back instead, and go back to their own framing when the panel goes.
/// The main camera (the object tagged "MainCamera") is found once; the outside camera is set in
/// the prefab. The pause holds the main camera and switches the outside camera's follow off, so
/// both are placed there at once.
/// </summary>
public sealed class PauseFraming : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Where the truck goes on the view while paused, fractions of its width and height from the bottom left.</summary>
    public Vector2 screenPoint = new(0.12f, 0.42f);
    /// <summary>How many times further back than usual the cameras stand, so the truck fits beside the panel.</summary>
    public float distanceScale = 1.6f;
    /// <summary>The HUD's outside camera.</summary>
    public GameObject? outsideCamera;

    private SmoothFollowCSharp? _main;
    private SmoothFollowCSharp? _outside;
    private bool _found;

    protected override void OnEnable()
    {
        Find();
        _main?.FrameAt(screenPoint, distanceScale);
        _outside?.FrameAt(screenPoint, distanceScale);
    }

    protected override void OnDisable()
    {
        _main?.FrameAt(null);
        _outside?.FrameAt(null);
    }

    private void Find()
    {
        if (_found) return;
        _found = true;
        _main = FindWithTag(MainCameraTag)?.GetComponent<SmoothFollowCSharp>();
        _outside = outsideCamera?.GetComponent<SmoothFollowCSharp>();
        if (_main is null && _outside is null)
        {
            Log.Once(LogLevel.Debug, "pause-framing:" + GameObject.Path, $"PauseFraming on '{GameObject.Path}' found no follow camera to frame.");
        }
    }
}
