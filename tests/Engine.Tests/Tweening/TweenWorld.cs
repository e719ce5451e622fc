using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Tweening;

/// <summary>A headless runtime with one empty scene, for tween tests.</summary>
public sealed class TweenWorld : HeadlessWorld
{
    public const float Frame = 1f / 60f;

    public TweenWorld() : base(new CodeScenes(("Empty", _ => { }), ("Other", _ => { })))
    {
    }

    public GameObject Create(string name) => Runtime.Scenes.ActiveScene.CreateObject(name);

    /// <summary>An object with a <see cref="CallRecorder"/> that notes the messages it receives.</summary>
    public (GameObject Go, CallRecorder Calls) CreateRecorder(string name)
    {
        var go = Create(name);
        return (go, go.AddComponent<CallRecorder>());
    }

    /// <summary>Runs frames of <paramref name="dt"/> until about <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(float seconds, float dt) => Run((int)MathF.Round(seconds / dt), dt);
}

/// <summary>Records completion messages in the order they arrive, with the frame they arrive in.</summary>
public sealed class CallRecorder : Component
{
    public List<(string Method, int Frame)> Calls { get; } = new();

    /// <summary>Set by tests that need to see the value at the moment of the callback.</summary>
    public Func<object?>? Probe;

    public List<object?> Probed { get; } = new();

    public void Done() => Note(nameof(Done));

    public void First() => Note(nameof(First));

    public void Second() => Note(nameof(Second));

    private void Note(string method)
    {
        Calls.Add((method, Time.FrameCount));
        if (Probe is not null) Probed.Add(Probe());
    }
}
