using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Interaction;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Menus;

/// <summary>
/// Keyboard and gamepad for a screen of buttons: arrows, the d-pad or the left stick move a
/// visible focus to the nearest button in that direction, Enter or A presses it. The first such
/// input shows the focus (on the first button that can be pressed) without moving it; using the
/// mouse hides it again. A button counts only while it can really be pressed: its object is
/// shown, its collider is on and nothing (a dialog) lies over its middle — or, for a sprite
/// button with no collider, its click is on. Going back stays with
/// each screen's own back key, which the gamepad's B also reaches.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>The screen's buttons, dialogs' included; the order picks the first focus.</summary>
    public List<GameObject> buttons = new();

    /// <summary>The camera that shows the buttons (its culling mask is the ray's).</summary>
    public Camera? cam;

    private static readonly Color Gold = Color.FromHex("#FFD447");
    private static readonly Color Dark = Color.FromHex("#1E2A3A").WithAlpha(0.75f);

    private readonly FocusTap _tap = new();
    private RaycastHit _hit;
    private int _focus = -1;
    private bool _shown;
    private int _settle;
    private Vector2 _lastMouse;

    /// <summary>The focused button, or null while the focus is hidden.</summary>
    public GameObject? Focused => _shown && _focus >= 0 && _focus < buttons.Count ? buttons[_focus] : null;

    protected override void OnEnable()
    {
        Runtime.Input.AddSource(_tap);
        _shown = false;
        _settle = 0;
        var m = Runtime.Input.MousePosition;
        _lastMouse = new Vector2(m.X, m.Y);
    }

    protected override void OnDisable()
    {
        _tap.Cancel();
        Runtime.Input.RemoveSource(_tap);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        var mouse = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        if (_tap.Busy)
        {
            _settle = 2;
            return;
        }
        if (_settle > 0)
        {
            // The pointer jumps back from the pressed button to the real mouse: that is no mouse use.
            _settle--;
        }
        else if (input.GetMouseButtonDown(0) || Vector2.DistanceSquared(mouse, _lastMouse) > 4f)
        {
            _shown = false;
        }
        _lastMouse = mouse;
        if (cam is null) return;

        var dir = Vector2.Zero;
        if (input.GetActionDown(InputBindings.MenuUp)) dir = new Vector2(0f, 1f);
        else if (input.GetActionDown(InputBindings.MenuDown)) dir = new Vector2(0f, -1f);
        else if (input.GetActionDown(InputBindings.MenuLeft)) dir = new Vector2(-1f, 0f);
        else if (input.GetActionDown(InputBindings.MenuRight)) dir = new Vector2(1f, 0f);
        var confirm = input.GetActionDown(InputBindings.Confirm);
        if (dir == Vector2.Zero && !confirm)
        {
            if (_shown && !CanPress(_focus)) _focus = First();
            return;
        }

        if (!_shown || !CanPress(_focus))
        {
            _shown = true;
            _focus = CanPress(_focus) ? _focus : First();
            return;
        }
        if (dir != Vector2.Zero)
        {
            var next = Nearest(_focus, dir);
            if (next >= 0) _focus = next;
            return;
        }
        _tap.Press(CentreOnScreen(buttons[_focus]));
    }

    private int First()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (CanPress(i)) return i;
        }
        return -1;
    }

    private int Nearest(int from, Vector2 dir)
    {
        var here = CentreOnScreen(buttons[from]);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < buttons.Count; i++)
        {
            if (i == from || !CanPress(i)) continue;
            var d = CentreOnScreen(buttons[i]) - here;
            var along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats a little nearer but far off to the side.
            var score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private bool CanPress(int index)
    {
        if (cam is null || index < 0 || index >= buttons.Count) return false;
        var button = buttons[index];
        if (button is null || button.IsDestroyed || !button.ActiveInHierarchy) return false;
        var p = CentreOnScreen(button);
        var screen = Runtime.Screen;
        if (p.X < 0f || p.Y < 0f || p.X > screen.Width || p.Y > screen.Height) return false;
        var collider = button.GetComponent<BoxCollider>();
        if (collider is not null)
        {
            return collider.IsActiveAndEnabled &&
                   Physics.Raycast(cam.ScreenPointToRay(p), out _hit, float.PositiveInfinity, cam.cullingMask) && _hit.Collider == collider;
        }
        // A sprite button with no collider: pressable while its click is on (a dialog over it switches that off).
        var click = button.GetComponent<ClickEvent>();
        return click is not null && click.IsActiveAndEnabled && click.IsOver(p);
    }

    private Vector2 CentreOnScreen(GameObject button)
    {
        var collider = button.GetComponent<BoxCollider>();
        var t = button.Transform;
        var centre = collider is null ? t.Position : t.Position + Vector3.Transform(collider.center * t.LossyScale, t.Rotation);
        var s = cam!.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    // Half the button's size in the world: its collider's, else its sprite's.
    private static Vector2 HalfSize(GameObject button)
    {
        var collider = button.GetComponent<BoxCollider>();
        if (collider is not null)
        {
            var size = collider.size * button.Transform.LossyScale;
            return new Vector2(size.X, size.Y) * 0.5f;
        }
        var sprite = button.GetComponent<SpriteRenderer>();
        return sprite is null ? new Vector2(0.3f, 0.3f) : sprite.WorldSize * 0.5f;
    }

    protected override void OnGUI()
    {
        var button = Focused;
        if (button is null || cam is null || !CanPress(_focus)) return;
        var gui = Runtime.Gui;
        if (!gui.IsPainting) return;
        var collider = button.GetComponent<BoxCollider>();
        var t = button.Transform;
        var half = HalfSize(button);
        var centre = collider is null ? t.Position : t.Position + collider.center * t.LossyScale;
        var a = cam.WorldToScreenPoint(centre - new Vector3(half.X, half.Y, 0f));
        var b = cam.WorldToScreenPoint(centre + new Vector3(half.X, half.Y, 0f));
        var h = Runtime.Screen.Height;
        var rect = Rect.MinMax(MathF.Min(a.X, b.X), h - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), h - MathF.Min(a.Y, b.Y)).Inset(-7f);
        var pulse = 0.88f + 0.12f * MathF.Sin(Time.RealtimeSinceStartup * 6f);
        var radius = MathF.Min(rect.Width, rect.Height) * 0.35f;
        gui.ResetMatrix();
        // Gold on a dark rim, so that it reads over a light sky as well as over a navy panel.
        gui.Box(rect.Inset(-3f), Color.Clear, radius + 3f, 4f, Dark);
        gui.Box(rect, Color.Clear, radius, 8f, Gold.WithAlpha(pulse));
    }
}
