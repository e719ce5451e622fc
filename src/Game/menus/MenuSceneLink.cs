using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;

namespace CargoTown.Game.Menus;

/// <summary>
/// Operations for a scene's own controls to call through scene events: play the click, set the
/// time scale, and load a scene by name.
/// </summary>
public sealed class MenuSceneLink : Component
{
    public AudioClip? clickSound;
    public AudioSource? source;

    public void PlayClick() => source?.PlayOneShot(clickSound);

    public void SetTimeScale(float scale) => Time.TimeScale = scale;

    public void LoadScene(string scene) => SceneManager.LoadScene(scene);
}
