using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Shell;

/// <summary>
/// Keeps a panel where the scene puts it (centred, as a rule) unless the rectangle ad the screen
/// asks for at <see cref="corner"/> would cover part of it; then the panel moves sideways just far
/// enough to stand clear, and no further than the view's edge. The rectangle's place is worked out
/// from the screen's size, the way the ad service places it, so the panel does not jump when the
/// ad arrives; it is worked out again whenever the window or its safe area changes. Only the
/// panel's x changes: dialogs still slide up and down.
/// </summary>
public sealed class ClearOfRectangleAd : Component
{
    /// <summary>The camera that shows the panel; the main camera when not set.</summary>
    public Camera? camera;

    /// <summary>The corner the screen asks the rectangle ad for.</summary>
    public AdPosition corner = AdPosition.BottomRight;

    /// <summary>Width and height of the panel, world units (its sprite's size when that is larger).</summary>
    public Vector2 size = new(5.2f, 4.8f);

    /// <summary>Room kept between the panel and the ad (and the view's edge), world units.</summary>
    public float margin = 0.15f;

    /// <summary>
    /// For a dialog that rests off screen and slides in: judge the overlap at the local height
    /// <see cref="standY"/> it stands at once shown, not where it rests.
    /// </summary>
    public bool usesStandY;
    public float standY;

    private float _designX;
    private int _fittedVersion = -1;

    protected override void Start()
    {
        camera ??= Runtime.Cameras.Main;
        _designX = Transform.LocalPosition.X;
        Fit();
    }

    protected override void Update()
    {
        if (_fittedVersion != Runtime.Screen.Version) Fit();
    }

    /// <summary>Where the panel's centre goes on x (world units), from its place in the scene.</summary>
    public float PlaceX()
    {
        if (camera is null) return _designX;
        var screen = Runtime.Screen;
        var ad = BannerView.PlaceOnScreen(AdSize.MediumRectangle, corner, screen.Width, screen.Height);
        // The ad's corners in world units (screen points here are from the bottom-left).
        var adLow = camera.ScreenToWorldPoint(new Vector3(ad.X, screen.Height - ad.YMax, 10f));
        var adHigh = camera.ScreenToWorldPoint(new Vector3(ad.XMax, screen.Height - ad.Y, 10f));
        var r = camera.PixelRect;
        var viewLeft = camera.ScreenToWorldPoint(new Vector3(r.X, r.Y, 10f)).X;
        var viewRight = camera.ScreenToWorldPoint(new Vector3(r.X + r.Width, r.Y, 10f)).X;

        var parent = Transform.Parent;
        var y = Transform.Position.Y;
        if (usesStandY) y = parent is null ? standY : parent.TransformPoint(new Vector3(0f, standY, 0f)).Y;
        // The drawn sprite may be larger than the panel (its soft shadow): keep all of it clear.
        var drawn = GetComponent<SpriteRenderer>()?.WorldSize ?? Vector2.Zero;
        var half = Vector2.Max(size, drawn) * 0.5f;
        var x = parent is null ? _designX : parent.TransformPoint(new Vector3(_designX, 0f, 0f)).X;
        var overlapsUpAndDown = y - half.Y < adHigh.Y && y + half.Y > adLow.Y;
        if (!overlapsUpAndDown) return _designX;
        var rightSide = corner is AdPosition.BottomRight or AdPosition.TopRight;
        var leftSide = corner is AdPosition.BottomLeft or AdPosition.TopLeft;
        var moved = x;
        if (rightSide && x + half.X + margin > adLow.X) moved = MathF.Max(adLow.X - margin - half.X, viewLeft + margin + half.X);
        if (leftSide && x - half.X - margin < adHigh.X) moved = MathF.Min(adHigh.X + margin + half.X, viewRight - margin - half.X);
        // Never further than the clearance asks: on a screen too narrow for both, the panel stays whole.
        moved = rightSide ? MathF.Min(moved, x) : leftSide ? MathF.Max(moved, x) : x;
        // The panels this serves stand under unscaled parents, so a shift in the world is the same in the parent.
        return _designX + (moved - x);
    }

    private void Fit()
    {
        _fittedVersion = Runtime.Screen.Version;
        var p = Transform.LocalPosition;
        p.X = PlaceX();
        Transform.LocalPosition = p;
    }
}
