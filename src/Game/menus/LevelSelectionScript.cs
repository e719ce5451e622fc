using System.Globalization;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tweening;
using CargoTown.Game.Ads;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// The career level selection. One button per level (a lock icon as its first child while the
/// level is locked; a won level's button shows its best time and its stars), a big preview and
/// the objective of the selected level, two paging buttons, back and drive. Any level can be
/// selected; only drive checks the lock, and either starts the level 2 s of real time later or
/// slides in the lock dialog. From the press on drive until the level loads every press is let
/// go by: what was chosen is what starts.
///
/// The screen opens on the highest unlocked level, on the page that holds it. The store's
/// "Level" always holds the selection shown on screen, and the level that loads is the one drive
/// was pressed on.
/// </summary>
public sealed class LevelSelectionScript : Component
{
    /// <summary>Where a selected level's button, normal look, selected look and preview are found.</summary>
    public const string LevelSpritePrefix = "2D/LevelSelection/Levels/";
    public const string PreviewPrefix = "2D/LevelSelection/images/img_0";

    /// <summary>Paging: where the button holder rests for the second page of buttons.</summary>
    public const float SecondPageX = -7.7f;

    /// <summary>Seconds of real time between a press on drive and the load of the level.</summary>
    public const float DriveDelay = 2f;

    /// <summary>Levels on the first page of buttons; the rest are on the second.</summary>
    public const int FirstPageLevels = 5;

    /// <summary>The children of a level button that show a won level's best time and stars.</summary>
    public const string BestTimeChild = "Best";
    public const string StarsChild = "Stars";

    /// <summary>The strip of level pictures; kept between these world x bounds.</summary>
    public GameObject? imagesObj;
    /// <summary>Holder of the level buttons; the paging buttons slide it sideways.</summary>
    public GameObject? levelBtnObj;
    /// <summary>One button per level in level order (element 0 is level 1); the first child of each is its lock icon.</summary>
    public GameObject[] LevelImages = Array.Empty<GameObject>();
    public GameObject? leftBtn;
    public GameObject? rightBtn;
    public GameObject? backBtn;
    public GameObject? driveBtn;
    /// <summary>Rests off screen and slides in when drive is pressed on a locked level.</summary>
    public GameObject? lockDialog;
    public GameObject? lockDialogOkButton;
    public GameObject? loadingImage;
    public AudioClip? clickSound;
    /// <summary>Made by the screen on its own object when the scene starts.</summary>
    public AudioSource? clickSource;
    public TextMesh? objectiveText;
    /// <summary>The selected level, 1-based.</summary>
    public int levelNum = 1;
    /// <summary>The highest unlocked level, read once when the scene starts.</summary>
    public int unlockLevelNum;
    public RaycastHit hit;
    public Ray myRay;

    /// <summary>Optional heading over the objective that names the selected level.</summary>
    public TextMesh? levelTitleText;
    /// <summary>Optional mark beside the heading, shown while the selected level is locked.</summary>
    public GameObject? levelLockedMark;

    private SpriteRenderer? _preview;
    private SpriteRenderer?[] _buttonRenderers = Array.Empty<SpriteRenderer?>();
    private bool _loadPending;
    private float _loadAt;
    private int _loadLevel;

    /// <summary>True from a press on drive on an unlocked level until the level loads.</summary>
    public bool IsLoadPending => _loadPending;

    protected override void Start()
    {
        Ads()?.ShowBanner(AdPosition.Top, AdSizeKind.Adaptive);

        var store = Runtime.Store;
        // Level 1 is always open, also when a damaged store says less.
        if (store.GetInt(StoreKeys.UnlockedLevel) < 1) store.SetInt(StoreKeys.UnlockedLevel, 1);
        unlockLevelNum = store.GetInt(StoreKeys.UnlockedLevel);

        clickSource = GameObject.AddComponent<AudioSource>();
        clickSource.playOnAwake = false;

        _buttonRenderers = new SpriteRenderer?[LevelImages.Length];
        for (var i = 0; i < LevelImages.Length; i++) _buttonRenderers[i] = LevelImages[i]?.GetComponent<SpriteRenderer>();

        setLevelDefault();
        unlockLevels(unlockLevelNum);
        ShowRecords();

        _preview = Find("LevelImage")?.GetComponent<SpriteRenderer>();
        if (_preview is null) Log.Once(LogLevel.Debug, "levelsel-preview", "Level selection: no object named 'LevelImage' with a sprite renderer; the preview stays empty.");

        // The level the player is up to: the highest unlocked one (after the last level is won,
        // that is the last level), on the page that holds it.
        var open = Math.Clamp(unlockLevelNum, 1, Math.Max(1, Math.Min(LevelImages.Length, SceneNames.LastCareerLevel)));
        Select(open);
        if (open > FirstPageLevels && levelBtnObj is not null)
        {
            var p = levelBtnObj.Transform.Position;
            p.X = SecondPageX;
            levelBtnObj.Transform.Position = p;
            rightBtn?.SetActive(false);
            leftBtn?.SetActive(true);
        }
        loadingImage?.SetActive(false);
    }

