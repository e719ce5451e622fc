using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Levels;

/// <summary>
/// On a stop's column of light: fades it out as the player's camera comes near. From across town
/// the column says where the stop is; at the stop the camera looks through it, and a full column
/// would tint the whole view its colour. Full as the scene sets it beyond <see cref="farMetres"/>
/// from the camera (across the ground), <see cref="nearAlpha"/> of it within <see cref="nearMetres"/>.
/// </summary>
public sealed class NearFade : Component
{
    public float nearMetres = 10f;
    public float farMetres = 32f;
    /// <summary>What is left of the colour's alpha at the nearest, as a share of it.</summary>
    public float nearAlpha = 0.12f;

    private MeshRenderer? _renderer;
    private float _alpha;

    /// <summary>The share of its alpha the column shows this frame.</summary>
    public float Share { get; private set; } = 1f;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is not null) _alpha = _renderer.color.A;
    }

    protected override void LateUpdate()
    {
        if (_renderer is null) return;
        var camera = GuidanceScreen.WorldCamera(Runtime);
        if (camera is null) return;
        var metres = MathUtil.FlatDistance(camera.Transform.Position, Transform.Position);
        var t = MathUtil.Clamp01((metres - nearMetres) / MathF.Max(0.01f, farMetres - nearMetres));
        Share = nearAlpha + (1f - nearAlpha) * t * t * (3f - 2f * t);
        var c = _renderer.color;
        _renderer.color = new Color(c.R, c.G, c.B, _alpha * Share);
    }
}
