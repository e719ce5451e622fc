using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Tests.Core;

namespace CargoTown.Engine.Tests.Navigation;

/// <summary>A headless runtime with two empty code-built scenes, for navigation tests.</summary>
public sealed class NavWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public NavWorld(int seed = 0)
    {
        Runtime = CodeScenes.Runtime(("City", _ => { }), ("Other", _ => { }));
        Runtime.Random.Reseed(seed);
        Runtime.Start();
    }

    public GameRuntime Runtime { get; }

    public NavGraph? Graph
    {
        get => Runtime.Navigation.Graph;
        set => Runtime.Navigation.SetGraph(value);
    }

    public GameObject Create(string name, Vector3 position, float yaw = 0f)
    {
        var go = Runtime.Scenes.ActiveScene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        return go;
    }

    public NavMeshAgent Agent(Vector3 position, float yaw = 0f, Action<NavMeshAgent>? setup = null)
    {
        var go = Create("Agent", position, yaw);
        var agent = go.AddComponent<NavMeshAgent>();
        setup?.Invoke(agent);
        return agent;
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Runtime.RunFrame(Frame);
        }
        return done();
    }

    public void Dispose()
    {
        var dir = Runtime.Options.DataDirectory;
        Runtime.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A small town: 13 × 13 cells of 10 m, streets on every fourth row and column (a 4 × 4 grid of
    /// junctions 40 m apart, 120 m across), centred on the origin.
    /// </summary>
    public static string[] TownMap()
    {
        var rows = new string[13];
        for (var r = 0; r < 13; r++)
        {
            var chars = new char[13];
            for (var c = 0; c < 13; c++) chars[c] = r % 4 == 0 || c % 4 == 0 ? '#' : '.';
            rows[r] = new string(chars);
        }
        return rows;
    }

    public static readonly Vector3 TownOrigin = new(-65f, 0f, -65f);

    /// <summary>The world centre of town cell (column, row counted from the south).</summary>
    public static Vector3 TownCell(int x, int z) => TownOrigin + new Vector3(x * 10f + 5f, 0f, z * 10f + 5f);

    public static NavGraph Town(float laneOffset = 0f) => NavGraph.FromRoadGrid(TownMap(), 10f, TownOrigin, "#", laneOffset);
}
