using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Physics;

/// <summary>
/// The driver seam: a frame stage after the input snapshot and before the physics steps that gives
/// every enabled <see cref="WheeledVehicle"/> its one controls value for the frame — from the
/// vehicle's <see cref="WheeledVehicle.Driver"/> when one is set, else from the player's devices
/// (<see cref="PlayerControls"/>) when the vehicle takes them, else nothing. The vehicles write
/// their wheels from that value alone, so what a key, a finger or an autopilot asks acts in the
/// physics steps of the same frame.
/// </summary>
public sealed class VehicleControlStage : IFrameStage
{
    private readonly List<WheeledVehicle> _vehicles = new();

    /// <summary>The vehicles it drives, in the order they were enabled.</summary>
    public IReadOnlyList<WheeledVehicle> Vehicles => _vehicles;

    internal void Add(WheeledVehicle vehicle)
    {
        if (!_vehicles.Contains(vehicle)) _vehicles.Add(vehicle);
    }

    internal void Remove(WheeledVehicle vehicle) => _vehicles.Remove(vehicle);

    void IFrameStage.BeforeFrameStep(GameRuntime runtime) => Collect(runtime);

    /// <summary>Hands every vehicle this frame's controls (the stage's whole work; a bench that steps physics by hand calls it).</summary>
    public void Collect(GameRuntime runtime)
    {
        var input = runtime.Input;
        for (var i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            var controls = v.Driver is { } driver ? driver.Drive(v)
                : v.useInputAxes ? PlayerControls.Read(input, v.touchControls)
                : VehicleControls.None;
            v.TakeControls(controls);
        }
    }
}
