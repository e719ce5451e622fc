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
/// The level result screen. When the scene starts it reads what the level left in the store
/// (outcome, level, earnings, time), shows the matching title and buttons, adds the earnings to
/// the total, unlocks the next level after a win at the highest unlocked one, keeps a better best
/// time and more stars for a won level (<see cref="LevelRecord"/>), may slide in the
/// rate-us dialog, fills its four texts and saves the store. Then it waits for a button.
///
/// Presses count on release, hit-tested with a ray from the main camera. Every hit plays the
/// click, also a hit on scenery that is no button.
/// </summary>
public sealed class GameOverScript : Component
{
    public GameObject? crash;
    public GameObject? timeUp;
    public GameObject? levelComplete;
    public GameObject? restartButton;
    public GameObject? mainMenuButton;
    public GameObject? nextButton;
    public GameObject? loading;
    public GameObject? earningTxt;
    public GameObject? totalEarningTxt;
    public GameObject? timeTxt;
    public GameObject? levelTxt;
    /// <summary>The rate-us dialog; rests off screen and slides in.</summary>
    public GameObject? dialog;
    public GameObject? dialogYesButton;
    public GameObject? dialogNoButton;
    public GameObject? dialogFeedbackButton;
    public AudioClip? levelCompleteClip;
    public AudioClip? gameOverClip;
    public AudioClip? click;
    public AudioSource? effectAudioSource;
    /// <summary>Made by the screen to play the loss jingle.</summary>
    public AudioSource? mAudioSource1;
    /// <summary>Made by the screen to play the win jingle.</summary>
    public AudioSource? mAudioSource2;
    /// <summary>The new total, worked out when the scene starts.</summary>
    public int totalEarning;
    /// <summary>The object named "LevelComplete", found when the scene starts.</summary>
    public GameObject? LevelCompleteObject;
    public RaycastHit hit;
    public Ray myRay;

    /// <summary>The name the celebration object is found by.</summary>
    public const string LevelCompleteObjectName = "LevelComplete";

    protected override void Start()
    {
        LevelCompleteObject = Find(LevelCompleteObjectName);
        // Back from watching the run's replay: the same result again, but counted once only.
        var again = Replays.CareerReplays.TakeBackFromWatching(Runtime);

        if (!again) RequestAds();

        var store = Runtime.Store;
        switch (store.GetString(StoreKeys.GameOver))
        {
            case LevelOutcome.TimeUp:
                if (!again) RequestAds();
                mAudioSource1 = PlayOnNewSource(gameOverClip);
                timeUp?.SetActive(true);
                nextButton?.SetActive(false);
                if (restartButton is not null && nextButton is not null) restartButton.Transform.Position = nextButton.Transform.Position;
                LevelCompleteObject?.SetActive(false);
                break;
            case LevelOutcome.Crash:
                mAudioSource1 = PlayOnNewSource(gameOverClip);
                nextButton?.SetActive(false);
                LevelCompleteObject?.SetActive(false);
                crash?.SetActive(true);
                break;
            case LevelOutcome.LevelComplete:
                var level = store.GetInt(StoreKeys.Level);
                if (!again)
                {
                    RequestAds();
                    var unlocked = store.GetInt(StoreKeys.UnlockedLevel);
                    // Replaying an older level unlocks nothing.
                    if (unlocked == level) store.SetInt(StoreKeys.UnlockedLevel, unlocked + 1);
                    LevelRecord.Keep(store, level, store.GetInt(StoreKeys.Time), store.GetInt(StoreKeys.Earning));
                }
                mAudioSource2 = PlayOnNewSource(levelCompleteClip);
                if (!again)
                {
                    store.SetInt(StoreKeys.RateUs, 0);
                    if (AdvanceRateUsSchedule()) SlideDialog(0f, EaseType.OutBack);
                }
                if (level <= 9)
                {
                    levelComplete?.SetActive(true);
                }
                else if (level == SceneNames.LastCareerLevel)
                {
                    levelComplete?.SetActive(true);
                    if (restartButton is not null && nextButton is not null) restartButton.Transform.Position = nextButton.Transform.Position;
                    nextButton?.SetActive(false);
                }
                LevelCompleteObject?.SetActive(true);
                // The stars this run earned, as the level selection will show them.
                if (LevelCompleteObject?.GetComponent<SpriteRenderer>() is { } stars)
                {
                    stars.sprite = Runtime.Resources.Load<Sprite>(ResultArt.StarsEarned(LevelRecord.StarsFor(store.GetInt(StoreKeys.Earning))));
                }
                break;
            // Anything else, an absent outcome too: no title, nothing moved or hidden.
        }

        // Every outcome adds its earnings; a lost level wrote 0 to "Earning" before it came here.
        var earning = store.GetInt(StoreKeys.Earning);
        totalEarning = again ? store.GetInt(StoreKeys.TotalEarning) : AddEarning(store.GetInt(StoreKeys.TotalEarning), earning);
        if (!again) store.SetInt(StoreKeys.TotalEarning, totalEarning);

        SetText(levelTxt, Number(store.GetInt(StoreKeys.Level)));
        SetText(timeTxt, " " + Number(store.GetInt(StoreKeys.Time)) + " Sec");
        SetText(earningTxt, " " + Number(earning) + " $");
        SetText(totalEarningTxt, " " + Number(totalEarning) + " $");

        if (!again) store.Save();
    }

