using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Hands the screen from the on-foot joystick to the car controls the first time its object
/// touches anything: under "General" the "CarController" set comes on and the "JoystickContoller"
/// set goes off, and the "Thief" on foot goes away. Later touches repeat the same and change nothing.
/// </summary>
// The scene files know it by this name.
#pragma warning disable CS8981
public sealed class shiftcontrol : Component
{
    private GameObject? _hudcamera;
    private GameObject? _thief;

    protected override void Start()
    {
        _hudcamera = Find("General");
        _thief = Find("Thief");
        if (_hudcamera is null) Log.Once(LogLevel.Debug, "shiftcontrol:general", "shiftcontrol: no object named 'General' in the scene.");
    }

    protected override void OnCollisionEnter(Collision collision) => switchControl();

    private void switchControl()
    {
        if (_hudcamera is not null)
        {
            _hudcamera.Transform.Find("CarController")?.GameObject.SetActive(true);
            _hudcamera.Transform.Find("JoystickContoller")?.GameObject.SetActive(false);
        }
        _thief?.SetActive(false);
    }
}
#pragma warning restore CS8981
