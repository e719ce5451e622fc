using System.Globalization;
using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tweening;
using CargoTown.Game.Ads;
using CargoTown.Game.Levels;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Play;

/// <summary>
/// Runs one level from the HUD camera (the object named "Hud Camera" in each game scene): at scene
/// start it reads the level number, sets the clock and lives, picks and enables the truck, slides
/// the title strip across and writes the pause menu's summary; on every frame it runs the clock
/// and the time bar, shows the lives, keeps the earnings tier and ends the level — "TimeUp" or
/// "Crash" at once, "LevelComplete" after a delay counted in frames. It also owns the HUD's
/// buttons and sounds (HudCameraScript.Controls.cs) and the station boards and progress bar
/// (HudCameraScript.Stations.cs).
///
/// Every object reference is set in the scene; a missing one skips what needs it.
/// </summary>
public sealed partial class HudCameraScript : Component, IStateSource
{
    /// <summary>The completion delay counter loads the result screen when it reaches this.</summary>
    public const double CompletionDelay = 10.0;

    /// <summary>What each frame adds to the completion counter on top of its delta time.</summary>
    public const double CompletionStepPerFrame = 0.1;

    public const string LevelStripPrefix = "2D/LevelSelection/Levels Text/l";
    public const string LifeAndTimeName = "life and time";

    public Camera? HudCamera;
    private int _selectedTruck = 1;

    public GameObject? pauseButton;
    public GameObject? lightButton;
    public GameObject? raceButton;
    public GameObject? breakButton;
    public GameObject? gearButton;
    public GameObject? nitroButton;

    /// <summary>Its local scale x shows the remaining share of time.</summary>
    public GameObject? timeBar;
    public GameObject? progressBar;
    /// <summary>Carries a text mesh with the lives left; pulses when a life is lost.</summary>
    public GameObject? lifesNumber;
    /// <summary>The station and objective board; its first child carries a text mesh.</summary>
    public GameObject? objectiveDialog;
    public GameObject? levelStrip;
    public GameObject? insideView;
    public GameObject? outsideView;
    public GameObject? pauseMenu;
    /// <summary>Root of the HUD shown during play.</summary>
    public GameObject? hudObj;
    public GameObject? checkListDialog;

    /// <summary>
    /// Reference height of the checklist board: it rises to this y + 5 and sinks to this y − 5
    /// (world). The game never writes it; the scene sets it where its board rests.
    /// </summary>
    public Vector3 checkListDialogOldPosition;

    public GameObject? objectiveCheck;

    /// <summary>The truck of this level: the one chosen on the truck selection.</summary>
    public GameObject? Truck;
    public GameObject? Truck1;
    public GameObject? Truck2;
    public GameObject? Truck3;
    public GameObject? Truck4;
    public GameObject? SelectedTruckLights;
    public GameObject? OutSideCamera;

    /// <summary>The level is paused: the clock stands still.</summary>
    public bool isPause;
    /// <summary>Set when the clock or the lives ran out; the time bar value freezes.</summary>
    public bool gameOver;
    /// <summary>The inside view is selected.</summary>
    public bool insideCamera = true;

    // Set when the progress bar finishes at a stop of that kind. Nothing reads them.
    public bool startPosition;
    public bool endPosition;
    public bool gasStation;
    public bool repairShop;
    public bool sleepStation;

    private int _isListOn;

    /// <summary>Elapsed seconds of the level.</summary>
    public float lapsetime;
    /// <summary>Remaining seconds.</summary>
    public float mytime;
    /// <summary>Remaining share of time shown by the bar, nominally 1 down to 0.</summary>
    public float timeBarValue;
    /// <summary>The level's time allowance, seconds.</summary>
    public float totalTime;
    public int lifes;
    /// <summary>Current earnings tier.</summary>
    public int earning;
    /// <summary>Gear direction: 1 forward, −1 reverse.</summary>
    public float direction = 1f;

    public AudioClip? busSoundClip;
    public AudioClip? crashSoundClip;
    /// <summary>The crash's volume: with the engine ducked under it, its loudest stays under the engine at full throttle.</summary>
    public float crashVolume = 0.8f;
    public AudioClip? lightSoundClip;
    public AudioClip? ringCollectionClip;

