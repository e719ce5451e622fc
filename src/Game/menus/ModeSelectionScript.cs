using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// The choice between career (the numbered levels, from level 1) and free driving (level 0).
/// Both go on to the truck selection; back, or the device's back key, returns to the main menu.
/// A switch under the free driving card chooses whether it is played by day or at dusk (kept in
/// the store). A release over anything with a collider clicks; only the four buttons act.
/// </summary>
public sealed class ModeSelectionScript : Component
{
    public GameObject? carrerButton;
    public GameObject? freemodeButton;
    public GameObject? backButton;
    /// <summary>Turns free driving's light over between day and dusk; <see cref="lightLabel"/> names it.</summary>
    public GameObject? lightButton;
    public TextMesh? lightLabel;
    public AudioClip? clickSound;
    public AudioSource? aSource;

    public const string DayText = "Drive by day";
    public const string DuskText = "Drive at dusk";

    // Working values of the _hit test.
    private RaycastHit _hit;
    private Ray _myRay;

    protected override void Start() => ShowLight();

    private void ShowLight()
    {
        if (lightLabel is not null) lightLabel.text = DuskLightingChosen ? DuskText : DayText;
    }

    private bool DuskLightingChosen => Runtime.Store.GetString(StoreKeys.FreeDriveLight) == StoreKeys.Dusk;

    protected override void Update()
    {
        var camera = Runtime.Cameras.Main;
        if (camera is not null)
        {
            var pointer = Runtime.Input.PointerPosition;
            var released = Runtime.Input.PointerUp;
            _myRay = camera.ScreenPointToRay(pointer);
            if (Physics.Raycast(_myRay, out _hit) && released) btnFunctions(_hit);
        }
        if (Runtime.Input.GetActionDown(InputBindings.Back)) SceneManager.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Acts on one _hit: a click for every _hit, then the button's own action.</summary>
    public void btnFunctions(RaycastHit mhit)
    {
        aSource?.PlayOneShot(clickSound);
        var target = mhit.GameObject;
        if (target == carrerButton)
        {
            Runtime.Store.SetInt(StoreKeys.Level, 1);
            SceneManager.LoadScene(SceneNames.TruckSelection);
        }
        else if (target == freemodeButton)
        {
            Runtime.Store.SetInt(StoreKeys.Level, 0);
            SceneManager.LoadScene(SceneNames.TruckSelection);
        }
        else if (target == lightButton)
        {
            Runtime.Store.SetString(StoreKeys.FreeDriveLight, DuskLightingChosen ? StoreKeys.Day : StoreKeys.Dusk);
            ShowLight();
        }
        else if (target == backButton)
        {
            SceneManager.LoadScene(SceneNames.MainMenu);
        }
    }

    /// <summary>Quitting from this screen reports the end of use to the analytics service.</summary>
    protected override void OnApplicationQuit() => Runtime.Analytics.EndSession();
}
