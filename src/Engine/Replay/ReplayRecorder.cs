using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Replay;

/// <summary>
/// Writes a replay of the run as it goes: put in as the runtime's frame feed and as the input's
/// device source, over the sources from outside the game (the window's devices, an input script).
/// Every frame it keeps what changed of the frame time, the window's focus, the screen size and
/// that input. Background services (the ad stand-in) keep time by the engine's clock, so their
/// results arrive at frames the frame times fix; nothing else from outside reaches the simulation.
/// </summary>
public sealed class ReplayRecorder : IFrameFeed, IInputSource, IDisposable
{
    private readonly IInputSource[] _outside;
    private readonly InputRecord _input = new();
    private BinaryWriter? _writer;
    private Stream? _file;
    private bool _open;
    private ReplayFile.FrameFlags _flags;
    private float _dt = float.NaN;
    private bool _focus = true;
    private int _width, _height;
    private int _frames;
    // A crash on another thread may finish the file while the main thread is mid-frame.
    private readonly object _gate = new();

    public ReplayRecorder(string path, ReplayHeader header, params IInputSource[] outside)
    {
        _outside = outside;
        (_writer, _file) = ReplayFile.Create(path, header);
        _width = header.ScreenWidth;
        _height = header.ScreenHeight;
    }

    /// <summary>
    /// Records into <paramref name="stream"/> (left open), from input another part has already
    /// put into the frame it is handed: no outside sources of its own.
    /// </summary>
    public ReplayRecorder(Stream stream, ReplayHeader header)
    {
        _outside = [];
        _writer = ReplayFile.Create(stream, header, leaveOpen: true);
        _width = header.ScreenWidth;
        _height = header.ScreenHeight;
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frames;

    public float BeginFrame(GameRuntime runtime, float hostDelta)
    {
        lock (_gate) WritePending();
        _open = true;
        _flags = ReplayFile.FrameFlags.None;
        // Bit for bit: a frame time is kept whenever it is not the very same float.
        if (BitConverter.SingleToInt32Bits(hostDelta) != BitConverter.SingleToInt32Bits(_dt)) { _dt = hostDelta; _flags |= ReplayFile.FrameFlags.FrameTime; }
        if (runtime.Input.IsFocused != _focus) { _focus = runtime.Input.IsFocused; _flags |= ReplayFile.FrameFlags.Focus; }
        if (runtime.Screen.Width != _width || runtime.Screen.Height != _height)
        {
            _width = runtime.Screen.Width;
            _height = runtime.Screen.Height;
            _flags |= ReplayFile.FrameFlags.ScreenSize;
        }
        return hostDelta;
    }

    public void Poll(InputFrame frame)
    {
        // The device source is polled first, into a cleared frame: after the outside sources it
        // holds exactly what came from outside this frame.
        for (var i = 0; i < _outside.Length; i++) _outside[i].Poll(frame);
        lock (_gate)
        {
            _flags |= ReplayFile.FrameFlags.Polled;
            if (_input.Take(frame)) _flags |= ReplayFile.FrameFlags.InputChanged;
        }
    }

    private void WritePending()
    {
        if (!_open || _writer is null) return;
        _open = false;
        var w = _writer;
        w.Write((byte)_flags);
        if ((_flags & ReplayFile.FrameFlags.FrameTime) != 0) w.Write(_dt);
        if ((_flags & ReplayFile.FrameFlags.Focus) != 0) w.Write(_focus);
        if ((_flags & ReplayFile.FrameFlags.ScreenSize) != 0) { w.Write(_width); w.Write(_height); }
        if ((_flags & ReplayFile.FrameFlags.InputChanged) != 0) _input.Write(w);
        _frames++;
    }

    /// <summary>Writes the last frame and the end of the file. A run that died before this leaves a file a replay calls cut short.</summary>
    /// <remarks>
    /// Safe from any thread and more than once: the launcher finishes the file when the game
    /// stops on an error, a signal or a lost display, so a replay of such a run plays up to the
    /// frame it stopped in.
    /// </remarks>
    public void Finish()
    {
        lock (_gate)
        {
            if (_writer is null) return;
            WritePending();
            _writer.Write(ReplayFile.EndMarker);
            _writer.Write(_frames);
            Close();
        }
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private void Close()
    {
        _writer?.Dispose();
        _file?.Dispose();
        _writer = null;
        _file = null;
    }
}