    protected override void Update()
    {
        var position = Runtime.Input.PointerPosition;
        var released = Runtime.Input.PointerUp;
        var camera = Runtime.Cameras.Main;
        if (camera is not null)
        {
            myRay = camera.ScreenPointToRay(position);
            if (Physics.Raycast(myRay, out hit) && released) myBtnUpFunctions(hit);
        }

        // The strip may have been flung too far: pull it back inside. Checked every frame, so a
        // new pull starts each frame while it is still outside.
        if (imagesObj is not null)
        {
            var x = imagesObj.Transform.Position.X;
            if (x > 8f) Runtime.Tweens.MoveX(imagesObj, 0f, 1f).SetEase(EaseType.OutBack).SetLoop(LoopType.None);
            else if (x < -84f) Runtime.Tweens.MoveX(imagesObj, -76f, 1f).SetEase(EaseType.OutBack).SetLoop(LoopType.None);
        }

        if (_loadPending && Time.RealtimeSinceStartup >= _loadAt)
        {
            _loadPending = false;
            // The level drive was pressed on, whatever the store was told since.
            if (Runtime.Store.GetInt(StoreKeys.Level) != _loadLevel) Runtime.Store.SetInt(StoreKeys.Level, _loadLevel);
            SceneManager.LoadScene(SceneNames.Career);
        }
    }

    /// <summary>Every level button in its normal look.</summary>
    public void setLevelDefault()
    {
        for (var i = 0; i < LevelImages.Length; i++)
        {
            var renderer = i < _buttonRenderers.Length ? _buttonRenderers[i] : LevelImages[i]?.GetComponent<SpriteRenderer>();
            if (renderer is null) continue;
            renderer.sprite = Runtime.Resources.Load<Sprite>(LevelSpritePrefix + Number(i + 1));
        }
    }

