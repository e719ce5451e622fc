namespace CargoTown.Engine.Physics;

/// <summary>
/// An on-screen steering control that the game draws itself (a wheel turned by a finger). A
/// vehicle's <see cref="VehicleTouchControls"/> asks it in the controls stage instead of hit-testing
/// its own steering pad, so the wheel acts in the same frame as the pedals.
/// </summary>
public interface ITouchSteering
{
    /// <summary>
    /// This frame's steering, −1 (left) … 1 (right); false, with 0, while the control is not on
    /// screen. Asked at most once a frame per vehicle; a second ask in a frame gives the same answer.
    /// </summary>
    bool TrySteer(out float steer);
}
