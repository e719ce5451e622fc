using CargoTown.Engine.Core;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Levels;

/// <summary>
/// An ending that comes from the world rather than the clock: the HUD of the scene ends the run,
/// so the result screen gets the time it lasted. A scene without the HUD (a test's own) still
/// ends as a crash, with no time to tell.
/// </summary>
public static class LevelEnding
{
    public const string HudCameraName = "Hud Camera";

    /// <summary>Ends the level as a crash with no earnings and loads the result screen.</summary>
    public static void Crash(Component from, string cause)
    {
        // Once, at the ending: the HUD is not looked for on any frame of play.
        var hud = from.Find(HudCameraName)?.GetComponent<HudCameraScript>();
        if (hud is not null)
        {
            hud.EndInCrash(cause);
            return;
        }
        LevelOutcome.Write(from.Runtime.Store, LevelOutcome.Crash, 0, 0f);
        from.SceneManager.LoadScene(SceneNames.GameOver);
    }
}
