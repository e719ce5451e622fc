using System.Globalization;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tweening;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// The truck selection: one truck at a time from a row of four, stepped with left and right, the
/// player's total earnings, a lock over a truck that is not unlocked, and select. A locked truck
/// can be bought with the total earnings when they are strictly more than its price; a dialog
/// slides in offering the unlock, or saying that the cash is not enough.
///
/// Opening the screen unlocks every truck (all four keys are written 1), so the lock, the dialogs
/// and the prices only come into play for a truck whose key reads 0 after that.
/// </summary>
public sealed class TruckSelectionScript : Component
{
    /// <summary>World y of a dialog that is in view, and of one that is put away.</summary>
    public const float DialogInY = -1f;
    public const float DialogOutY = -5f;

    /// <summary>Seconds of a dialog's slide.</summary>
    public const float DialogSlideSeconds = 1f;

    /// <summary>Local height a shown truck's "Jeep" model is lifted to.</summary>
    public const float JeepHeight = 0.8f;

    /// <summary>Price of each truck in display order, paid from "TotalEarning"; 0 for none.</summary>
    public static ReadOnlySpan<int> Prices => [0, 500, 800, 1200];

    /// <summary>The camera the screen's own buttons are hit-tested through.</summary>
    public Camera? HudCamera;

    public GameObject? leftButton;
    public GameObject? rightButton;
    public GameObject? backButton;
    public GameObject? selectButton;

    /// <summary>Shows the total earnings (its text mesh).</summary>
    public GameObject? totalEarningTxt;

    /// <summary>Lock icon over the shown truck.</summary>
    public GameObject? lockedImage;

    // The dialogs and their buttons are hit-tested through the main camera.
    public GameObject? cashDialog;
    public GameObject? cashDialogButton;
    public GameObject? unlockDialog;
    public GameObject? unlockDialogYesButton;
    public GameObject? unlockDialogNoButton;

    /// <summary>The truck models in display order; each has a child named "Jeep".</summary>
    public GameObject[] List = Array.Empty<GameObject>();

    /// <summary>0-based index of the shown truck.</summary>
    public int selectedBus;

    /// <summary>The shown truck is locked (recomputed every frame).</summary>
    public bool isLocked;

    /// <summary>Click of the stepping buttons.</summary>
    public AudioClip? clickSound;

    /// <summary>Plays the click; the screen adds it to its own object at start.</summary>
    public AudioSource? clickSource;

    // Working values of the two hit tests.
    private RaycastHit _hit;
    private Ray _myRay;
    private RaycastHit _hit2;
    private Ray _myRay2;

    private TextMesh? _earningText;

    protected override void Start()
    {
        isLocked = true;
        _earningText = totalEarningTxt?.GetComponent<TextMesh>();
        SetEarningText(" $ " + Total().ToString(CultureInfo.InvariantCulture) + " ");
        var store = Runtime.Store;
        for (var truck = 1; truck <= 4; truck++) store.SetInt(StoreKeys.TruckUnlocked(truck), 1);
        clickSource = GameObject.AddComponent<AudioSource>();
    }

    protected override void Update()
    {
        var pointer = Runtime.Input.PointerPosition;
        var released = Runtime.Input.PointerUp;
        if (HudCamera is not null)
        {
            _myRay = HudCamera.ScreenPointToRay(pointer);
            if (Physics.Raycast(_myRay, out _hit) && released) buttonFunctions(_hit);
        }
        var main = Runtime.Cameras.Main;
        if (main is not null)
        {
            _myRay2 = main.ScreenPointToRay(pointer);
            if (Physics.Raycast(_myRay2, out _hit2) && released) hit2Functions(_hit2);
        }
        setLeftRightButtons(selectedBus, 0, List.Length - 1);
        setLocks();
        if (Runtime.Input.GetActionDown(InputBindings.Back)) SceneManager.LoadScene(SceneNames.ModeSelection);
    }

    /// <summary>Acts on a hit through <see cref="HudCamera"/>.</summary>
    public void buttonFunctions(RaycastHit mhit)
    {
        var target = mhit.GameObject;
        if (target == backButton)
        {
            SceneManager.LoadScene(SceneNames.ModeSelection);
        }
        else if (target == selectButton)
        {
            if (isLocked)
            {
                showDialogs();
                return;
            }
            var store = Runtime.Store;
            store.SetInt(StoreKeys.Truck, selectedBus + 1);
            var level = store.GetInt(StoreKeys.Level);
            SceneManager.LoadScene(level != 0
                ? SceneNames.LevelSelection
                : SceneNames.LevelPrefix + level.ToString(CultureInfo.InvariantCulture));
        }
        else if (target == leftButton)
        {
            Step(-1);
        }
        else if (target == rightButton)
        {
            Step(1);
        }
    }

