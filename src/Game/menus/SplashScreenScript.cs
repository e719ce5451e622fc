using CargoTown.Engine.Core;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// The splash screen of a build without the consent step: 1.5 s of the title art, whatever is
/// pressed, then the scene of build index 1.
/// </summary>
public sealed class SplashScreenScript : Component
{
    /// <summary>Seconds of game time the splash stays.</summary>
    public const float Delay = 1.5f;

    protected override void Start() => Invoke(nameof(replaceScene), Delay);

    public void replaceScene() => SceneManager.LoadScene(SceneNames.AfterStartBuildIndex);
}
