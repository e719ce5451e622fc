using System.Numerics;
using CargoTown.Engine.Input;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Replay;

/// <summary>
/// Records a part of a run and plays one back inside the running game. It sits between the
/// outside input (the window's devices and an input script, which the input layer hands it)
/// and the game: while it records, each frame's outside input, frame time, focus and screen
/// size go into a replay in memory; while it plays, the game gets the replay's frames instead,
/// and what comes from outside is kept apart in <see cref="Outside"/>, for the few controls of
/// the replay itself (its speed, the way back) and for nothing else.
/// </summary>
public sealed class ReplayDeck : IInputGate
{
    private readonly GameRuntime _runtime;
    private MemoryStream? _tape;
    private ReplayRecorder? _recorder;
    private ReplayPlayer? _player;
    private readonly InputFrame _outside = new();
    private readonly InputFrame _outsideBefore = new();
    private float _speed = 1f;

    internal ReplayDeck(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>True while a part of the run is being recorded.</summary>
    public bool Recording => _recorder is not null;

    /// <summary>True while a replay plays inside the game.</summary>
    public bool Playing => _player is not null;

    /// <summary>True once the replay that is playing has played its last frame.</summary>
    public bool PlaybackFinished => _player is { Finished: true };

    /// <summary>The head of the replay that is playing; null when none is.</summary>
    public ReplayHeader? PlayingHeader { get; private set; }

    /// <summary>Frames played of the replay that is playing.</summary>
    public int PlayedFrames => _player?.Played ?? 0;

    /// <summary>
    /// How fast a replay plays in the window: frames of the simulation per drawn frame (2 and 4
    /// draw only every second or fourth; ½ shows each frame twice as long). The frames themselves
    /// are the recorded ones whatever the speed, so the run is the same run.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value is 0.5f or 1f or 2f or 4f ? value : 1f;
    }

    /// <summary>The outside input of this frame while a replay plays (cleared when none plays).</summary>
    public InputFrame Outside => _outside;

    /// <summary>True when <paramref name="key"/> went down from outside this frame, during a replay.</summary>
    public bool OutsideKeyDown(KeyCode key) => _outside.IsKeyPressed(key) && !_outsideBefore.IsKeyPressed(key);

    /// <summary>True when the pad's <paramref name="button"/> went down from outside this frame, during a replay.</summary>
    public bool OutsidePadDown(GamepadButton button) => _outside.PadButtons[(int)button] && !_outsideBefore.PadButtons[(int)button];

    /// <summary>The outside pointer (mouse, or the first finger), pixels from the bottom-left.</summary>
    public Vector2 OutsidePointer => _outside.RawTouchCount > 0 ? _outside.RawTouches[0].Position : _outside.MousePosition;

    /// <summary>True when the outside mouse button or finger was let go this frame, during a replay.</summary>
    public bool OutsideReleased
    {
        get
        {
            if (!_outside.Buttons[0] && _outsideBefore.Buttons[0]) return true;
            for (var i = 0; i < _outside.RawTouchCount; i++)
            {
                if (_outside.RawTouches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Starts recording from the next frame under <paramref name="header"/>; a recording under
    /// way is dropped. Does nothing while a replay plays (a replayed run is not recorded again).
    /// </summary>
    public void StartRecording(ReplayHeader header)
    {
        if (Playing) return;
        DropRecording();
        _tape = new MemoryStream();
        _recorder = new ReplayRecorder(_tape, header);
    }

    /// <summary>Ends the recording and gives the whole replay file; null when nothing was recording.</summary>
    public byte[]? FinishRecording()
    {
        if (_recorder is null || _tape is null) return null;
        _recorder.Finish();
        var bytes = _tape.ToArray();
        DropRecording();
        return bytes;
    }

    /// <summary>Drops a recording under way.</summary>
    public void DropRecording()
    {
        _recorder?.Dispose();
        _tape?.Dispose();
        _recorder = null;
        _tape = null;
    }

    /// <summary>
    /// Plays a replay from the next frame: the caller has put the game where it starts
    /// (<see cref="ReplayHeader.Start"/>, its scene). A recording under way is dropped.
    /// </summary>
    public void StartPlayback(ReplayHeader header, byte[] frames, int frameCount)
    {
        DropRecording();
        _player = new ReplayPlayer(header, frames, frameCount) { OwnsRun = false };
        PlayingHeader = header;
        _outside.Clear();
        _outsideBefore.Clear();
    }

    /// <summary>Stops the replay; the game takes the outside input again from the next frame.</summary>
    public void StopPlayback()
    {
        if (_player is not null) _runtime.Input.IgnoreHeld();
        _player = null;
        PlayingHeader = null;
        _speed = 1f;
        _outside.Clear();
        _outsideBefore.Clear();
    }

    internal float BeginFrame(float hostDelta)
    {
        if (_player is { } player)
        {
            // After the last frame the replay holds its last frame time; the game ends the replay.
            return player.BeginFrame(_runtime, hostDelta);
        }
        return _recorder is { } recorder ? recorder.BeginFrame(_runtime, hostDelta) : hostDelta;
    }

    /// <summary>
    /// The input layer's device step: <paramref name="device"/> is the outside input. Recorded as
    /// it goes into <paramref name="frame"/>, or, during a replay, set aside and replaced.
    /// </summary>
    void IInputGate.Poll(IInputSource? device, InputFrame frame, bool focused)
    {
        if (_player is { } player)
        {
            CopyInto(_outside, _outsideBefore);
            _outside.Clear();
            device?.Poll(_outside);
            if (focused) player.Poll(frame);
            return;
        }
        if (!focused) return;
        device?.Poll(frame);
        _recorder?.Poll(frame);
    }

    private static void CopyInto(InputFrame from, InputFrame to)
    {
        Array.Copy(from.Keys, to.Keys, to.Keys.Length);
        Array.Copy(from.Buttons, to.Buttons, to.Buttons.Length);
        Array.Copy(from.PadButtons, to.PadButtons, to.PadButtons.Length);
    }
}
