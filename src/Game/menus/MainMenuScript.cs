using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Ads;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// The main menu: play, more apps and feedback, and the dialog that asks whether to quit. The menu
/// runs at a fifth of normal speed while it is shown; play and the exit dialog's yes put the time
/// scale back to 1 before they leave. The menu reads no keys itself: the scene's own controls open
/// the exit dialog through <see cref="ExitFun"/>.
/// </summary>
public sealed class MainMenuScript : Component
{
    /// <summary>Time scale of the menu while it is shown.</summary>
    public const float MenuTimeScale = 0.2f;

    /// <summary>Seconds of game time between play and the level selection.</summary>
    public const float PlayDelay = 3f;

    public GameObject? playButton;
    public GameObject? moreappsButton;
    public GameObject? feedbackButton;
    public GameObject? exitDialog;
    public GameObject? exitDialogYesButton;
    public GameObject? exitDialogNoButton;

    /// <summary>Loading overlay shown after play.</summary>
    public GameObject? looding;

    /// <summary>Button click.</summary>
    public AudioClip? clip;

    public AudioSource? audioSource;

    // Made once, so that adding and removing them is the same delegate each time.
    private Action<GameObject?>? _play, _more, _feedback, _yes, _no;

    protected override void Awake() => Time.TimeScale = MenuTimeScale;

    protected override void Start()
    {
        looding?.SetActive(false);
        AdsManagerWrapper.Instance?.ShowBanner(AdPosition.Top, AdSizeKind.Adaptive);
        _play = PlayButtonOnClickListener;
        _feedback = FeedbackButtonOnClickListener;
        _more = MoreButtonOnClickListener;
        _yes = ExitYesButtonOnClickListener;
        _no = ExitNoButtonOnClickListener;
        Listen(playButton, _play);
        Listen(feedbackButton, _feedback);
        Listen(moreappsButton, _more);
        Listen(exitDialogYesButton, _yes);
        Listen(exitDialogNoButton, _no);
        exitDialog?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Unlisten(playButton, _play);
        Unlisten(feedbackButton, _feedback);
        Unlisten(moreappsButton, _more);
        Unlisten(exitDialogYesButton, _yes);
        Unlisten(exitDialogNoButton, _no);
    }

    public void PlayButtonOnClickListener(GameObject? sender)
    {
        AdsManagerWrapper.Instance?.ShowInterstitial();
        Time.TimeScale = 1f;
        PlayClick();
        looding?.SetActive(true);
        lsection();
    }

    public void MoreButtonOnClickListener(GameObject? sender)
    {
        PlayClick();
        AGameUtils.moreAppsLink(Runtime.Device);
    }

    /// <summary>Plays the click and starts the feedback mail, as the result screen's feedback button does.</summary>
    public void FeedbackButtonOnClickListener(GameObject? sender)
    {
        PlayClick();
        AGameUtils.SendFeedbackMail(Runtime);
    }

    public void ExitYesButtonOnClickListener(GameObject? sender)
    {
        Time.TimeScale = 1f;
        Runtime.Device.Quit();
    }

    public void ExitNoButtonOnClickListener(GameObject? sender)
    {
        exitDialog?.SetActive(false);
        EnableCollider(playButton);
        EnableCollider(moreappsButton);
        EnableCollider(feedbackButton);
    }

    /// <summary>Opens the exit dialog, with an interstitial and the rectangle banner beside it.</summary>
    public void ExitFun()
    {
        var ads = AdsManagerWrapper.Instance;
        ads?.ShowInterstitial();
        ads?.ShowRectBanner(AdPosition.BottomRight, AdSizeKind.MediumRectangle);
        exitDialog?.SetActive(true);
    }

    public void ExitYesBtn() => Runtime.Device.Quit();

    public void ExitNoBtn()
    {
        AdsManagerWrapper.Instance?.HideRectBanner();
        exitDialog?.SetActive(false);
    }

    /// <summary>Back to the menu's slow time after a dialog.</summary>
    public void dialogDown() => Time.TimeScale = MenuTimeScale;

    /// <summary>Opens the publisher's developer page on the store.</summary>
    public void MoreAppBtn() => Runtime.Device.OpenUrl(AGameUtils.DeveloperPageUrl);

    /// <summary>Waits <see cref="PlayDelay"/> s of game time, then loads the level selection.</summary>
    public void lsection() => Invoke(nameof(LoadLevelSelection), PlayDelay);

    private void LoadLevelSelection() => SceneManager.LoadScene(SceneNames.LevelSelection);

    private void PlayClick() => audioSource?.PlayOneShot(clip);

    private static void Listen(GameObject? button, Action<GameObject?> listener) =>
        button?.GetComponent<DialogButton>()?.TouchDown_Click_Event.AddListener(listener);

    private static void Unlisten(GameObject? button, Action<GameObject?>? listener)
    {
        if (listener is null || button is null || button.IsDestroyed) return;
        button.GetComponent<DialogButton>()?.TouchDown_Click_Event.RemoveListener(listener);
    }

    private static void EnableCollider(GameObject? button)
    {
        var collider = button?.GetComponent<BoxCollider>();
        if (collider is not null) collider.Enabled = true;
    }
}
