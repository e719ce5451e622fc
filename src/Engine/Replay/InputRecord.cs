/*
 * Holds one full input state and moves it between the live frame and the replay stream. While
 * recording, ReplayRecorder passes each polled frame to Take, and Write runs only for frames where
 * Take saw a difference. While playing, ReplayFile.ReadFrame calls Read when a frame carries new
 * input, and ReplayPlayer calls Give on polled frames, so the last state read repeats until the
 * next one. Write and Read must keep the same order and widths.
 */
using System.Numerics;
using CargoTown.Engine.Input;

namespace CargoTown.Engine.Replay;

/// <summary>
/// One frame of what the devices (and an input script) reported, in a form that compares and
/// writes cheaply: the keys, buttons and pad buttons down, the pointer, the pad's axes, touches
/// and held axes. A replay stores it only on the frames it changed.
/// </summary>
internal sealed class InputRecord
{
    private readonly bool[] _keys = new bool[InputFrame.KeySlots];
    private readonly bool[] _buttons = new bool[InputFrame.MouseButtons];
    /// <summary>
    /// Stored as six floats with no count, so another length would put Read out of step with
    /// existing replays; _axes follows the same rule.
    /// </summary>
    private readonly float[] _padAxes = new float[6];
    private readonly bool[] _padButtons = new bool[14];
    private readonly Touch[] _touches = new Touch[InputFrame.MaxTouches];
    private readonly float[] _axes = new float[InputState.AxisCount];
    private readonly bool[] _axisHeld = new bool[InputState.AxisCount];
    /// <summary>
    /// Only the first _touchCount entries of _touches are current; later ones may be left from
    /// earlier frames.
    /// </summary>
    private int _touchCount;
    private Vector2 _mouse;
    private Vector2 _scroll;
    private bool _hasPad;

    /// <summary>Takes <paramref name="frame"/>'s state; true when it differs from what was held before.</summary>
    public bool Take(InputFrame frame)
    {
        var changed = !frame.Keys.AsSpan().SequenceEqual(_keys) || !frame.Buttons.AsSpan().SequenceEqual(_buttons)
            || !frame.PadAxes.AsSpan().SequenceEqual(_padAxes) || !frame.PadButtons.AsSpan().SequenceEqual(_padButtons)
            || !frame.AxisOverride.AsSpan().SequenceEqual(_axes) || !frame.AxisOverridden.AsSpan().SequenceEqual(_axisHeld)
            || frame.RawTouchCount != _touchCount || frame.MousePosition != _mouse || frame.ScrollDelta != _scroll
            || frame.HasGamepad != _hasPad;
        // Reached with work to do only when the counts matched, so both arrays are valid up to it.
        // It compares just the touch values that Write stores.
        for (var i = 0; !changed && i < frame.RawTouchCount; i++)
        {
            var a = frame.RawTouches[i];
            var b = _touches[i];
            changed = a.FingerId != b.FingerId || a.Position != b.Position || a.Phase != b.Phase;
        }
        if (!changed) return false;
        frame.Keys.CopyTo(_keys, 0);
        frame.Buttons.CopyTo(_buttons, 0);
        frame.PadAxes.CopyTo(_padAxes, 0);
        frame.PadButtons.CopyTo(_padButtons, 0);
        frame.AxisOverride.CopyTo(_axes, 0);
        frame.AxisOverridden.CopyTo(_axisHeld, 0);
        Array.Copy(frame.RawTouches, _touches, frame.RawTouchCount);
        _touchCount = frame.RawTouchCount;
        _mouse = frame.MousePosition;
        _scroll = frame.ScrollDelta;
        _hasPad = frame.HasGamepad;
        return true;
    }