    /// <summary>Hides the lock icons of levels 1 to <paramref name="num"/>; the others keep theirs.</summary>
    public void unlockLevels(int num)
    {
        var count = Math.Min(num, LevelImages.Length);
        for (var i = 0; i < count; i++)
        {
            var button = LevelImages[i];
            if (button is null || button.Transform.ChildCount == 0) continue;
            button.Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    /// <summary>Writes the objective of level <paramref name="levelID"/> to <see cref="objectiveText"/>.</summary>
    public void SetObjectiveText(int levelID)
    {
        if (objectiveText is not null) objectiveText.text = ObjectiveOf(levelID);
        if (levelTitleText is not null) levelTitleText.text = "LEVEL " + Number(levelID);
        levelLockedMark?.SetActive(unlockLevelNum < levelID);
    }

    /// <summary>The objective text of a level; "Default" for a number that is no level.</summary>
    public static string ObjectiveOf(int levelID) => levelID switch
    {
        1 => "Drive And Park Vehicle.",
        2 => "Drive to the \nShopping Mall,take goods \nto destination",
        3 => "Drive the truck\nrefill the fuel.",
        4 => "Repair The Vehicle\n take goods to \nShopping Mall",
        5 => "Refuel The Vehicle \n Deliver Goods to \n Shopping Mall",
        6 => "Take Medicines from\nHospital and go to Destination\n Deliver It ",
        7 => "Refuel The Vehicle\ntake goods from\nShopping Mall And Deliver\nTo destination",
        8 => "Drive to Fuel Station\nTake Medicines from Hospital\nDeliver to Destination",
        9 => "Drive to Shopping Mall\n Drop it to Destination\n Repair the Vehicle",
        10 => "Repair the Vehicle\nRefuel the Vehicle\nCollect Consignment",
        _ => "Default",
    };

    /// <summary>Acts on one ray-cast hit released over a button.</summary>
    public void myBtnUpFunctions(RaycastHit mhit)
    {
        var hitObject = mhit.Collider is null ? null : mhit.GameObject;
        if (hitObject is null) return;
        // The level is on its way: a press now would change what the player sees, not what loads.
        if (_loadPending) return;

        for (var i = 0; i < LevelImages.Length; i++)
        {
            if (LevelImages[i] != hitObject) continue;
            Click();
            Select(i + 1);
        }
        if (hitObject == leftBtn && levelBtnObj is not null)
        {
            Runtime.Tweens.MoveX(levelBtnObj, 0f, 1f).SetEase(EaseType.OutBack).SetLoop(LoopType.None);
            leftBtn.SetActive(false);
            rightBtn?.SetActive(true);
        }
        if (hitObject == rightBtn && levelBtnObj is not null)
        {
            Runtime.Tweens.MoveX(levelBtnObj, SecondPageX, 1f).SetEase(EaseType.OutBack).SetLoop(LoopType.None);
            rightBtn.SetActive(false);
            leftBtn?.SetActive(true);
        }
        if (hitObject == backBtn)
        {
            Click();
            SceneManager.LoadScene(SceneNames.MainMenu);
        }
        if (hitObject == driveBtn)
        {
            Click();
            if (unlockLevelNum < levelNum)
            {
                if (lockDialog is not null) Runtime.Tweens.MoveY(lockDialog, 0f, 1f).SetEase(EaseType.InBack).SetLoop(LoopType.None);
            }
            else
            {
                loadingImage?.SetActive(true);
                GpLoad();
            }
        }
        if (hitObject == lockDialogOkButton && lockDialog is not null)
        {
            Runtime.Tweens.MoveY(lockDialog, -5f, 1f).SetEase(EaseType.OutBack).SetLoop(LoopType.None);
        }
    }

    /// <summary>
    /// Loads the career scene after <see cref="DriveDelay"/> seconds of real time, so a slowed
    /// game clock does not stretch the wait. A second press while it waits changes nothing: the
    /// first wait ends in the load, and the scene (with anything still waiting) goes with it.
    /// </summary>
    public void GpLoad()
    {
        if (_loadPending || unlockLevelNum < levelNum) return;
        _loadPending = true;
        _loadLevel = levelNum;
        _loadAt = Time.RealtimeSinceStartup + DriveDelay;
    }

    /// <summary>Shows level <paramref name="n"/> as the selection: its selected look, objective and preview, and "Level".</summary>
    public void Select(int n)
    {
        setLevelDefault();
        levelNum = n;
        SetObjectiveText(n);
        var i = n - 1;
        var renderer = i >= 0 && i < _buttonRenderers.Length ? _buttonRenderers[i] : null;
        if (renderer is not null) renderer.sprite = Runtime.Resources.Load<Sprite>(LevelSpritePrefix + "0" + Number(n));
        Runtime.Store.SetInt(StoreKeys.Level, n);
        ShowPreview(n);
    }

    /// <summary>
    /// Each unlocked level that was won shows its best time and stars on its button; the others
    /// show neither. A button without those children is left as it is.
    /// </summary>
    public void ShowRecords()
    {
        var store = Runtime.Store;
        for (var i = 0; i < LevelImages.Length; i++)
        {
            var button = LevelImages[i]?.Transform;
            if (button is null) continue;
            var level = i + 1;
            var won = LevelRecord.TryRead(store, level, out var seconds, out var stars) && level <= unlockLevelNum;
            var best = button.Find(BestTimeChild);
            if (best is not null)
            {
                best.GameObject.SetActive(won);
                var text = best.GameObject.GetComponent<TextMesh>();
                if (won && text is not null) text.text = LevelRecord.FormatTime(seconds);
            }
            var starRow = button.Find(StarsChild);
            if (starRow is not null)
            {
                starRow.GameObject.SetActive(won);
                var picture = starRow.GameObject.GetComponent<SpriteRenderer>();
                if (won && picture is not null) picture.sprite = Runtime.Resources.Load<Sprite>(LevelSelectArt.StarsPrefix + Number(stars));
            }
        }
    }

    private void ShowPreview(int level)
    {
        if (_preview is not null) _preview.sprite = Runtime.Resources.Load<Sprite>(PreviewPrefix + Number(level));
    }

    private void Click()
    {
        if (clickSource is not null && clickSound is not null) clickSource.PlayOneShot(clickSound);
    }

    // The facade of this game only: another runtime in the same process (a test) has its own.
    private AdsManagerWrapper? Ads() => AdsManagerWrapper.Instance is { } ads && ads.Runtime == Runtime ? ads : null;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
