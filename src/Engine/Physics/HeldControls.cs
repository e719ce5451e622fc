namespace CargoTown.Engine.Physics;

/// <summary>A driver that keeps answering the same controls: a vehicle held on its hand brake, a test's steady throttle.</summary>
public sealed class HeldControls : IVehicleDriver
{
    public HeldControls(VehicleControls controls) { Controls = controls; }

    /// <summary>Held on the hand brake.</summary>
    public static HeldControls Parked() => new(VehicleControls.Parked);

    /// <summary>What it answers; change it at any time, it counts from the next frame's controls stage.</summary>
    public VehicleControls Controls { get; set; }

    public VehicleControls Drive(WheeledVehicle vehicle) => Controls;
}
