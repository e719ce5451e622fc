using CargoTown.Engine.Core;

namespace CargoTown.Engine.Audio;

/// <summary>Plays clips through a backend.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Log _log;

    public AudioSystem(Log log) { _log = log; }

    public void Dispose() { }
}
