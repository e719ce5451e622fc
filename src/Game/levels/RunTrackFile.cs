using System.Numerics;
using System.Text;

namespace CargoTown.Game.Levels;

/// <summary>What happened at one moment of a run, as its track keeps it.</summary>
public enum RunEventKind : byte
{
    /// <summary>The truck rolled into a stop's volume (<see cref="RunEvent.Stop"/> names its kind).</summary>
    StopReached = 1,
    /// <summary>The stop's work was done and it went away; <see cref="RunEvent.Seconds"/> is how long the truck was there.</summary>
    StopLeft = 2,
    LifeLost = 3,
    Ring = 4,
    /// <summary>The level was won: the last target taken.</summary>
    Won = 5,
    TimeUp = 6,
    /// <summary>The run ended in a crash: the lives ran out or a crash that ends it at once; <see cref="RunEvent.Stop"/> holds the cause ("lives", "police", "carton"; empty in older tracks).</summary>
    Crash = 7,
}

/// <summary>One event of a run: when (seconds of level time), where, and what.</summary>
public readonly record struct RunEvent(RunEventKind Kind, float Time, Vector3 Position, string Stop = "", float Seconds = 0f);

/// <summary>
/// The path and story of one career run: the truck's pose at a fixed rate of the level clock and
/// the events with their time and place. The ghost drives the samples of the best run again; the
/// result screen draws the last run's events and route.
///
/// The file is small and binary: "CTTK", a version byte, the run's head (level, truck, outcome,
/// the seconds the level clock showed at its end), the samples (time, position, rotation packed
/// in four shorts), the events, and a 64-bit checksum of everything before it, so that a file cut
/// short or damaged on the disk is found and passed over rather than driven.
/// </summary>
public sealed class RunTrackFile
{
    public const byte Version = 1;

    /// <summary>More than any level's clock at ten samples a second; a count above it is damage.</summary>
    public const int MaxSamples = 200_000;
    public const int MaxEvents = 10_000;

    private static readonly byte[] Magic = "CTTK"u8.ToArray();

    public int Level { get; init; }
    public int Truck { get; init; }

    /// <summary>The outcome as the store writes it ("LevelComplete", "TimeUp", "Crash").</summary>
    public string Outcome { get; init; } = "";

    /// <summary>The seconds the level's clock showed at the end (the result screen's time, unrounded).</summary>
    public float Seconds { get; init; }

    public float[] Times { get; init; } = Array.Empty<float>();
    public Vector3[] Positions { get; init; } = Array.Empty<Vector3>();
    public Quaternion[] Rotations { get; init; } = Array.Empty<Quaternion>();
    public RunEvent[] Events { get; init; } = Array.Empty<RunEvent>();

    public int SampleCount => Times.Length;

    /// <summary>Level time of the last sample (0 with none).</summary>
    public float Duration => Times.Length == 0 ? 0f : Times[^1];

