using System.Numerics;
using CargoTown.Engine.Ads;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Tests.Input;

namespace CargoTown.Engine.Tests.Ads;

/// <summary>
/// A headless runtime with the ad service, a hand-driven pointer and a watcher in the scene that
/// records the pause notices and every press the game gets to see.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    private readonly InputWorld _world;

    /// <param name="paced">False: the service keeps its own stopwatch and its results come whenever they are due.</param>
    /// <param name="width">The screen's width, pixels.</param>
    /// <param name="height">The screen's height, pixels.</param>
    /// <param name="caps">False: a service that shows every card asked for (for tests of the cards themselves).</param>
    public AdWorld(bool paced = true, int width = 1280, int height = 720, bool caps = true)
    {
        Watcher = null!;
        _world = new InputWorld(build: scene => Watcher = scene.CreateObject("Watcher").AddComponent<GameWatcher>(), width: width, height: height);
        Service = paced && caps ? LocalAdService.Of(Runtime) : LocalAdService.Install(Runtime, new AdServiceOptions { Paced = paced, FrequencyCaps = caps });
        TestThread = Environment.CurrentManagedThreadId;
    }

    public GameRuntime Runtime => _world.Runtime;

    public LocalAdService Service { get; }

    public HeldInput Hand => _world.Hand;

    public GameWatcher Watcher { get; private set; }

    public int TestThread { get; }

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; the number of frames run.</summary>
    public int StepUntil(Func<bool> done, int limit = 600)
    {
        for (var i = 1; i <= limit; i++)
        {
            Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not done after {limit} frames");
    }

    /// <summary>Loads an ad of <paramref name="format"/> and runs frames until it has arrived.</summary>
    public FullScreenAd LoadAndWait(AdFormat format, string id = "house")
    {
        FullScreenAd? loaded = null;
        Service.Load(format, id, AdRequest.Plain(), (ad, _) => loaded = ad);
        StepUntil(() => loaded is not null);
        return loaded!;
    }

    /// <summary>The close button's centre as a pointer position (pixels from the bottom-left).</summary>
    public Vector2 CloseButton => new(LocalAdService.CloseButtonFraction.X * Runtime.Screen.Width,
        (1f - LocalAdService.CloseButtonFraction.Y) * Runtime.Screen.Height);

    /// <summary>Presses and releases the pointer at <paramref name="at"/> over a few frames.</summary>
    public void Tap(Vector2 at)
    {
        Hand.Mouse = at;
        Hand.MouseButton = true;
        Step(2);
        Hand.MouseButton = false;
        Step(2);
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>What the game sees: pause notices, presses and the back control.</summary>
internal sealed class GameWatcher : Component
{
    public List<bool> Pauses { get; } = new();
    public int Presses { get; private set; }
    public int Releases { get; private set; }
    public int BackPresses { get; private set; }

    protected override void Update()
    {
        if (Runtime.Input.GetMouseButtonDown(0)) Presses++;
        if (Runtime.Input.GetMouseButtonUp(0)) Releases++;
        if (Runtime.Input.GetActionDown(InputBindings.Back)) BackPresses++;
    }

    protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
}
