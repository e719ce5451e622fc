using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// Watches the application losing focus or going to the background, and while it is away draws
/// "Game paused" on the screen. It does not pause the level (only the HUD's pause does), and the
/// last notice wins. On its start it also marks the application's first start in the store.
/// </summary>
public sealed class AppPaused : Component
{
    public const string Label = "Game paused";

    // Where the words go: screen pixels from the top-left.
    private static readonly Rect LabelRect = new(100f, 100f, 50f, 30f);

    private readonly GuiStyle _style = GuiStyle.Hud(24f, TextAnchor.UpperLeft);
    private bool _isPaused;

    /// <summary>True while the application is paused or unfocused.</summary>
    public bool IsPaused => _isPaused;

    protected override void Start()
    {
        var store = Runtime.Store;
        if (store.GetInt(StoreKeys.FirstTime) != 1) store.SetInt(StoreKeys.FirstTime, 1);
    }

    protected override void OnApplicationFocus(bool focused) => _isPaused = !focused;

    protected override void OnApplicationPause(bool paused) => _isPaused = paused;

    protected override void OnGUI()
    {
        if (_isPaused) Runtime.Gui.Label(LabelRect, Label, _style);
    }
}
