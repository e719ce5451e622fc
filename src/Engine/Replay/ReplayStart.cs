using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Replay;

/// <summary>
/// What a run that starts at a scene load carries over from the frames before it: the whole
/// clock, the random generator's place, and the time the physics had left over for its next
/// step, its step count and its last body id. Put back before the scene is built, the replayed scene meets the same numbers.
/// </summary>
public sealed record ReplayStart(ClockState Clock, int Seed, long Draws, long Samples, double CarriedTime, long PhysicsSteps, int LastBodyId)
{
    /// <summary>Where <paramref name="runtime"/> stands now.</summary>
    public static ReplayStart Take(GameRuntime runtime) =>
        new(runtime.Time.Capture(), runtime.Random.Seed, runtime.Random.Draws, runtime.Random.Samples,
            runtime.Physics.Counters.CarriedTime, runtime.Physics.Counters.Steps, runtime.Physics.Counters.LastId);

    /// <summary>Puts <paramref name="runtime"/> back where this was taken.</summary>
    public void Apply(GameRuntime runtime)
    {
        runtime.Time.Restore(Clock);
        runtime.Random.Restore(Seed, Draws, Samples);
        runtime.Physics.Counters = (CarriedTime, PhysicsSteps, LastBodyId);
    }

    internal void Write(BinaryWriter w)
    {
        w.Write(Clock.FrameCount);
        w.Write(Clock.Time);
        w.Write(Clock.RealTime);
        w.Write(Clock.LevelTime);
        w.Write(Clock.DeltaTime);
        w.Write(Clock.UnscaledDeltaTime);
        w.Write(Clock.TimeScale);
        w.Write(Seed);
        w.Write(Draws);
        w.Write(Samples);
        w.Write(CarriedTime);
        w.Write(PhysicsSteps);
        w.Write(LastBodyId);
    }

    internal static ReplayStart Read(BinaryReader r)
    {
        var clock = new ClockState(r.ReadInt32(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var seed = r.ReadInt32();
        var draws = r.ReadInt64();
        var samples = r.ReadInt64();
        var carried = r.ReadDouble();
        var steps = r.ReadInt64();
        var lastId = r.ReadInt32();
        if (steps < 0 || lastId < 0 || clock.FrameCount < 0 || draws < 0 || samples < draws || samples > 2 * draws || samples > int.MaxValue || !double.IsFinite(clock.Time) || !double.IsFinite(clock.RealTime) || !double.IsFinite(carried))
        {
            throw new InvalidDataException("its starting point is out of range");
        }
        return new ReplayStart(clock, seed, draws, samples, carried, steps, lastId);
    }
}
