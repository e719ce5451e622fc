using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Play;

/// <summary>
/// The HUD's driving controls, on their group at the bottom: the pedals, the steering wheel and
/// the horn, gear and nitro buttons. A phone always shows them; a desktop, where the keys and the
/// pad drive, only with the setting on (read whenever the group comes back, so a change on the
/// settings screen over the pause panel counts at the resume).
///
/// They are the only pedals on screen: every frame it places the HUD's pedals, the wheel and the
/// gear into the on-screen controls of each vehicle, which hit-test them in the controls stage
/// and draw none of their own; the slider of those controls steers instead of the wheel when the
/// setting says so. It also shows the nitro's boost and cool-down on its button.
/// </summary>
public sealed class HudDrivingControls : Component
{
    public HudCameraScript? hud;
    public GameObject? race;
    public GameObject? brake;
    /// <summary>Shown and hidden with the pedals: the horn, the gear and the nitro.</summary>
    public GameObject[] buttons = Array.Empty<GameObject>();
    /// <summary>The on-screen steering wheel (on the wheel setting).</summary>
    public Rotation? wheel;
    /// <summary>The nitro button's face and the dark sweep over it while it cools down.</summary>
    public SpriteRenderer? nitroFace;
    public SpriteRenderer? nitroShade;

    private bool _shown;
    private bool _wheelOn;
    private WheeledVehicle? _nitroOwner;
    private NitroBoost? _nitro;
    private Sprite? _nitroBoosting, _nitroIdle;
    private readonly Sprite?[] _sweep = new Sprite?[HudDrivingArt.CooldownSteps + 1];
    private int _sweepShown = -1;
    private bool _boostShown;
    private BoxCollider? _raceBox, _brakeBox;

    /// <summary>True while the driving controls are on screen.</summary>
    public bool IsShown => _shown;

    /// <summary>True while the wheel (not the slider) steers.</summary>
    public bool WheelSteers => _wheelOn;

    protected override void Awake()
    {
        _raceBox = race?.GetComponent<BoxCollider>();
        _brakeBox = brake?.GetComponent<BoxCollider>();
        var r = Runtime.Resources;
        _nitroBoosting = r.Load<Sprite>(HudCameraScript.NitroPressed);
        _nitroIdle = r.Load<Sprite>(HudCameraScript.NitroReleased);
        for (var k = 1; k < _sweep.Length; k++) _sweep[k] = r.Load<Sprite>(HudDrivingArt.CooldownPath(k));
    }

    protected override void OnEnable()
    {
        var s = Runtime.Settings;
        _shown = !Runtime.Device.IsDesktop || GameSettings.TouchControlsOnDesktop(s);
        _wheelOn = _shown && wheel is not null && !GameSettings.SteerWithSlider(s);
        race?.SetActive(_shown);
        brake?.SetActive(_shown);
        for (var i = 0; i < buttons.Length; i++) buttons[i]?.SetActive(_shown);
        wheel?.GameObject.SetActive(_wheelOn);
        _sweepShown = -1;
    }

    protected override void OnDisable()
    {
        // Paused, on foot or at the end: no finger drives until the controls are back.
        var vehicles = Runtime.Driving.Vehicles;
        for (var i = 0; i < vehicles.Count; i++)
        {
            if (vehicles[i].touchControls is { } touch) touch.hidden = true;
        }
    }

    protected override void Update()
    {
        var cam = hud?.HudCamera;
        Rect gas = default, stop = default;
        var placed = _shown && cam is not null && ScreenRect(cam, _raceBox, out gas) && ScreenRect(cam, _brakeBox, out stop);
        var reverse = hud is not null && hud.direction < 0f;
        var vehicles = Runtime.Driving.Vehicles;
        for (var i = 0; i < vehicles.Count; i++)
        {
            if (vehicles[i].touchControls is not { } touch) continue;
            touch.hidden = !_shown;
            touch.showOnDesktop = _shown;
            if (placed) touch.PlacePedals(gas, stop);
            touch.steering = _wheelOn ? wheel : null;
            touch.reverse = reverse;
        }
        ShowNitro();
    }

    private void ShowNitro()
    {
        var vehicle = hud?.DrivenVehicle;
        if (vehicle != _nitroOwner)
        {
            _nitroOwner = vehicle;
            _nitro = vehicle?.GetComponent<NitroBoost>();
        }
        var boosting = _nitro is { Boosting: true };
        if (nitroFace is not null && boosting != _boostShown)
        {
            _boostShown = boosting;
            nitroFace.sprite = boosting ? _nitroBoosting : _nitroIdle;
        }
        var step = _nitro is null ? 0 : (int)MathF.Ceiling(_nitro.CoolDownLeft * HudDrivingArt.CooldownSteps);
        step = Math.Clamp(step, 0, HudDrivingArt.CooldownSteps);
        if (nitroShade is null || step == _sweepShown) return;
        _sweepShown = step;
        nitroShade.Enabled = step > 0;
        nitroShade.sprite = _sweep[step];
    }

    /// <summary>
    /// Where one of the HUD's buttons (its collider box, as the HUD camera shows it) lands on the
    /// screen, GUI pixels from the top-left; false while it is not on screen.
    /// </summary>
    public bool ButtonRect(GameObject? button, out Rect rect)
    {
        rect = default;
        var cam = hud?.HudCamera;
        return cam is not null && button is not null && ScreenRect(cam, button.GetComponent<BoxCollider>(), out rect);
    }

    /// <summary>Where a button's collider box lands on the screen, GUI pixels from the top-left.</summary>
    private bool ScreenRect(Camera cam, BoxCollider? box, out Rect rect)
    {
        rect = default;
        if (box is null || !box.GameObject.ActiveInHierarchy) return false;
        var t = box.Transform;
        var half = box.size * 0.5f;
        var a = cam.WorldToScreenPoint(t.TransformPoint(box.center - half));
        var b = cam.WorldToScreenPoint(t.TransformPoint(box.center + half));
        var height = Runtime.Gui.ScreenHeight;
        rect = Rect.MinMax(MathF.Min(a.X, b.X), height - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), height - MathF.Min(a.Y, b.Y));
        return rect.Width > 0f && rect.Height > 0f;
    }
}
