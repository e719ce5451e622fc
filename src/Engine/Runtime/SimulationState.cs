using System.Text.Json;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Runtime;

/// <summary>How much of the simulation's state the trace carries every frame (a diagnostic).</summary>
public enum StateTraceDetail
{
    /// <summary>Only the <c>state</c> line before <c>quit</c>.</summary>
    None,
    /// <summary>A <c>hash</c> line every frame: the whole state's hash.</summary>
    Frame,
    /// <summary>The same, with every body's own hash, to name the body where two runs went apart.</summary>
    Bodies,
}

/// <summary>
/// The simulation's state as one hash: the clock, the random draws made, every body's pose and
/// velocity, the state of components that keep some of their own (the level), and the store.
/// Two runs of the same build with the same seed and the same input hash alike; the per-frame
/// hashes show the first frame, and the body, where two runs did not.
/// </summary>
public sealed class SimulationState
{
    private readonly GameRuntime _runtime;
    private readonly List<IStateSource> _sources = new();

    internal SimulationState(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>The hash of everything the simulation holds now.</summary>
    public StateHash Compute()
    {
        var hash = new StateHash();
        var time = _runtime.Time;
        hash.Add(time.FrameCount);
        hash.Add(time.TimeSinceLevelLoad);
        hash.Add(time.Time);
        hash.Add(_runtime.Random.Draws);
        hash.Add(_runtime.Scenes.ActiveScene.BuildIndex);
        _runtime.Physics.AddState(ref hash);
        _sources.Clear();
        Collect(_runtime.Scenes.ActiveScene);
        Collect(_runtime.Scenes.Persistent);
        hash.Add(_sources.Count);
        for (var i = 0; i < _sources.Count; i++) _sources[i].AddState(ref hash);
        _runtime.Store.AddState(ref hash);
        return hash;
    }

    /// <summary>Writes this frame's <c>hash</c> line, as <paramref name="detail"/> asks.</summary>
    internal void TraceFrame(StateTraceDetail detail)
    {
        if (detail == StateTraceDetail.None || !_runtime.Trace.Enabled) return;
        WriteHashLine(detail == StateTraceDetail.Bodies);
    }

    // Apart from the check above: a lambda's captures are made where their scope begins, and
    // the plain frame must not pay for a closure it never uses.
    private void WriteHashLine(bool bodies)
    {
        var hash = Compute().ToString();
        _runtime.Trace.Write("hash", w =>
        {
            w.WriteString("hash", hash);
            if (bodies) WriteBodies(w);
        });
    }

    private void WriteBodies(Utf8JsonWriter w)
    {
        var physics = _runtime.Physics;
        w.WriteStartArray("bodies");
        for (var i = 0; i < physics.StateBodyCount; i++)
        {
            var body = new StateHash();
            physics.AddBody(ref body, i);
            w.WriteStartArray();
            w.WriteStringValue(physics.BodyName(i));
            w.WriteStringValue(body.ToString());
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private void Collect(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    // Objects in scene order, components in object order: the same order in every run.
    private void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IStateSource s && components[i].Enabled) _sources.Add(s);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }
}
