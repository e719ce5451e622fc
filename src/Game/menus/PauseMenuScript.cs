using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Play;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// The in-level pause menu, on the pause panel. The HUD controller's pause button shows the
/// panel; while it is shown, a press (not a release) on one of its three buttons goes to the main
/// menu, restarts the level from its beginning, or resumes. Leaving writes nothing to the store:
/// an abandoned level records no outcome. The menu plays no sound of its own.
/// </summary>
public sealed class PauseMenuScript : Component
{
    public const string BackgroundName = "Background";
    public const string BackgroundSprite = "2D/Game Pause/pauseBg";

    /// <summary>The HUD camera: presses are cast through it, and the HUD controller is on its object.</summary>
    public Camera? HudCamera;
    private HudCameraScript? _hudScript;
    public GameObject? mainMenuButton;
    public GameObject? restartButton;
    public GameObject? resumeButton;
    private RaycastHit _hit;
    private Ray _myRay;

    protected override void Start()
    {
        _hudScript = HudCamera?.GameObject.GetComponent("HudCameraScript") as HudCameraScript;
        var background = Transform.Find(BackgroundName)?.GameObject.GetComponent<SpriteRenderer>();
        if (background is not null) background.sprite = Runtime.Resources.Load<Sprite>(BackgroundSprite);
    }

    protected override void Update()
    {
        if (HudCamera is null) return;
        var pointer = Runtime.Input.PointerPosition;
        var down = Runtime.Input.PointerDown;
        _myRay = HudCamera.ScreenPointToRay(pointer);
        // Only the interface layer: a press that misses the panel must not reach the city behind it.
        if (Runtime.Physics.Raycast(_myRay, out _hit, float.PositiveInfinity, PhysicsLayers.Mask(HudCameraScript.InterfaceLayer)) && down)
        {
            buttonFunctions(_hit);
        }
    }

    private void buttonFunctions(RaycastHit mhit)
    {
        var on = mhit.GameObject;
        if (on == mainMenuButton)
        {
            SceneManager.LoadScene(SceneNames.MainMenu);
        }
        else if (on == restartButton)
        {
            // A load rebuilds everything, so the level starts again with a full clock and lives.
            SceneManager.LoadScene(SceneNames.GameSceneForLevel(Runtime.Store.GetInt(StoreKeys.Level)));
        }
        else if (on == resumeButton)
        {
            if (_hudScript is null)
            {
                Log.Once(LogLevel.Debug, "pause-hud:" + GameObject.Path, $"PauseMenuScript on '{GameObject.Path}' found no HUD controller to resume.");
                return;
            }
            _hudScript.resumeFunction();
        }
    }
}