    private AudioSource? _mAudioSource;
    private AudioSource? _mAudioSource2;
    private bool _checkListDialogeShown;

    /// <summary>The chosen truck's vehicle component.</summary>
    public WheeledVehicle? vControl;

    public Timer? startTimer;
    public Timer? endTimer;


    /// <summary>The level's targets; their achieved flag completes the level.</summary>
    public TargetObjectives? tObjectives;

    private bool _raceIsOn;
    private RaycastHit _hit;
    private Ray _myRay;
    private Ray _ray;
    private Touch _touch;
    private GameObject? _lifeAndTimeBar;
    private bool _consumeLifeFlag;
    private bool _loadNextLevelAfterDelay;
    private double _delayTimer;

    /// <summary>The level's objective summary, shown in the pause menu.</summary>
    public TextMesh? objectiveTextpause;
    /// <summary>The HUD's driving buttons, hidden during pause.</summary>
    public GameObject? ContrlBtns;

    private bool _outSideCamera;
    private GameObject? _hitObject;

    // Kept for scene files that set them; nothing reads them.
    public GameObject? shifControl;
    public TextMesh? objectiveText;
    public GameObject? pauseMainMenuButton;
    public GameObject? pauseRestartButton;
    public GameObject? pauseResumeButton;
    public GameObject? TruckLights1;
    public GameObject? TruckLights2;
    public GameObject? TruckLights3;
    public GameObject? TruckLights4;
    public Camera? mapCamera;
    public AudioClip? busStartClip;
    public AudioClip? bumpClip;
    public float timebarOffsetx;
    public GameObject? carController;
    public GameObject[] trafficWayPoints = Array.Empty<GameObject>();
    public const bool Isuserstart = false;
    public const float OutsideCamHeight = 2.0f;

    // Looked up once: the truck's engine sound (its first audio source), the outside
    // camera's follow component and the renderers whose faces change.
    private AudioSource? _engine;
    private TruckHorn? _horn;
    private Component? _outsideFollow;
    private SpriteRenderer? _gearFace, _lightFace, _dialogFace;
    private TextMesh? _lifesText;
    private int _shownLives = int.MinValue;
    private HudPops? _pops;
    // Set on the frame the level is won: from then on the outcome stands as it was at that moment.
    private bool _won;

    /// <summary>True while a station's progress bar runs.</summary>
    public bool IsProgressBarRunning => _hitObject is not null;

    /// <summary>The level has been won: its outcome stands whatever the clock does in the wait for the result screen.</summary>
    public bool Won => _won;

    /// <summary>Whether a clock is running that a reset can be charged to (a career level still in play).</summary>
    public bool HasClock => !gameOver && _lifeAndTimeBar is not null && !_lifeAndTimeBar.IsDestroyed && _lifeAndTimeBar.ActiveSelf;

    /// <summary>The completion delay counter (0 until the targets are achieved).</summary>
    public double DelayTimer => _delayTimer;

    /// <summary>Whether a life may be taken now.</summary>
    public bool CanConsumeLife => _consumeLifeFlag;

    /// <summary>The accelerate button is held.</summary>
    public bool RaceIsOn => _raceIsOn;

    /// <summary>The checklist board is out.</summary>
    public bool IsCheckListShown => _checkListDialogeShown;

    /// <summary>The truck number read back at scene start.</summary>
    public int SelectedTruck => _selectedTruck;

    // The level's clock, lives and earnings are the level's state as much as the truck's pose is.
    void IStateSource.AddState(ref StateHash hash)
    {
        hash.Add(timeBarValue);
        hash.Add(totalTime);
        hash.Add(lifes);
        hash.Add(earning);
        hash.Add(direction);
        hash.Add(_consumeLifeFlag);
        hash.Add(_loadNextLevelAfterDelay);
        hash.Add(_delayTimer);
    }

    protected override void Awake()
    {
        startTimer = new Timer(Time);
        startTimer.SetTimeDuration(4f);
        endTimer = new Timer(Time);
        endTimer.SetTimeDuration(4f);
    }

