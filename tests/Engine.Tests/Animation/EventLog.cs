using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Animation;

/// <summary>Receives animation events and notes them with the frame they came in.</summary>
public sealed class EventLog : Component
{
    public readonly List<string> Calls = new();
    public readonly List<int> Frames = new();
    public Action<string>? OnCall;

    public void Mark(string argument) => Note(argument);

    public void Ping() => Note("ping");

    private void Note(string what)
    {
        Calls.Add(what);
        Frames.Add(Runtime.Time.FrameCount);
        OnCall?.Invoke(what);
    }
}
