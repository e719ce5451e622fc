using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// The pressed look of <see cref="HudBtnScript"/> for a button seen through the scene's main
/// camera: a press that starts on the button shows <see cref="pressBtnSprite"/>, a release
/// anywhere shows <see cref="normalBtnSprite"/>.
/// </summary>
public sealed class BtnScript : Component
{
    public Sprite? normalBtnSprite;
    public Sprite? pressBtnSprite;

    private RaycastHit _hit;
    private Ray _myRay;
    private SpriteRenderer? _renderer;
    private Camera? _main;

    protected override void Start() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        // The main camera may change while the scene runs (a camera switch); look again only then.
        if (_main is null || !_main.IsActiveAndEnabled || !_main.IsMain) _main = Runtime.Cameras.Main;
        if (_main is null) return;
        var input = Runtime.Input;
        _myRay = _main.ScreenPointToRay(input.PointerPosition);
        ButtonLook.Apply(this, _renderer, _myRay, ref _hit, input, normalBtnSprite, pressBtnSprite);
    }
}
