using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Ads;

/// <summary>
/// The consent step. In the start scene (build index 0) it asks once — until the player answers
/// — stores the answer, initialises the ad facade with it and moves on to build index 1 after
/// 15 s, the app-open ad, and 3 s more. From the second launch on it asks nothing and only
/// initialises and moves on. In any later scene it hides the start scene's background and offers
/// the privacy button; answering there stores the new answer and re-initialises, and the game
/// stays where it is.
/// </summary>
public sealed class UserConsentManager : Component
{
    /// <summary>Seconds of game time before the app-open ad.</summary>
    public const float FirstWait = 15f;

    /// <summary>Seconds of game time after the app-open ad before the next scene.</summary>
    public const float SecondWait = 3f;

    /// <summary>The consent question with its yes and no buttons.</summary>
    public GameObject? TermsPanel;

    /// <summary>A button offered in later scenes.</summary>
    public GameObject? PrivacyButton;

    /// <summary>Background of the first scene.</summary>
    public GameObject? Background;

    /// <summary>The current answer.</summary>
    public bool userConsent;

    protected override void Start()
    {
        if (SceneManager.ActiveScene.BuildIndex != SceneNames.StartBuildIndex)
        {
            Background?.SetActive(false);
            PrivacyButton?.SetActive(true);
            return;
        }
        var store = Runtime.Store;
        if (store.GetInt(StoreKeys.TermsShown, 0) != 0)
        {
            userConsent = store.GetInt(StoreKeys.UserConsent) != 0;
            AdsManagerWrapper.Instance?.initialize(userConsent);
            LoadNextScene();
        }
        else
        {
            // The player's very first launch: the service holds its cards back for a while.
            var facade = AdsManagerWrapper.Instance;
            if (facade is not null) facade.Service.FirstLaunch = true;
            TermsPanel?.SetActive(true);
        }
    }

    public void OnClickYes() => Answer(true);

    public void OnClickNo() => Answer(false);

    /// <summary>The delayed move on: 15 s, the app-open ad, 3 s, then the next scene of the build.</summary>
    public void LoadNextScene() => Invoke(nameof(ShowAppOpenThenWait), FirstWait);

    /// <summary>
    /// Keeps the player's answer and hands it to the ad service, wherever it was given (the
    /// consent panel, the settings screen's privacy row).
    /// </summary>
    public static void Record(GameRuntime runtime, bool yes)
    {
        var store = runtime.Store;
        store.SetInt(StoreKeys.UserConsent, yes ? 1 : 0);
        store.SetInt(StoreKeys.TermsShown, 1);
        store.Save();
        if (AdsManagerWrapper.Instance is { } ads && ads.Runtime == runtime) ads.initialize(yes);
    }

    /// <summary>The answer in the store: true only after the player said yes.</summary>
    public static bool Consented(GameRuntime runtime) => runtime.Store.GetInt(StoreKeys.UserConsent) != 0;

    private void Answer(bool yes)
    {
        userConsent = yes;
        Record(Runtime, yes);
        TermsPanel?.SetActive(false);
        if (SceneManager.ActiveScene.BuildIndex == SceneNames.StartBuildIndex) LoadNextScene();
    }

    private void ShowAppOpenThenWait()
    {
        // Without a facade the ad is skipped and the scene still moves on.
        AdsManagerWrapper.Instance?.ShowAppOpen();
        Invoke(nameof(MoveOn), SecondWait);
    }

    private void MoveOn() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex + 1);
}
