/*
 * Runs small scene files through SceneWorld and compares the log of component calls, each tagged
 * with its frame and scene, with the expected order. Start loads a scene and its calls count as
 * frame 0; each Step then advances the frames that CallsIn and the Frame filters refer to. The
 * later tests follow what happens when a scene is replaced: pending calls are dropped, the load
 * waits for the end of the frame, kept objects live on and the rest can be collected. An added
 * Step therefore shifts the frame numbers expected after it.
 */
using System.Runtime.CompilerServices;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Scenes;

/// <summary>The engine's calls on components, as real scene files drive them headless.</summary>
public sealed class LifecycleSceneTests : IDisposable
{
    /// <summary>
    /// Painted, so that OnGUI calls are logged. xUnit makes a new instance for each test, so every
    /// test starts with its own world and an empty log.
    /// </summary>
    private readonly SceneWorld _world = new(painted: true);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void One_frame_calls_in_the_documented_order_parents_first()
    {
        _world.Start("Order");
        // At load: each object, parent before child, wakes and enables its components.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable", "S.Awake", "S.OnEnable" }, _world.CallsIn(0));

        // Every Start comes before the first Update. The delayed call and the finished move both
        // fall due in this frame, and run between Update and LateUpdate.
        _world.Step();
        Assert.Equal(new[]
        {
            "P.Start", "C.Start", "S.Start",
            "P.Update", "C.Update", "S.Update",
            "P.Delayed",
            "P.TweenDone",
            "P.LateUpdate", "C.LateUpdate", "S.LateUpdate",
            "P.OnGUI", "C.OnGUI", "S.OnGUI",
        }, _world.CallsIn(1));

        // Start, the delayed call and the move's end happen once, so the second frame shows only
        // the repeating calls.
        _world.Step();
        Assert.Equal(new[]
        {
            "P.Update", "C.Update", "S.Update",
            "P.LateUpdate", "C.LateUpdate", "S.LateUpdate",
            "P.OnGUI", "C.OnGUI", "S.OnGUI",
        }, _world.CallsIn(2));
    }