    /// <summary>Acts on a hit through the main camera: the dialogs' buttons.</summary>
    public void hit2Functions(RaycastHit mhit)
    {
        var target = mhit.GameObject;
        if (target == cashDialogButton)
        {
            SlideOut(cashDialog);
        }
        else if (target == unlockDialogYesButton)
        {
            unlockFunction();
            // After a purchase the total reads with the sign behind the number.
            SetEarningText(" " + Total().ToString(CultureInfo.InvariantCulture) + " $");
            SlideOut(unlockDialog);
        }
        else if (target == unlockDialogNoButton)
        {
            SlideOut(unlockDialog);
        }
    }

    /// <summary>Shows both stepping buttons inside the row, and hides the one at an end.</summary>
    public void setLeftRightButtons(int number, int min, int max)
    {
        if (number != min && number != max)
        {
            leftButton?.SetActive(true);
            rightButton?.SetActive(true);
        }
        if (number == min)
        {
            leftButton?.SetActive(false);
            rightButton?.SetActive(true);
        }
        if (number == max)
        {
            rightButton?.SetActive(false);
            leftButton?.SetActive(true);
        }
    }

    /// <summary>Shows the lock and marks the truck locked when its unlock key reads 0.</summary>
    public void setLocks()
    {
        lockedImage?.SetActive(false);
        isLocked = false;
        if (Runtime.Store.GetInt(UnlockKey(selectedBus)) == 0)
        {
            lockedImage?.SetActive(true);
            isLocked = true;
        }
    }

    /// <summary>Slides in the unlock dialog when the truck can be bought, else the cash dialog.</summary>
    public void showDialogs()
    {
        var price = PriceOf(selectedBus);
        var canBuy = price > 0 && Runtime.Store.GetInt(UnlockKey(selectedBus)) == 0 && Total() > price;
        var dialog = canBuy ? unlockDialog : cashDialog;
        if (dialog is null) return;
        Runtime.Tweens.MoveY(dialog, DialogInY, DialogSlideSeconds).SetEase(EaseType.OutBack);
    }

    /// <summary>Buys the shown truck when the total earnings are strictly more than its price.</summary>
    public void unlockFunction()
    {
        var price = PriceOf(selectedBus);
        var total = Total();
        if (price <= 0 || total <= price) return;
        var store = Runtime.Store;
        store.SetInt(StoreKeys.TotalEarning, total - price);
        store.SetInt(UnlockKey(selectedBus), 1);
        isLocked = false;
    }

    public void setAllGameObjectFalse(GameObject[] mlist)
    {
        foreach (var go in mlist) go?.SetActive(false);
    }

    /// <summary>Shows element <paramref name="n"/> and lifts its "Jeep" model to <see cref="JeepHeight"/>.</summary>
    public void setGameObjectActive(GameObject[] mlist, int n)
    {
        if (n < 0 || n >= mlist.Length || mlist[n] is null) return;
        var go = mlist[n];
        go.SetActive(true);
        var jeep = go.Transform.Find("Jeep");
        if (jeep is null) return;
        var p = jeep.LocalPosition;
        p.Y = JeepHeight;
        jeep.LocalPosition = p;
    }

    /// <summary>The price of the truck at <paramref name="index"/>; 0 when it has none.</summary>
    public static int PriceOf(int index) => index >= 0 && index < Prices.Length ? Prices[index] : 0;

    private static string UnlockKey(int index) => StoreKeys.TruckUnlocked(index + 1);

    private int Total() => Runtime.Store.GetInt(StoreKeys.TotalEarning);

    private void Step(int by)
    {
        clickSource?.PlayOneShot(clickSound);
        selectedBus += by;
        setAllGameObjectFalse(List);
        setGameObjectActive(List, selectedBus);
    }

    private void SlideOut(GameObject? dialog)
    {
        if (dialog is null) return;
        Runtime.Tweens.MoveY(dialog, DialogOutY, DialogSlideSeconds).SetEase(EaseType.InBack);
    }

    private void SetEarningText(string text)
    {
        if (_earningText is not null) _earningText.text = text;
    }
}
