using CargoTown.Engine.Audio;
using CargoTown.Engine.Content.Procedural;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Levels;

/// <summary>
/// The stops' chimes, made in code the first time each is loaded: a single soft bell when the
/// truck has stopped at a stop and the work begins, and three bells rising when it is done.
/// They ring from the stop itself, so a station on the left is heard on the left.
/// </summary>
public static class StopSounds
{
    public const string Arrive = "Sounds/stop-arrive";
    public const string Done = "Sounds/stop-done";

    public static void Register(GameRuntime runtime)
    {
        var r = runtime.Resources;
        r.Register(Arrive, MakeArrive);
        r.Register(Done, MakeDone);
    }

    private static Tone Bell => new() { Amplitude = 0.5f, Envelope = Envelope.Pluck(0.5f), Overtones = new[] { 0.35f, 0.1f } };

    internal static AudioClip MakeArrive() =>
        new Synth(0.7f)
            .Add(Bell, Synth.Note("G5"), 0f, 0.65f)
            .Normalize(0.4f)
            .ToClip("stop-arrive");

    internal static AudioClip MakeDone() =>
        new Synth(1.1f)
            .Sequence(Bell, 0f, 0.12f, 0.8f, Synth.Note("C5"), Synth.Note("E5"), Synth.Note("G5"))
            .Normalize(0.45f)
            .ToClip("stop-done");
}
