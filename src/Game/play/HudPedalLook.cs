using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Play;

/// <summary>
/// On a desktop, where the keyboard or a gamepad drives and no finger presses the HUD's pedals,
/// shows the accelerator and brake pressed while the truck is given throttle or brake, so the
/// pedals answer the keys. On a phone the HUD's own presses give the pedals their faces, and this
/// stays out of their way.
/// </summary>
public sealed class HudPedalLook : Component
{
    public HudCameraScript? hud;

    private SpriteRenderer? _race, _brake;
    private Sprite? _racePressed, _raceReleased, _brakePressed, _brakeReleased;
    private bool _raceShown, _brakeShown;

    protected override void Start()
    {
        _race = hud?.raceButton?.GetComponent<SpriteRenderer>();
        _brake = hud?.breakButton?.GetComponent<SpriteRenderer>();
        var r = Runtime.Resources;
        _racePressed = r.Load<Sprite>(HudCameraScript.RacePressed);
        _raceReleased = r.Load<Sprite>(HudCameraScript.RaceReleased);
        _brakePressed = r.Load<Sprite>(HudCameraScript.BreakPressed);
        _brakeReleased = r.Load<Sprite>(HudCameraScript.BreakReleased);
    }

    protected override void Update()
    {
        if (Runtime.Input.TouchSupported || hud?.vControl is not { } vehicle) return;
        var controls = vehicle.Controls;
        var race = controls.Throttle > 0.1f;
        var brake = controls.Back > 0.1f || controls.Handbrake;
        if (race != _raceShown && _race is not null)
        {
            _raceShown = race;
            _race.sprite = race ? _racePressed : _raceReleased;
        }
        if (brake != _brakeShown && _brake is not null)
        {
            _brakeShown = brake;
            _brake.sprite = brake ? _brakePressed : _brakeReleased;
        }
    }
}
