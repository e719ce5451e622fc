using CargoTown.Engine.Core;

namespace CargoTown.Engine.Device;

/// <summary>
/// What the device offers beyond the screen: the platform identifier, vibration, opening an
/// address with the system's opener, and quitting.
/// </summary>
public sealed class DeviceServices
{
    private readonly GameRuntime _runtime;

    public DeviceServices(GameRuntime runtime, int platform)
    {
        _runtime = runtime;
        Platform = platform;
    }

    /// <summary>0 and 7 are desktop hosts (keyboard and mouse stand in for touch); 11 is a phone, 8 another.</summary>
    public int Platform { get; }

    public bool IsDesktop => Platform is 0 or 7;

    public void Quit() => _runtime.Quit();
}
