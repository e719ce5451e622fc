using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Tests.Rendering;

namespace CargoTown.Engine.Tests.Scenes;

/// <summary>One call a <see cref="Recorder"/> received: in which frame, with which scene active.</summary>
public readonly record struct Call(int Frame, string Scene, string What)
{
    public override string ToString() => $"{Frame} {Scene} {What}";
}

/// <summary>
/// A headless runtime over the scene files in Scenes/content (copied beside the test binaries),
/// with the test assembly's components known and the recorders' calls collected in order.
/// </summary>
internal sealed class SceneWorld : HeadlessWorld
{
    public const float Frame = 1f / 60f;

    private readonly RecordingDrawPass? _draw;

    /// <param name="platform">The platform the runtime plays on.</param>
    /// <param name="painted">Step as a window does, with a painter, so that the interface pass runs too.</param>
    public SceneWorld(int platform = 0, bool painted = false)
        : base(new FileSceneSource(Path.Combine(AppContext.BaseDirectory, "Scenes", "content"), new ComponentTypeRegistry(typeof(SceneWorld).Assembly)),
            new WorldSetup
            {
                Platform = platform, Width = 1000, Height = 500, Start = false,
                Install = runtime => runtime.Resources.Register("2D/test/square", () => new Texture2D(100, 100, name: "square")),
            })
    {
        _draw = painted ? new RecordingDrawPass() : null;
        Log.Written += (_, message) =>
        {
            if (!message.StartsWith(Recorder.Prefix, StringComparison.Ordinal)) return;
            var parts = message.Split('|');
            Calls.Add(new Call(int.Parse(parts[1]), parts[2], parts[3]));
        };
    }

    public List<Call> Calls { get; } = new();

    public SceneWorld Start(string scene)
    {
        Runtime.Start(scene);
        return this;
    }

    public void Step(int frames = 1) => Run(frames, _draw);

    public List<string> CallsIn(int frame) => Calls.Where(c => c.Frame == frame).Select(c => c.What).ToList();

    public GameObject Find(string path) => At(path);
}