    [Fact]
    public void Headless_with_nothing_to_paint_on_the_interface_pass_is_skipped()
    {
        // A world of its own, made without the painted option that the shared one has.
        using var headless = new SceneWorld();
        headless.Start("Order");
        headless.Step(2);
        Assert.Equal(new[]
        {
            "P.Update", "C.Update", "S.Update",
            "P.LateUpdate", "C.LateUpdate", "S.LateUpdate",
        }, headless.CallsIn(2));
        Assert.DoesNotContain(headless.Calls, c => c.What.EndsWith(".OnGUI", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_calls_and_moves_are_dropped_with_their_scene()
    {
        _world.Start("Delayed");
        // Held in a local because ActiveScene will name another scene later, while the old one's
        // pending count is still to be read.
        var scene = _world.Runtime.Scenes.ActiveScene;
        _world.Step(9);
        Assert.Equal(1, scene.DelayedCalls.PendingCount);

        // The test asks for no load itself; the scene changes to Other during these frames. A
        // count of zero with neither callback logged shows that the work was dropped, not run
        // early.
        _world.Step(120);
        Assert.Equal("Other", _world.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(0, scene.DelayedCalls.PendingCount);
        Assert.Contains("D.OnDestroy", _world.Calls.Select(c => c.What));
        Assert.DoesNotContain("D.Delayed", _world.Calls.Select(c => c.What));
        Assert.DoesNotContain("D.TweenDone", _world.Calls.Select(c => c.What));
    }

    [Fact]
    public void A_load_asked_for_mid_frame_happens_after_the_frame_ends()
    {
        _world.Start("Mid");
        _world.Step(3);
        var frame3 = _world.Calls.Where(c => c.Frame == 3).ToList();
        var order = frame3.Select(c => c.What).ToList();

        // F asked in its Update; the rest of the frame still ran in the old scene.
        Assert.Equal(new[] { "F.Update", "G.Update", "F.LateUpdate", "G.LateUpdate", "F.OnGUI", "G.OnGUI" }, order.Take(6));
        Assert.All(frame3.Take(6), c => Assert.Equal("Mid", c.Scene));
        // Then the old scene went and the new one came, still within frame 3.
        Assert.True(order.IndexOf("G.OnDestroy") < order.IndexOf("O.Awake"));
        Assert.Equal("Other", frame3.Single(c => c.What == "O.Awake").Scene);
        Assert.Equal("Other", _world.Runtime.Scenes.ActiveScene.Name);
        Assert.False(_world.Runtime.Scenes.IsLoadPending);

        // The new scene woke at the end of frame 3, but its Start waits for the next frame.
        _world.Step();
        Assert.Equal(new[] { "O.Start", "O.Update", "O.LateUpdate", "O.OnGUI" }, _world.CallsIn(4));
    }

    [Fact]
    public void An_object_kept_across_loads_survives_with_its_state()
    {
        _world.Start("Keep");
        var keeper = _world.Find("Keeper");
        var recorder = keeper.GetComponent<Recorder>()!;
        var part = _world.Find("Keeper/Part");
        _world.Step(30);
        var updates = recorder.Updates;
        var ticks = recorder.Ticks;
        Assert.Equal(30, updates);
        // Half a second gives four or five ticks, about one every 0.1 s; the range allows for a
        // tick on the boundary.
        Assert.InRange(ticks, 4, 5);

        // This only asks for the load. The next Step still updates the keeper and swaps scenes at
        // its end, which with the 30 frames after it makes the 31 updates expected below.
        _world.Runtime.Scenes.LoadScene("Other");
        _world.Step();
        _world.Step(30);

        Assert.Same(keeper, _world.Runtime.Scenes.Persistent.FindPath("Keeper"));
        Assert.Same(part, keeper.Transform.Find("Part")!.GameObject);
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.ActiveInHierarchy);
        Assert.Equal(updates + 31, recorder.Updates);
        // The repeating call scheduled before it moved out of its scene kept running: 61 frames ≈ 1 s.
        Assert.InRange(recorder.Ticks, 9, 11);
        var keeperCalls = _world.Calls.Where(c => c.What.StartsWith('K')).Select(c => c.What).ToList();
        Assert.DoesNotContain("K.OnDestroy", keeperCalls);
        Assert.DoesNotContain("KP.OnDisable", keeperCalls);
        // A single Start shows that the move to the persistent scene did not begin the component's
        // life again.
        Assert.Single(keeperCalls, "K.Start");
        Assert.Contains("L.OnDestroy", _world.Calls.Select(c => c.What));
        Assert.Null(_world.Runtime.Scenes.ActiveScene.FindPath("Local"));
    }

    [Fact]
    public void An_unloaded_scene_leaves_nothing_alive()
    {
        _world.Start("Leak");
        // Only names and weak references come back, so the list itself keeps nothing alive.
        var weak = Capture(_world.Runtime);
        _world.Step(5);
        // A click, so that the event and its listeners have run.
        _world.Hand.Mouse = new System.Numerics.Vector2(500, 250);
        _world.Hand.MouseButton = true;
        _world.Step();
        _world.Hand.MouseButton = false;
        _world.Step();

        // The load completes at the end of the first of these three frames; the others run wholly
        // in the new scene.
        _world.Runtime.Scenes.LoadScene("Other");
        _world.Step(3);
        // Objects with finalizers outlive the first collection, so a second one is needed after
        // the finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var alive = weak.Where(w => w.Ref.IsAlive).Select(w => w.Name).ToList();
        Assert.Empty(alive);
    }

    // Not inlined, so that no local of the test keeps a scene object reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Ref)> Capture(GameRuntime runtime)
    {
        var list = new List<(string, WeakReference)>();
        var scene = runtime.Scenes.ActiveScene;
        list.Add(("scene", new WeakReference(scene)));
        scene.Walk(go =>
        {
            list.Add((go.Path, new WeakReference(go)));
            foreach (var c in go.Components) list.Add((c.ToString(), new WeakReference(c)));
        });
        // Guards against an empty pass: with nothing captured, the check that nothing is alive
        // would succeed without testing anything.
        Assert.True(list.Count > 8);
        return list;
    }
}