    /// <summary>Puts the held state into <paramref name="frame"/> (which the input layer cleared for this frame).</summary>
    public void Give(InputFrame frame)
    {
        // Held keys must be given again on each polled frame: one recorded down at frame 10 and up
        // at 15 comes from the same state in between.
        _keys.CopyTo(frame.Keys, 0);
        _buttons.CopyTo(frame.Buttons, 0);
        _padAxes.CopyTo(frame.PadAxes, 0);
        _padButtons.CopyTo(frame.PadButtons, 0);
        _axes.CopyTo(frame.AxisOverride, 0);
        _axisHeld.CopyTo(frame.AxisOverridden, 0);
        Array.Copy(_touches, frame.RawTouches, _touchCount);
        frame.RawTouchCount = _touchCount;
        frame.MousePosition = _mouse;
        frame.ScrollDelta = _scroll;
        frame.HasGamepad = _hasPad;
    }

    public void Write(BinaryWriter w)
    {
        // Keys go out as a count and then their indexes: keys 3 and 7 down give 2, 3, 7, six bytes
        // in all. Indexes must fit a ushort.
        var down = 0;
        for (var i = 0; i < _keys.Length; i++) if (_keys[i]) down++;
        w.Write((ushort)down);
        for (var i = 0; i < _keys.Length; i++) if (_keys[i]) w.Write((ushort)i);
        w.Write(Bits(_buttons));
        w.Write(Bits(_padButtons));
        w.Write(Bits(_axisHeld));
        foreach (var a in _padAxes) w.Write(a);
        foreach (var a in _axes) w.Write(a);
        w.Write(_mouse.X); w.Write(_mouse.Y);
        w.Write(_scroll.X); w.Write(_scroll.Y);
        w.Write(_hasPad);
        w.Write((byte)_touchCount);
        for (var i = 0; i < _touchCount; i++)
        {
            var t = _touches[i];
            w.Write(t.FingerId);
            w.Write(t.Position.X); w.Write(t.Position.Y);
            w.Write((byte)t.Phase);
        }
    }

    /// <summary>
    /// Overwrites the state as it goes, so a throw leaves it half updated; ReplayFile.Parse walks
    /// the frames with its own record first and turns the failure into a ReplayException.
    /// </summary>
    public void Read(BinaryReader r)
    {
        // The stream lists only keys that are down, so released ones must be cleared here.
        Array.Clear(_keys);
        int down = r.ReadUInt16();
        for (var i = 0; i < down; i++)
        {
            int key = r.ReadUInt16();
            if (key >= _keys.Length) throw new InvalidDataException("key out of range");
            _keys[key] = true;
        }
        Unbits(r.ReadInt32(), _buttons);
        Unbits(r.ReadInt32(), _padButtons);
        Unbits(r.ReadInt32(), _axisHeld);
        for (var i = 0; i < _padAxes.Length; i++) _padAxes[i] = r.ReadSingle();
        for (var i = 0; i < _axes.Length; i++) _axes[i] = r.ReadSingle();
        _mouse = new Vector2(r.ReadSingle(), r.ReadSingle());
        _scroll = new Vector2(r.ReadSingle(), r.ReadSingle());
        _hasPad = r.ReadBoolean();
        _touchCount = r.ReadByte();
        // Checked before the loop, which would otherwise index past _touches.
        if (_touchCount > _touches.Length) throw new InvalidDataException("touch count out of range");
        for (var i = 0; i < _touchCount; i++)
        {
            var id = r.ReadInt32();
            var p = new Vector2(r.ReadSingle(), r.ReadSingle());
            _touches[i] = new Touch(id, p, Vector2.Zero, (TouchPhase)r.ReadByte());
        }
    }

    /// <summary>
    /// Flag i becomes bit i, so flags 0 and 2 give 5. An int holds 32 flags; beyond that the shift
    /// wraps round to bit 0.
    /// </summary>
    private static int Bits(bool[] flags)
    {
        var bits = 0;
        for (var i = 0; i < flags.Length; i++) if (flags[i]) bits |= 1 << i;
        return bits;
    }

    /// <summary>
    /// Sets flags both on and off, so no clearing is needed first: 5 into three flags gives true,
    /// false, true.
    /// </summary>
    private static void Unbits(int bits, bool[] flags)
    {
        for (var i = 0; i < flags.Length; i++) flags[i] = (bits & (1 << i)) != 0;
    }
}
