/*
 * Checks that a frame probe charges allocated bytes to the component and phase that caused them.
 * The scene holds one component that allocates nothing, one that allocates a fixed array in Update
 * and one that does so in LateUpdate. A first frame runs without the probe, then the probe is
 * attached for ten frames, detached, and its rows are read. The second test checks that Update
 * runs with and without a probe.
 */
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Core;

/// <summary>The frame probe's allocation counts land on the component that allocated, and only there.</summary>
public sealed class FrameCostProbeTests
{
    private const int Frames = 10;

    [Fact]
    public void Bytes_allocated_in_a_frame_step_are_charged_to_that_component_alone()
    {
        using var runtime = CodeScenes.Runtime(("Probe", scene =>
        {
            scene.CreateObject("Quiet").AddComponent<Quiet>();
            var parent = scene.CreateObject("Parent");
            var child = scene.CreateObject("Noisy", parent.Transform);
            child.AddComponent<Noisy>();
            scene.CreateObject("Late").AddComponent<LateNoisy>();
        }));
        runtime.Start();
        runtime.RunFrame(1f / 60f); // starts everything: Start calls are counted apart
        var probe = new FrameCostProbe();
        runtime.FrameProbe = probe;
        for (var i = 0; i < Frames; i++) runtime.RunFrame(1f / 60f);
        runtime.FrameProbe = null;

        var results = probe.Results();
        var noisy = Single(results, FramePhase.Update, typeof(Noisy));
        var late = Single(results, FramePhase.LateUpdate, typeof(LateNoisy));
        var quiet = Single(results, FramePhase.Update, typeof(Quiet));

        Assert.Equal(Frames, noisy.Calls);
        Assert.Equal(Frames, noisy.AllocatingCalls);
        Assert.Equal(0, quiet.AllocatingCalls);
        // An array takes a little more than its contents, for its header and length, so up to 64
        // extra bytes are allowed: 4000 to 4064 per call.
        Assert.InRange(noisy.MaxBytes, Noisy.Size, Noisy.Size + 64);
        // Bytes is a total over the ten frames, so it is divided before being compared with one
        // array.
        Assert.InRange(noisy.Bytes / Frames, Noisy.Size, Noisy.Size + 64);
        Assert.InRange(late.Bytes / Frames, LateNoisy.Size, LateNoisy.Size + 64);
        Assert.Equal(0, quiet.Bytes);
        // The phases' own share leaves out what their components allocated.
        var updatePhase = Assert.Single(results, r => r.Phase == FramePhase.Update && r.Component is null);
        // Had the phase's own row included its components, it would hold at least 10 × 4000 =
        // 40,000 bytes.
        Assert.True(updatePhase.Bytes < Noisy.Size, $"the update phase kept {updatePhase.Bytes} bytes of its component's");
        // The costliest row is expected first: Noisy allocates over 40,000 bytes in the run,
        // LateNoisy little over 10,000.
        Assert.Equal(results[0].Component, noisy.Component);
        Assert.Equal("Parent/Noisy", FrameCostProbe.PathOf(noisy.Component!));
    }

    [Fact]
    public void A_frame_without_a_probe_runs_the_same_calls()
    {
        using var runtime = CodeScenes.Runtime(("Probe", scene => scene.CreateObject("Quiet").AddComponent<Quiet>()));
        runtime.Start();
        runtime.FrameProbe = new FrameCostProbe();
        runtime.RunFrame(1f / 60f);
        runtime.FrameProbe = null;
        runtime.RunFrame(1f / 60f);
        // One frame ran with the probe and one without, so two updates show that neither path
        // skipped or doubled the call.
        Assert.Equal(2, runtime.Scenes.ActiveScene.Find("Quiet")!.GetComponent<Quiet>()!.Updates);
    }

    /// <summary>
    /// Fails if the component has no row for the phase or more than one, so calls from several
    /// frames must be gathered into a single row.
    /// </summary>
    private static FrameCost Single(List<FrameCost> results, FramePhase phase, Type type) =>
        Assert.Single(results, r => r.Phase == phase && r.Component?.GetType() == type);

    private sealed class Quiet : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class Noisy : Component
    {
        public const int Size = 4000;
        public byte[]? Last;

        /// <summary>
        /// Storing the array in a field makes it a real heap allocation on each call.
        /// </summary>
        protected override void Update() => Last = new byte[Size];
    }

    private sealed class LateNoisy : Component
    {
        public const int Size = 1000;
        public byte[]? Last;

        protected override void LateUpdate() => Last = new byte[Size];
    }
}
