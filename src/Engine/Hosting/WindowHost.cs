using CargoTown.Engine.Core;

namespace CargoTown.Engine.Hosting;

/// <summary>Stands in until the Raylib window host is written.</summary>
public sealed class WindowHost : IHost
{
    public WindowHost(HostOptions o) { }

    public int Run(GameRuntime r) => throw new NotSupportedException("The window host is not written yet; run with --headless.");
}
