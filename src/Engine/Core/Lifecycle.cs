using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Core;

/// <summary>
/// Brings objects to life, keeps the per-frame lists and runs the engine's calls on components in
/// the documented order (see <see cref="Component"/>). Destruction is deferred to the end of the
/// frame's simulation steps, so a component never meets a half-destroyed neighbour mid-frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<Type, ComponentTraits> _traits = new();
    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _lateUpdates = new();
    private readonly BehaviourList _guis = new();
    /// <summary>
    /// May hold a component twice, or one that has since been disabled or destroyed; RunStarts
    /// sorts that out when it reads the queue.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();

    internal Lifecycle(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>Components currently taking the frame call; for diagnostics and benchmarks.</summary>
    public int UpdateCount => _updates.Count;

    /// <summary>
    /// Looks on the component first, then in the per-type table, so ComponentTraits.For runs once
    /// per type for this instance and later calls cost one field read.
    /// </summary>
    internal ComponentTraits TraitsOf(Component c)
    {
        if (c.Traits is not null) return c.Traits;
        var type = c.GetType();
        if (!_traits.TryGetValue(type, out var traits))
        {
            traits = ComponentTraits.For(type);
            _traits[type] = traits;
        }
        c.Traits = traits;
        return traits;
    }

    /// <summary>
    /// Makes an object tree live: first every object learns whether it is active, then each active
    /// object, parents first, gets Awake and OnEnable on each of its components in order.
    /// </summary>
    internal void BringToLife(GameObject root)
    {
        // Two passes, so that the first Awake already finds the whole tree marked live with its
        // active state settled.
        MarkLive(root);
        Awaken(root);
    }

    private static void MarkLive(GameObject go)
    {
        // The flag is down while RefreshActive runs, so the active state is worked out on an
        // object that does not yet count as live. Parents are done before their children.
        go.IsLive = false;
        go.RefreshActive();
        go.IsLive = true;
        foreach (var child in go.Transform.Children) MarkLive(child.GameObject);
    }

    private void Awaken(GameObject go)
    {
        // Skips the whole subtree. Its components keep Awoken false, so their Awake comes when the
        // object is later activated.
        if (!go.ActiveInHierarchy) return;
        ActivateComponents(go);
        // Index loop: an Awake may add children.
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Awaken(children[i].GameObject);
    }

    private void ActivateComponents(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Awake runs even on a disabled component; only OnEnable depends on Enabled. Count is
            // read again each turn, so a component appended by an Awake is reached too.
            var c = components[i];
            if (c.Destroyed) continue;
            if (!c.Awoken)
            {
                c.Awoken = true;
                c.CallAwake();
            }
            // Checked after Awake because Awake may have disabled the component, deactivated the
            // object or already caused the enabling.
            if (c.Enabled && go.ActiveInHierarchy && !c.EnabledCalled) Enable(c);
        }
    }

    /// <summary>
    /// Handles this one object only and does not descend to its children.
    /// </summary>
    internal void ObjectActivationChanged(GameObject go, bool active)
    {
        if (active)
        {
            ActivateComponents(go);
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].EnabledCalled) Disable(components[i]);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.Destroyed) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            if (!c.Awoken)
            {
                c.Awoken = true;
                c.CallAwake();
            }
            if (!c.EnabledCalled) Enable(c);
        }
        else if (c.EnabledCalled)
        {
            Disable(c);
        }
    }

    /// <summary>
    /// On an inactive object nothing happens yet; ActivateComponents gives the component its Awake
    /// once the object becomes active.
    /// </summary>
    internal void ComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        c.Awoken = true;
        c.CallAwake();
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        // Registration is complete before OnEnable, so an OnEnable that disables its own component
        // goes through Disable and is fully undone.
        c.EnabledCalled = true;
        var traits = TraitsOf(c);
        if (traits.HasUpdate) _updates.Add(c);
        if (traits.HasLateUpdate) _lateUpdates.Add(c);
        if (traits.HasGui) _guis.Add(c);
        if (!c.Started) _startQueue.Add(c);
        c.CallOnEnable();
    }

    /// <summary>
    /// Leaves any start queue entry in place; RunStarts drops it if the component is still inactive
    /// by then.
    /// </summary>
    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        var traits = TraitsOf(c);
        if (traits.HasUpdate) _updates.Remove(c);
        if (traits.HasLateUpdate) _lateUpdates.Remove(c);
        if (traits.HasGui) _guis.Remove(c);
        c.CallOnDisable();
    }

    /// <summary>Start for every component enabled since the last frame step, in the order enabled.</summary>
    internal void RunStarts()
    {
        // The count is fixed up front: with 3 queued and a Start that enables 2 more, 3 are
        // handled and removed and 2 remain. A skipped entry is removed as well, and enabling that
        // component again queues it anew.
        var n = _startQueue.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            var probe = _runtime.FrameProbe;
            if (probe is null) c.CallStart();
            else
            {
                probe.Begin(FramePhase.Start, c);
                c.CallStart();
                probe.End(FramePhase.Start, c);
            }
        }
        // Components enabled by a Start stay queued for the next frame's step.
        _startQueue.RemoveRange(0, n);
    }

    internal void RunUpdates() => RunPass(_updates, FramePhase.Update, _runtime.SimulationPaused);
    internal void RunLateUpdates() => RunPass(_lateUpdates, FramePhase.LateUpdate, _runtime.SimulationPaused);
    // Drawing goes on while paused: the frozen scene still shows its labels and controls.
    internal void RunGui() => RunPass(_guis, FramePhase.Gui, paused: false);

    private void RunPass(BehaviourList list, FramePhase phase, bool paused)
    {
        var probe = _runtime.FrameProbe;
        list.BeginPass();
        try
        {
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null || !c.Started || !c.IsActiveAndEnabled) continue;
                if (paused && c.GameObject.HeldByPause) continue;
                probe?.Begin(phase, c);
                switch (phase)
                {
                    case FramePhase.Update: c.CallUpdate(); break;
                    case FramePhase.LateUpdate: c.CallLateUpdate(); break;
                    default: c.CallOnGUI(); break;
                }
                probe?.End(phase, c);
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroyed || _destroyObjects.Contains(go)) return;
        _destroyObjects.Add(go);
    }

    internal void Destroy(Component c)
    {
        if (c.Destroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out the destructions requested during this frame.</summary>
    internal void ProcessDestroys()
    {
        // Count is read each turn, so requests made by an OnDestroy join the running loop.
        // Components go first: an object requested there is still destroyed in this call, while a
        // component requested during the object loop waits for the next one.
        for (var i = 0; i < _destroyComponents.Count; i++) DestroyNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children go first, so a parent's OnDestroy still finds nothing half-gone above it.
        var children = go.Transform.Children;
        // Backwards, because each destroyed child detaches itself from this list.
        for (var i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].GameObject);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) Teardown(components[i]);
        go.IsDestroyed = true;
        go.IsLive = false;
        var parent = go.Transform.Parent;
        if (parent is null) go.Scene.RemoveRoot(go);
        else parent.DetachChild(go.Transform);
        // Raised last, when the object is already marked destroyed and out of its parent or scene.
        _runtime.RaiseObjectDestroyed(go);
    }

    private void DestroyNow(Component c)
    {
        if (c.Destroyed) return;
        Teardown(c);
        c.GameObject.RemoveComponent(c);
    }

    private void Teardown(Component c)
    {
        if (c.Destroyed) return;
        // OnDisable comes before OnDestroy, and Destroyed is already true when OnDestroy runs. A
        // component that never had Awake gets no OnDestroy.
        if (c.EnabledCalled) Disable(c);
        c.Destroyed = true;
        if (c.Awoken) c.CallOnDestroy();
    }

    /// <summary>Sends an application notice to every live component of the given scenes.</summary>
    internal static void Broadcast(Scene scene, Action<Component> notice)
    {
        scene.Walk(go =>
        {
            if (!go.IsLive) return;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Awoken && !c.Destroyed) notice(c);
            }
        });
    }

    internal void ForgetQueued(Scene scene)
    {
        _destroyObjects.RemoveAll(go => go.Scene == scene);
        // Filters on Destroyed, not on the scene, so the scene's components must be torn down
        // before this call for their entries to go.
        _startQueue.RemoveAll(c => c.Destroyed);
    }
}
