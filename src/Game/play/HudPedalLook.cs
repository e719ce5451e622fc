using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Play;

/// <summary>
/// Shows the HUD's accelerator and brake pressed while the driven vehicle is given them, whether a
/// key, the pad or a finger on the pedal gives them, so the pedals answer every device. With the
/// gear in R the accelerator pedal backs up, and it is still the accelerator that looks pressed.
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
        if (hud?.DrivenVehicle is not { } vehicle) return;
        var controls = vehicle.Controls;
        var touch = vehicle.touchControls is { IsShown: true } t ? t : null;
        var gasHeld = touch is not null && touch.Throttle > 0f;
        var brakeHeld = touch is not null && touch.Brake > 0f;
        var inReverse = touch is not null && touch.reverse;
        // In R the pedal's backing up (and its stop) are not the keys' back and hand brake.
        var race = gasHeld || (controls.Throttle > 0.1f && !inReverse);
        var brake = brakeHeld || (!inReverse && (controls.Back > 0.1f || controls.Handbrake))
            || (inReverse && !gasHeld && controls.Back > 0.1f) || (inReverse && !brakeHeld && controls.Handbrake);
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
