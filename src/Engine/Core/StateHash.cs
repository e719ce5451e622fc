using System.Numerics;

namespace CargoTown.Engine.Core;

/// <summary>
/// A running 64-bit FNV-1a hash over the exact bits of the values fed to it: two simulations
/// hash alike only when every float in them is the same to the last bit, which is what a replay
/// and a repeated run must reach. Order matters, so feed things in an order of the run's own.
/// </summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;
    private bool _started;

    public ulong Value => _started ? _value : Offset;

    public void Add(ulong bits)
    {
        if (!_started) { _value = Offset; _started = true; }
        for (var i = 0; i < 8; i++)
        {
            _value ^= (byte)(bits >> (8 * i));
            _value *= Prime;
        }
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(long value) => Add((ulong)value);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    // Every NaN is one value and 0 is -0: a run that ends in either is the same run.
    public void Add(float value) => Add(float.IsNaN(value) ? 0x7fc00000UL : value == 0f ? 0UL : BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(double.IsNaN(value) ? 0x7ff8000000000000UL : value == 0d ? 0UL : BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    public void Add(string? text)
    {
        if (text is null) { Add(-1); return; }
        Add(text.Length);
        for (var i = 0; i < text.Length; i++) Add((ulong)text[i]);
    }

    /// <summary>Sixteen lower-case hex digits.</summary>
    public override readonly string ToString() => (_started ? _value : Offset).ToString("x16");
}
