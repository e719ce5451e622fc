using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Away from the desktop host nothing else writes the drive model's inputs, so on a phone its
/// brake lights would never show and its front wheel meshes never turn. This hands it what the
/// platform vehicle does with the on-screen controls: the steering angle in force, the throttle,
/// and the brake (held back while rolling forward, or throttle while backing up). The wheels
/// themselves stay the platform vehicle's to drive. On platform 0 the drive model reads the
/// keyboard itself and this does nothing.
/// </summary>
public sealed class TouchDriveLink : Component
{
    /// <summary>The drive model to feed; unset: the one on this object.</summary>
    public DriveScript? drive;
    /// <summary>The vehicle whose controls it reads; unset: the one on this object.</summary>
    public WheeledVehicle? vehicle;

    private bool _keyboardDrives;

    protected override void Start()
    {
        drive ??= GetComponent<DriveScript>();
        vehicle ??= GetComponent<WheeledVehicle>();
        _keyboardDrives = Runtime.Device.Platform == 0;
        // The tail lights come lit from the prefab (so that they are built at load): put them out
        // until the first brake, as the keyboard path does on its first frame.
        if (!_keyboardDrives && drive is not null && drive.brake <= 0f) drive.releaseBreak();
    }

    protected override void Update()
    {
        if (_keyboardDrives || drive is null || vehicle is null) return;
        var c = vehicle.Controls;
        drive.steer = vehicle.SteerAngle;
        drive.accelerator = vehicle.IsReversing ? -c.Back : c.Throttle;
        var braking = c.Handbrake || (vehicle.IsReversing ? c.Throttle > 0.1f : c.Back > 0.1f && vehicle.ForwardSpeed > 0.5f);
        if (braking && drive.brake <= 0f) drive.applyBreak();
        else if (!braking && drive.brake > 0f) drive.releaseBreak();
    }
}
