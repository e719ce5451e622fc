using CargoTown.Engine.Input;

namespace CargoTown.Engine.Physics;

/// <summary>
/// The player's controls of this frame, every device merged: the keys as they are (−1, 0 or 1,
/// no easing — the vehicle applies its own steering rates), the pad's stick and triggers, an input
/// script's held axes, the bound hand brake and reset, and the vehicle's on-screen controls (whose
/// gear in reverse turns the gas pedal into backing up).
/// Where two devices disagree the stronger push wins.
/// </summary>
public static class PlayerControls
{
    public static VehicleControls Read(InputState input, VehicleTouchControls? touch)
    {
        var steer = input.GetAxisRaw(InputState.Horizontal);
        var vertical = input.GetAxisRaw(InputState.Vertical);
        var throttle = MathF.Max(0f, vertical);
        var back = MathF.Max(0f, -vertical);
        var handbrake = input.GetAction(InputBindings.Handbrake);
        var reset = input.GetActionDown(InputBindings.ResetVehicle);
        if (touch is not null && touch.Sample())
        {
            if (MathF.Abs(touch.Steer) > MathF.Abs(steer)) steer = touch.Steer;
            if (touch.reverse)
            {
                // In R the gas pedal backs up, and the brake pedal only stops: as back it would
                // drive forward again once the truck stood.
                back = MathF.Max(back, touch.Throttle);
                handbrake |= touch.Brake > 0f;
            }
            else
            {
                throttle = MathF.Max(throttle, touch.Throttle);
                back = MathF.Max(back, touch.Brake);
            }
            reset |= touch.ResetPressed;
        }
        return new VehicleControls(steer, throttle, back, handbrake, reset);
    }
}
