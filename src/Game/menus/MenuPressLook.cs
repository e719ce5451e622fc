using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Menus;

/// <summary>
/// The pressed look of a button on the screens that hit-test with a ray from the main camera
/// (level selection, result screen): while the pointer is held on the button it sits a little
/// smaller and darker, and springs back when the pointer lifts or slides off. It only looks:
/// what a press does is the screen's business.
/// </summary>
public sealed class MenuPressLook : Component
{
    /// <summary>Scale while pressed, as a fraction of the button's resting scale.</summary>
    public float pressedScale = 0.92f;
    /// <summary>Brightness of the sprite while pressed.</summary>
    public float pressedShade = 0.82f;

    private SpriteRenderer? _renderer;
    private Color _restColour;
    private Vector3 _restScale;
    private bool _pressed;

    protected override void Start() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        var input = Runtime.Input;
        var position = input.PointerPosition;
        if (!input.PointerHeld)
        {
            if (_pressed) Release();
            return;
        }
        var camera = Runtime.Cameras.Main;
        if (camera is null) return;
        var over = Physics.Raycast(camera.ScreenPointToRay(position), out var hit) && hit.GameObject == GameObject;
        if (over && !_pressed) Press();
        else if (!over && _pressed) Release();
    }

    protected override void OnDisable()
    {
        if (_pressed) Release();
    }

    /// <summary>True while the button shows its pressed look.</summary>
    public bool IsPressed => _pressed;

    private void Press()
    {
        // The resting look is taken at the press, after any fitting to the screen has run.
        _pressed = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(_restScale.X * pressedScale, _restScale.Y * pressedScale, _restScale.Z);
        if (_renderer is not null)
        {
            _restColour = _renderer.color;
            _renderer.color = new Color(_restColour.R * pressedShade, _restColour.G * pressedShade, _restColour.B * pressedShade, _restColour.A);
        }
    }

    private void Release()
    {
        _pressed = false;
        Transform.LocalScale = _restScale;
        if (_renderer is not null) _renderer.color = _restColour;
    }
}