    public void Write(Stream stream)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(Level);
            w.Write(Truck);
            w.Write(Outcome);
            w.Write(Seconds);
            w.Write(Times.Length);
            for (var i = 0; i < Times.Length; i++)
            {
                w.Write(Times[i]);
                w.Write(Positions[i].X);
                w.Write(Positions[i].Y);
                w.Write(Positions[i].Z);
                var q = Quaternion.Normalize(Rotations[i]);
                w.Write(Pack(q.X));
                w.Write(Pack(q.Y));
                w.Write(Pack(q.Z));
                w.Write(Pack(q.W));
            }
            w.Write(Events.Length);
            foreach (var e in Events)
            {
                w.Write((byte)e.Kind);
                w.Write(e.Time);
                w.Write(e.Position.X);
                w.Write(e.Position.Y);
                w.Write(e.Position.Z);
                w.Write(e.Stop);
                w.Write(e.Seconds);
            }
        }
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        stream.Write(bytes);
        Span<byte> sum = stackalloc byte[8];
        BitConverter.TryWriteBytes(sum, Checksum(bytes));
        stream.Write(sum);
    }

    /// <summary>Reads a track; a file that is not one, of another version, cut short or damaged is an <see cref="InvalidDataException"/>.</summary>
    public static RunTrackFile Read(byte[] data)
    {
        if (data.Length < Magic.Length + 1 + 8) throw new InvalidDataException("too short to be a track");
        if (!data.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new InvalidDataException("not a track");
        if (data[Magic.Length] != Version) throw new InvalidDataException($"track version {data[Magic.Length]}, this game reads {Version}");
        var body = data.AsSpan(0, data.Length - 8);
        if (BitConverter.ToUInt64(data, data.Length - 8) != Checksum(body)) throw new InvalidDataException("checksum does not match: the file is damaged");
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, 0, data.Length - 8), Encoding.UTF8);
            r.ReadBytes(Magic.Length + 1);
            var level = r.ReadInt32();
            var truck = r.ReadInt32();
            var outcome = r.ReadString();
            var seconds = Finite(r.ReadSingle());
            var count = Count(r.ReadInt32(), MaxSamples, "samples");
            var times = new float[count];
            var positions = new Vector3[count];
            var rotations = new Quaternion[count];
            for (var i = 0; i < count; i++)
            {
                times[i] = Finite(r.ReadSingle());
                if (i > 0 && times[i] < times[i - 1]) throw new InvalidDataException("sample times go backwards");
                positions[i] = new Vector3(Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()));
                var q = new Quaternion(Unpack(r.ReadInt16()), Unpack(r.ReadInt16()), Unpack(r.ReadInt16()), Unpack(r.ReadInt16()));
                rotations[i] = q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
            }
            var events = new RunEvent[Count(r.ReadInt32(), MaxEvents, "events")];
            for (var i = 0; i < events.Length; i++)
            {
                var kind = (RunEventKind)r.ReadByte();
                if (!Enum.IsDefined(kind)) throw new InvalidDataException($"unknown event {(byte)kind}");
                var time = Finite(r.ReadSingle());
                var at = new Vector3(Finite(r.ReadSingle()), Finite(r.ReadSingle()), Finite(r.ReadSingle()));
                events[i] = new RunEvent(kind, time, at, r.ReadString(), Finite(r.ReadSingle()));
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("bytes after the events");
            return new RunTrackFile
            {
                Level = level, Truck = truck, Outcome = outcome, Seconds = seconds,
                Times = times, Positions = positions, Rotations = rotations, Events = events,
            };
        }
        catch (EndOfStreamException) { throw new InvalidDataException("cut short"); }
    }

    /// <summary>
    /// The pose at level time <paramref name="t"/>, between the samples either side of it;
    /// <paramref name="cursor"/> is the sample last used and only moves forward while time does,
    /// so following a run costs a step or two a frame. Before the first sample it is the first;
    /// after the last, the last.
    /// </summary>
    public void PoseAt(float t, ref int cursor, out Vector3 position, out Quaternion rotation)
    {
        var n = Times.Length;
        if (n == 0)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        cursor = Math.Clamp(cursor, 0, n - 1);
        while (cursor > 0 && Times[cursor] > t) cursor--;
        while (cursor + 1 < n && Times[cursor + 1] <= t) cursor++;
        if (cursor + 1 >= n || t <= Times[cursor])
        {
            position = Positions[cursor];
            rotation = Rotations[cursor];
            return;
        }
        var span = Times[cursor + 1] - Times[cursor];
        var f = span > 0f ? (t - Times[cursor]) / span : 0f;
        position = Vector3.Lerp(Positions[cursor], Positions[cursor + 1], f);
        rotation = Quaternion.Slerp(Rotations[cursor], Rotations[cursor + 1], f);
    }

    private static short Pack(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);

    private static float Unpack(short v) => v / (float)short.MaxValue;

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new InvalidDataException("a number that is not finite");

    private static int Count(int n, int max, string what) =>
        n >= 0 && n <= max ? n : throw new InvalidDataException($"{n} {what}, more than a track holds");

    // FNV-1a, 64 bits: enough to tell a damaged file from a whole one.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
