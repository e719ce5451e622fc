using System.Numerics;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Interaction;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Ads;

/// <summary>
/// The pressed look of a consent or panel button: while its <see cref="ClickEvent"/> is held, the
/// sprite turns to <see cref="pressed"/> and the button sinks a little.
/// </summary>
public sealed class AdButtonLook : Component
{
    public Sprite? normal;
    public Sprite? pressed;

    /// <summary>Scale of the pressed button against its normal size.</summary>
    public float pressedScale = 0.95f;

    private ClickEvent? _click;
    private SpriteRenderer? _renderer;
    private Vector3 _scale;
    private bool _shown;

    protected override void Start()
    {
        _click = GetComponent<ClickEvent>();
        _renderer = GetComponent<SpriteRenderer>();
        _scale = Transform.LocalScale;
        if (_renderer is not null && normal is not null) _renderer.sprite = normal;
    }

    protected override void Update()
    {
        var down = _click is not null && _click.IsPressed;
        if (down == _shown) return;
        _shown = down;
        if (_renderer is not null) _renderer.sprite = down ? pressed ?? normal : normal;
        Transform.LocalScale = down ? _scale * pressedScale : _scale;
    }
}
