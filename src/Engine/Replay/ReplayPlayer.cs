using System.Text;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Replay;

/// <summary>
/// Plays a replay back: put in as the runtime's frame feed and as the input's only device source.
/// Each frame gets the recorded frame time, focus, screen size and input, whatever the host or
/// the devices say, and the run quits after the last recorded frame, as the recorded one did.
/// </summary>
public sealed class ReplayPlayer : IFrameFeed, IInputSource
{
    private readonly BinaryReader _reader;
    private readonly InputRecord _input = new();
    private readonly int _frameCount;
    private int _played;
    private float _dt;
    private bool _polled;
    private int _width, _height;

    public ReplayPlayer(ReplayHeader header, byte[] frames, int frameCount)
    {
        _reader = new BinaryReader(new MemoryStream(frames, writable: false), Encoding.UTF8);
        _frameCount = frameCount;
        _dt = 1f / Math.Max(1, header.Fps);
        _width = header.ScreenWidth;
        _height = header.ScreenHeight;
    }

    /// <summary>Frames the replay holds.</summary>
    public int FrameCount => _frameCount;

    /// <summary>Frames played so far.</summary>
    public int Played => _played;

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => _played >= _frameCount;

    /// <summary>
    /// A whole run's replay ends the program after its last frame and gives the screen the
    /// recorded size (true, the default); one played inside the game does neither, and leaves
    /// the window's size alone.
    /// </summary>
    public bool OwnsRun { get; init; } = true;

    public float BeginFrame(GameRuntime runtime, float hostDelta)
    {
        if (_played >= _frameCount)
        {
            if (OwnsRun) runtime.Quit();
            _polled = false;
            return _dt;
        }
        var flags = (ReplayFile.FrameFlags)_reader.ReadByte();
        ReplayFile.ReadFrame(_reader, flags, _input, out var dt, out var focus, out var width, out var height);
        if ((flags & ReplayFile.FrameFlags.FrameTime) != 0) _dt = dt;
        if ((flags & ReplayFile.FrameFlags.Focus) != 0) runtime.NotifyFocus(focus);
        if ((flags & ReplayFile.FrameFlags.ScreenSize) != 0) (_width, _height) = (width, height);
        // Every frame: a window replaying at another size would otherwise move what is hit where.
        if (OwnsRun && (runtime.Screen.Width != _width || runtime.Screen.Height != _height)) runtime.Screen.Resize(_width, _height);
        _polled = (flags & ReplayFile.FrameFlags.Polled) != 0;
        _played++;
        if (_played == _frameCount && OwnsRun) runtime.Quit();
        return _dt;
    }

    public void Poll(InputFrame frame)
    {
        if (_polled) _input.Give(frame);
    }
}