    protected override void Start()
    {
        _horn = GetComponent<TruckHorn>();
        Time.TimeScale = 1f;
        AdsManagerWrapper.Instance?.ShowBanner(Engine.Ads.AdPosition.Top, Engine.Ads.AdSizeKind.Adaptive);
        setLevelValues();
        totalTime = mytime;
        if (timeBar is not null) timeBarValue = timeBar.Transform.LocalScale.X;
        _consumeLifeFlag = true;
        gameOver = false;
        Invoke(nameof(TOss), 3f);

        // The truck the player picked in the garage. A game scene's first object has already put
        // a stored number that names no truck right (and said so); a scene without it gets truck 1.
        var store = Runtime.Store;
        _selectedTruck = store.GetInt(StoreKeys.Truck);
        if (!StoredChoices.IsTruck(_selectedTruck)) _selectedTruck = 1;
        Truck = _selectedTruck switch
        {
            1 => Truck1,
            2 => Truck2,
            3 => Truck3,
            4 => Truck4,
            _ => null,
        };
        if (Truck is null)
        {
            Log.Once(LogLevel.Debug, "hud-truck:" + _selectedTruck, $"HudCameraScript on '{GameObject.Path}' has no Truck{_selectedTruck}; the level runs without a truck.");
        }
        else
        {
            Truck.SetActive(true);
            _engine = Truck.GetComponent<AudioSource>();
            _mAudioSource2 = Truck.AddComponent<AudioSource>();
            _mAudioSource = Truck.AddComponent<AudioSource>();
            _mAudioSource.volume = crashVolume;
            vControl = Truck.GetComponent<WheeledVehicle>();
            // The engine dips under the horn and the crash, so they are heard without being louder.
            if (Truck.GetComponent<Vehicles.TruckEngineSound>() is { } engineNote)
            {
                engineNote.DuckUnder(_mAudioSource);
                if (_horn?.Source is { } hornSource) engineNote.DuckUnder(hornSource);
            }
        }

        var level = store.GetInt(StoreKeys.Level);
        var strip = levelStrip?.GetComponent<SpriteRenderer>();
        if (strip is not null) strip.sprite = Runtime.Resources.Load<Sprite>(LevelStripPrefix + level.ToString(CultureInfo.InvariantCulture));
        if (levelStrip is not null)
        {
            Runtime.Tweens.MoveX(levelStrip, 0f, 1f).SetEase(EaseType.OutBack).SetLoop(LoopType.None).SetDelay(1f);
            Runtime.Tweens.MoveX(levelStrip, -8f, 1f).SetEase(EaseType.InBack).SetLoop(LoopType.None).SetDelay(2f);
        }

        var events = progressBar?.GetComponent<AnimationEventsScript>();
        if (events is not null) events.progressBarFinishedEvent += progressbarFinished;

        _lifeAndTimeBar = Find(LifeAndTimeName);
        if (SceneManager.ActiveScene.Name == SceneNames.FreeDriving) _lifeAndTimeBar?.SetActive(false);
        SetObjectiveText(level);

        _outsideFollow = OutSideCamera?.GetComponent("SmoothFollowCSharp");
        _gearFace = gearButton?.GetComponent<SpriteRenderer>();
        _lightFace = lightButton?.GetComponent<SpriteRenderer>();
        _dialogFace = objectiveDialog?.GetComponent<SpriteRenderer>();
        _lifesText = lifesNumber?.GetComponent<TextMesh>();
        _pops = GetComponent<HudPops>();
        if (tObjectives is null)
        {
            Log.Once(LogLevel.Debug, "hud-objectives:" + GameObject.Path, $"HudCameraScript on '{GameObject.Path}' has no target objectives; the level cannot be completed.");
        }
    }

