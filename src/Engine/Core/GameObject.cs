using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform and its components.
/// Objects are made by the scene loader or by <see cref="Scene.CreateObject"/>; an object belongs
/// to one scene (or to the set of objects kept across loads) for its whole life.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _runsWhilePaused;
    private bool _runsWhilePausedInHierarchy;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>A short text used to find and to classify objects ("Truck", "Street", "Hardle").</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0–31, for camera culling and physics masks.</summary>
    public int Layer { get; set; }

    /// <summary>
    /// Marks scenery that never moves or changes once built — a town's streets and walls. The
    /// physics then builds a solid collider without a rigid body here once and stops looking at it
    /// every frame for a move, a new size or a trigger switch; such a change takes effect when the
    /// collider is next disabled and enabled. Set it before the object's colliders are enabled.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// This object and everything under it go on while the simulation is paused
    /// (<see cref="GameRuntime.SimulationPaused"/>): the HUD, the pause panel and its menus. Every
    /// other object of the scene stands still then — no frame steps, delayed calls or tweens.
    /// </summary>
    public bool RunsWhilePaused
    {
        get => _runsWhilePaused;
        set
        {
            if (_runsWhilePaused == value) return;
            _runsWhilePaused = value;
            RefreshRunsWhilePaused();
        }
    }

    /// <summary>True when this object or one of its parents runs while paused.</summary>
    public bool RunsWhilePausedInHierarchy => _runsWhilePausedInHierarchy;

    /// <summary>
    /// True while the simulation is paused and this object is part of it: an object of the
    /// loaded scene not marked to run while paused. Objects kept across loads are the game's
    /// services, not part of a level, and are never held.
    /// </summary>
    public bool HeldByPause => Scene.Runtime.SimulationPaused && !_runsWhilePausedInHierarchy && Scene != Scene.Runtime.Scenes.Persistent;

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public GameRuntime Runtime => Scene.Runtime;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active, and it has not been destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by the runtime once the object has been brought to life in its scene.</summary>
    internal bool IsLive { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>Finds a component by its type's short name ("HudCameraScript") or full name.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName) return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds a component at run time. Its creation call runs at once when the object is live.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public Component AddComponent(Component component)
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException(
                $"{component.GetType().Name} already belongs to '{component.GameObject.Name}'; create a new component instead.");
        }
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        if (IsLive) Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Calls the public or private instance method <paramref name="method"/> on every component of
    /// this object that has one, with no argument or with <paramref name="argument"/>. Used for
    /// callbacks named in data (tween completions, scene events, delayed calls).
    /// </summary>
    /// <returns>True when at least one component had the method.</returns>
    public bool SendMessage(string method, object? argument = null)
    {
        var any = false;
        // Index loop: a handler may add components.
        for (var i = 0; i < _components.Count; i++)
        {
            if (Runtime.Methods.TryInvoke(_components[i], method, argument)) any = true;
        }
        if (!any)
        {
            Runtime.Log.Once(LogLevel.Debug, $"msg:{Name}:{method}", $"No component on '{Name}' has a method '{method}'.");
        }
        return any;
    }

    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.GameObject.Path + "/" + Name;
        }
    }

    public override string ToString() => $"GameObject '{Path}'";

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component)) ComponentsVersion++;
    }

    /// <summary>Bumped whenever a component is added or removed, so that what is worked out from the list can be kept.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void OnParentChanged()
    {
        RefreshActive();
        RefreshRunsWhilePaused();
    }

    private void RefreshRunsWhilePaused()
    {
        var parent = Transform.Parent;
        var now = _runsWhilePaused || (parent is not null && parent.GameObject._runsWhilePausedInHierarchy);
        if (now == _runsWhilePausedInHierarchy) return;
        _runsWhilePausedInHierarchy = now;
        foreach (var child in Transform.Children) child.GameObject.RefreshRunsWhilePaused();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var now = !IsDestroyed && _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (IsLive) Runtime.Lifecycle.ObjectActivationChanged(this, now);
        foreach (var child in Transform.Children) child.GameObject.RefreshActive();
    }
}
