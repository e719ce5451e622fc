using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Gives a sprite button of the HUD its pressed look while the pointer presses it: a press that
/// starts on the button (found by a ray from <see cref="hudCamera"/> through the pointer) shows
/// <see cref="pressBtnSprite"/>, and a release anywhere shows <see cref="normalBtnSprite"/>. It
/// triggers nothing.
/// </summary>
public sealed class HudBtnScript : Component
{
    /// <summary>The camera that shows the button.</summary>
    public Camera? hudCamera;
    public Sprite? normalBtnSprite;
    public Sprite? pressBtnSprite;

    private RaycastHit _hit;
    private Ray _myRay;
    private SpriteRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (hudCamera is null) return;
        var input = Runtime.Input;
        _myRay = hudCamera.ScreenPointToRay(input.PointerPosition);
        ButtonLook.Apply(this, _renderer, _myRay, ref _hit, input, normalBtnSprite, pressBtnSprite);
    }
}