    protected override void Update()
    {
        _loadNextLevelAfterDelay = false;
        gameCalculation();
        // The wait is counted in frames: each adds its delta time and a tenth, so it is about 75
        // frames at 30 frames per second and 86 at 60.
        if (_loadNextLevelAfterDelay) _delayTimer += Time.DeltaTime + CompletionStepPerFrame;
        if (_delayTimer >= CompletionDelay) SceneManager.LoadScene(SceneNames.GameOver);
        if (startTimer!.Toggle())
        {
            startTimer.Stop();
            enableStartObjects(true);
        }
        if (endTimer!.Toggle()) endTimer.Stop();
        HitTest();
        if (timeBar is not null) timeBar.Transform.LocalScale = new Vector3(timeBarValue, 1f, 1f);
        if (_lifesText is not null && _shownLives != lifes)
        {
            // Written only when it changes: the text is the same every other frame.
            _shownLives = lifes;
            _lifesText.text = lifes.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Takes <paramref name="seconds"/> off the level's clock (the truck put back on the road pays
    /// this way). False, and nothing taken, where no clock runs — free driving — or the level is over.
    /// </summary>
    public bool ChargeTime(float seconds)
    {
        if (!HasClock) return false;
        mytime -= seconds;
        lapsetime = totalTime - mytime;
        return true;
    }

    /// <summary>The level's clock and lives from the table; a number outside it keeps the scene's values.</summary>
    private void setLevelValues()
    {
        var level = Runtime.Store.GetInt(StoreKeys.Level);
        if (!HudLevelTable.TryGetAllowance(level, out var seconds, out var lives)) return;
        mytime = seconds;
        lifes = lives;
    }

    private void SetObjectiveText(int levelID)
    {
        if (objectiveTextpause is not null) objectiveTextpause.text = HudLevelTable.Summary(levelID);
    }

    /// <summary>Lets truck 2's body move, whichever truck was chosen (3 s after the start).</summary>
    public void TOss()
    {
        var body = Truck2?.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = false;
    }

    /// <summary>The rules of one frame: completion, clock, time up, lives out, earnings tier, engine pitch.</summary>
    public void gameCalculation()
    {
        checkLevelCompleteFlags();
        var dt = Time.DeltaTime;
        if (!isPause && _lifeAndTimeBar is not null && _lifeAndTimeBar.ActiveSelf && !_lifeAndTimeBar.IsDestroyed)
        {
            mytime -= dt;
            lapsetime = totalTime - mytime;
            // The bar runs one frame's delta ahead of the clock.
            if (!gameOver) timeBarValue = (mytime - dt) / totalTime;
        }
        // Won: the clock still runs on the HUD through the wait for the result screen, but neither
        // its running out nor a knock in the wait may take the win, its time or its earnings back.
        if (_won) return;
        var store = Runtime.Store;
        if (timeBarValue <= 0f)
        {
            gameOver = true;
            LevelOutcome.Write(store, LevelOutcome.TimeUp, 0, lapsetime);
            SceneManager.LoadScene(SceneNames.GameOver);
        }
        // After the time test: when both hold in one frame the store ends up with "Crash".
        if (lifes <= 0)
        {
            gameOver = true;
            CrashCause = LevelOutcome.CauseLives;
            LevelOutcome.Write(store, LevelOutcome.Crash, 0, lapsetime);
            SceneManager.LoadScene(SceneNames.GameOver);
        }
        earning = EarningTier(timeBarValue, earning);
        if (_engine is not null)
        {
            if (_raceIsOn && _engine.pitch <= 3f) _engine.pitch += 0.01f;
            else if (!_raceIsOn && _engine.pitch > 1f) _engine.pitch -= 0.01f;
        }
    }

    /// <summary>
    /// The earnings tier for a share of time left: above 0.8 pays 200, above 0.5 pays 150, above
    /// 0.3 pays 120, down to 0 pays 90; a value on a boundary takes the lower tier, and a value
    /// below 0 keeps <paramref name="current"/>.
    /// </summary>
    public static int EarningTier(float share, int current)
    {
        if (share > 0.8f) return 200;
        if (share > 0.5f) return 150;
        if (share > 0.3f) return 120;
        if (share >= 0f) return 90;
        return current;
    }

    /// <summary>Copies the targets' flag and, the first frame they are achieved, writes the completion values.</summary>
    public void checkLevelCompleteFlags()
    {
        _loadNextLevelAfterDelay = tObjectives is not null && tObjectives.isTargetAchieved;
        if (!_loadNextLevelAfterDelay || _won) return;
        // Written once, as the level is won: the time and the tier the player earned at that
        // moment, the money the pop shows and the result screen adds.
        _won = true;
        setPrefrences();
        _pops?.moneyEarned(earning);
    }

    /// <summary>Writes the completion: the earnings tier, the whole seconds played and "LevelComplete".</summary>
    public void setPrefrences()
    {
        LevelOutcome.Write(Runtime.Store, LevelOutcome.LevelComplete, earning, lapsetime);
    }

    /// <summary>Why the run ended in a crash (<see cref="LevelOutcome.CausePolice"/>, …); empty until it does.</summary>
    public string CrashCause { get; private set; } = "";

    /// <summary>Ends the run at once as a crash with no earnings (a police car touched, a carton dropped).</summary>
    public void EndInCrash(string cause)
    {
        gameOver = true;
        CrashCause = cause;
        LevelOutcome.Write(Runtime.Store, LevelOutcome.Crash, 0, lapsetime);
        SceneManager.LoadScene(SceneNames.GameOver);
    }

    /// <summary>Loads the result screen.</summary>
    public void loadNextLevel() => SceneManager.LoadScene(SceneNames.GameOver);

    /// <summary>
    /// Costs one life, with the crash sound and a pulse of the lives counter. In a career level
    /// the next life can go only once the pulse has finished (1.2 s); in free driving at once.
    /// </summary>
    public void consumeLife()
    {
        if (!_consumeLifeFlag) return;
        playCrashSound();
        lifes -= 1;
        _consumeLifeFlag = false;
        if (lifesNumber is not null)
        {
            var tweens = Runtime.Tweens;
            tweens.ScaleTo(lifesNumber, new Vector2(0.2f, 0.2f), 0.3f).SetEase(EaseType.InBack).SetLoop(LoopType.None);
            tweens.ScaleTo(lifesNumber, new Vector2(0.1f, 0.1f), 0.3f).SetEase(EaseType.InBack).SetLoop(LoopType.None).SetDelay(0.3f);
            tweens.ScaleTo(lifesNumber, new Vector2(0.2f, 0.2f), 0.3f).SetEase(EaseType.InBack).SetLoop(LoopType.None).SetDelay(0.6f);
            tweens.ScaleTo(lifesNumber, new Vector2(0.1f, 0.1f), 0.3f).SetEase(EaseType.InBack).SetLoop(LoopType.None).SetDelay(0.9f)
                .OnComplete(nameof(setConsumeLifeFlag), GameObject);
        }
        if (SceneManager.ActiveScene.Name == SceneNames.FreeDriving) _consumeLifeFlag = true;
    }

    /// <summary>Re-arms <see cref="consumeLife"/>; the end of the lives pulse calls it.</summary>
    public void setConsumeLifeFlag() => _consumeLifeFlag = true;

    /// <summary>The start sequence: the truck, the outside camera (if it was on) and the HUD vanish for 4 s.</summary>
    public void truckStartAnimation()
    {
        startTimer!.StartTimer();
        _outSideCamera = OutSideCamera is not null && OutSideCamera.ActiveSelf;
        enableStartObjects(false);
    }

    public void enableStartObjects(bool enable)
    {
        Truck?.SetActive(enable);
        if (_outSideCamera) OutSideCamera?.SetActive(enable);
        hudObj?.SetActive(enable);
    }

    /// <summary>The end sequence at an unloading stop: every truck and the HUD go, the completion is written; no scene is loaded.</summary>
    public void animateTruck() => EndSequence();

    /// <summary>The same end sequence, for the second unloading stop.</summary>
    public void animate2Truck() => EndSequence();

    private void EndSequence()
    {
        OutSideCamera?.SetActive(false);
        insideView?.SetActive(false);
        outsideView?.SetActive(false);
        insideCamera = false;
        if (HudCamera is not null) HudCamera.Enabled = false;
        hudObj?.SetActive(false);
        Truck1?.SetActive(false);
        Truck2?.SetActive(false);
        Truck3?.SetActive(false);
        Truck4?.SetActive(false);
        setPrefrences();
        endTimer!.StartTimer();
    }
}
