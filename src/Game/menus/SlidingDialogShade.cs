using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Menus;

/// <summary>
/// Darkens the screen behind a dialog that slides in and out: the closer the dialog comes to its
/// shown height, the darker the shade, and at its resting place off screen the shade is gone.
/// It only looks; it has no collider, so presses still reach what is under it.
/// </summary>
public sealed class SlidingDialogShade : Component
{
    /// <summary>The dialog whose world height the shade follows.</summary>
    public GameObject? dialog;
    /// <summary>World y at which the dialog is fully shown.</summary>
    public float shownY;
    /// <summary>World y at which the dialog rests out of sight.</summary>
    public float hiddenY = -5f;
    /// <summary>Opacity of the shade while the dialog is fully shown.</summary>
    public float maxAlpha = 0.55f;

    private SpriteRenderer? _renderer;
    private float _applied = -1f;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_renderer is null || dialog is null) return;
        var span = hiddenY - shownY;
        var away = MathF.Abs(span) < 1e-4f ? 0f : (dialog.Transform.Position.Y - shownY) / span;
        var alpha = dialog.ActiveInHierarchy ? maxAlpha * (1f - MathUtil.Clamp01(away)) : 0f;
        if (alpha == _applied) return;
        _applied = alpha;
        _renderer.color = _renderer.color.WithAlpha(alpha);
        _renderer.Enabled = alpha > 0f;
    }
}
