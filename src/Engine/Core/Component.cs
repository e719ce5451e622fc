using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Core;

/// <summary>
/// Base of every behaviour on an object. Override the calls you need; a component that overrides
/// no per-frame call costs nothing per frame.
///
/// Order of calls, as the runtime makes them:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a live scene (at load, at
/// <see cref="GameObject.AddComponent{T}"/>, or when an inactive object is first activated), even
/// if the component itself is disabled.</item>
/// <item><see cref="OnEnable"/> right after Awake and whenever the component or its object becomes
/// active and enabled again.</item>
/// <item><see cref="Start"/> once, at the next frame step after the first OnEnable, before that
/// component's first <see cref="Update"/>.</item>
/// <item>Each frame: <see cref="Update"/>, then due delayed calls and tweens, then
/// <see cref="LateUpdate"/>, then (drawing passes) <see cref="OnGUI"/>.</item>
/// <item><see cref="OnDisable"/> when the component or its object stops being active and enabled;
/// <see cref="OnDestroy"/> when the object is destroyed or its scene is unloaded.</item>
/// </list>
/// Application notices (<see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/>,
/// <see cref="OnApplicationQuit"/>) reach every live component of the current scene and of the
/// objects kept across loads.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to an object yet; add it with GameObject.AddComponent.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Disabled components receive no frame calls. Awake still runs.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { IsLive: true }) Runtime.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true };

    public GameRuntime Runtime => GameObject.Runtime;

    // Services, reached through the object's runtime so that nothing here is process-wide.
    public GameTime Time => Runtime.Time;
    public SceneManager SceneManager => Runtime.Scenes;
    public GameRandom Random => Runtime.Random;
    public Log Log => Runtime.Log;

    // Lifecycle state kept by the runtime.
    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal bool EnabledCalled;
    internal ComponentTraits? Traits;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The runtime's way in: the calls themselves stay protected, so components in any assembly
    // override them the same way.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(string typeName) => GameObject.GetComponent(typeName);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Calls <paramref name="method"/> on this object's components after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string method, float delaySeconds) =>
        GameObject.Scene.DelayedCalls.Schedule(this, method, delaySeconds, 0f);

    /// <summary>Calls <paramref name="method"/> after a delay, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string method, float delaySeconds, float repeatSeconds) =>
        GameObject.Scene.DelayedCalls.Schedule(this, method, delaySeconds, repeatSeconds);

    public void CancelInvoke() => GameObject.Scene.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string method) => GameObject.Scene.DelayedCalls.Cancel(this, method);

    public bool IsInvoking(string method) => GameObject.Scene.DelayedCalls.IsPending(this, method);

    public GameObject? Find(string name) => Runtime.Scenes.Find(name);

    public GameObject? FindWithTag(string tag) => Runtime.Scenes.FindWithTag(tag);

    public void Destroy(GameObject target) => Runtime.Lifecycle.Destroy(target);

    public void Destroy(Component target) => Runtime.Lifecycle.Destroy(target);

    public void DontDestroyOnLoad(GameObject target) => Runtime.Scenes.DontDestroyOnLoad(target);

    public override string ToString() =>
        _gameObject is null ? GetType().Name : $"{GetType().Name} on '{_gameObject.Path}'";

    internal bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal void Detach() => _gameObject = null;
}