    protected override void Update()
    {
        var position = Runtime.Input.PointerPosition;
        var released = Runtime.Input.PointerUp;
        var camera = Runtime.Cameras.Main;
        if (camera is null) return;
        myRay = camera.ScreenPointToRay(position);
        if (Physics.Raycast(myRay, out hit) && released) buttonFunctions(hit);
    }

    /// <summary>Acts on one ray-cast hit released over the screen.</summary>
    public void buttonFunctions(RaycastHit mhit)
    {
        if (effectAudioSource is not null && click is not null) effectAudioSource.PlayOneShot(click);
        var hitObject = mhit.Collider is null ? null : mhit.GameObject;
        if (hitObject is null) return;
        var store = Runtime.Store;

        if (hitObject == restartButton)
        {
            loading?.SetActive(true);
            SceneManager.LoadScene(SceneNames.GameSceneForLevel(store.GetInt(StoreKeys.Level)));
        }
        if (hitObject == mainMenuButton)
        {
            SceneManager.LoadScene(SceneNames.MainMenu);
        }
        if (hitObject == nextButton && store.GetInt(StoreKeys.Level) <= 9)
        {
            loading?.SetActive(true);
            store.SetInt(StoreKeys.Level, store.GetInt(StoreKeys.Level) + 1);
            SceneManager.LoadScene(SceneNames.Career);
        }
        if (hitObject == dialogYesButton)
        {
            dialog?.SetActive(false);
            AGameUtils.rateUsLink(Runtime);
            store.SetInt(StoreKeys.RateUs, 1);
            store.Save();
        }
        if (hitObject == dialogNoButton)
        {
            // Slides away but stays active.
            SlideDialog(-5f, EaseType.InBack);
        }
        if (hitObject == dialogFeedbackButton)
        {
            dialog?.SetActive(false);
            AGameUtils.SendFeedbackMail(Runtime);
        }
    }

    /// <summary>
    /// The total after a level paid <paramref name="earning"/>: it stops at the largest number the
    /// store holds instead of wrapping round to a debt, and never goes below nothing.
    /// </summary>
    public static int AddEarning(int total, int earning) => (int)Math.Clamp((long)total + earning, 0L, int.MaxValue);

    /// <summary>
    /// One more completed level in this run. The dialog is due at the 3rd completion, and after
    /// that at every completion that flips the alternating counter to 1: the 5th, 7th, 9th ….
    /// </summary>
    /// <returns>True when the dialog should slide in.</returns>
    public static bool AdvanceRateUsSchedule()
    {
        var previous = GameConstants.alternativeRateUs;
        GameConstants.firstRateUs++;
        GameConstants.alternativeRateUs = previous == 1 ? 0 : 1;
        return GameConstants.firstRateUs == 3 || (GameConstants.firstRateUs > 3 && GameConstants.alternativeRateUs == 1);
    }

    private void RequestAds()
    {
        var ads = Ads();
        if (ads is null) return;
        ads.ShowInterstitial();
        ads.ShowRectBanner(AdPosition.BottomRight, AdSizeKind.MediumRectangle);
    }

    private AudioSource PlayOnNewSource(AudioClip? clip)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.Play();
        return source;
    }

    private void SlideDialog(float y, EaseType ease)
    {
        if (dialog is not null) Runtime.Tweens.MoveY(dialog, y, 1f).SetEase(ease).SetLoop(LoopType.None);
    }

    private static void SetText(GameObject? holder, string text)
    {
        var mesh = holder?.GetComponent<TextMesh>();
        if (mesh is not null) mesh.text = text;
    }

    // The facade of this game only: another runtime in the same process (a test) has its own.
    private AdsManagerWrapper? Ads() => AdsManagerWrapper.Instance is { } ads && ads.Runtime == Runtime ? ads : null;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
