using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Hosting;

/// <summary>Runs a runtime's frames until the game quits or the frame limit is reached.</summary>
public interface IHost
{
    /// <summary>Runs the loop; returns the process exit code.</summary>
    int Run(GameRuntime runtime);
}
