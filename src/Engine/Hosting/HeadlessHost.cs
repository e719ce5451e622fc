using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Hosting;

/// <summary>
/// Runs frames with no window and no sound, each exactly 1/fps seconds long, as fast as the
/// machine goes. Time advances per frame, never by the wall clock, so a run with the same seed and
/// input is the same run every time. Stops after <see cref="HostOptions.Frames"/> frames (when set)
/// or when the game quits, then shuts the runtime down.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private readonly HostOptions _options;

    public HeadlessHost(HostOptions options)
    {
        if (options.Fps <= 0) throw new ArgumentOutOfRangeException(nameof(options), options.Fps, "The frame rate must be at least 1.");
        if (options.Frames < 0) throw new ArgumentOutOfRangeException(nameof(options), options.Frames, "The frame count cannot be negative.");
        _options = options;
    }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    public int Run(GameRuntime runtime)
    {
        var dt = 1f / _options.Fps;
        var limit = _options.Frames;
        FramesRun = 0;
        while (!runtime.QuitRequested && (limit <= 0 || FramesRun < limit))
        {
            runtime.RunFrame(dt);
            FramesRun++;
        }
        runtime.Shutdown();
        return 0;
    }
}
