namespace CargoTown.Engine.Ads;

/// <summary>Settings that apply to every request: the devices that get test ads.</summary>
public sealed class RequestConfiguration
{
    public List<string> TestDeviceIds { get; } = new();
}
