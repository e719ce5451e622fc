using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Scenes;

/// <summary>
/// Notes every engine call it receives as "label.Call", with the frame and the active scene, in
/// the runtime's log (where <see cref="SceneWorld"/> reads it). Its fields make it do the things
/// the scene tests need: a delayed call, a tween, a scene load at a given frame, staying across loads.
/// </summary>
public sealed class Recorder : Component
{
    public const string Prefix = "rec|";

    public string label = "";
    /// <summary>At Start: a delayed call of Delayed after this many seconds (negative: none).</summary>
    public float invokeDelay = -1f;
    /// <summary>At Start: a move lasting this many seconds that calls TweenDone at its end (negative: none).</summary>
    public float tweenTime = -1f;
    /// <summary>In the Update of this frame, ask for <see cref="loadScene"/>.</summary>
    public int loadAtFrame = -1;
    public string loadScene = "";
    /// <summary>At Awake: call Tick every this many seconds, then keep the object across loads.</summary>
    public float keepAndTickEvery = -1f;

    public int Updates { get; private set; }
    public int Ticks { get; private set; }

    protected override void Awake()
    {
        Note("Awake");
        if (keepAndTickEvery > 0f)
        {
            // Scheduled before the object moves out of its scene: the call must move with it.
            InvokeRepeating(nameof(Tick), keepAndTickEvery, keepAndTickEvery);
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
        if (invokeDelay >= 0f) Invoke(nameof(Delayed), invokeDelay);
        if (tweenTime >= 0f) Runtime.Tweens.MoveX(GameObject, Transform.Position.X + 1f, tweenTime).OnComplete(nameof(TweenDone));
    }

    protected override void Update()
    {
        Updates++;
        Note("Update");
        if (Time.FrameCount == loadAtFrame) SceneManager.LoadScene(loadScene);
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnGUI() => Note("OnGUI");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    public void Delayed() => Note("Delayed");

    public void TweenDone() => Note("TweenDone");

    public void Tick()
    {
        Ticks++;
        Note("Tick");
    }

    private void Note(string call) =>
        Log.Info($"{Prefix}{Time.FrameCount}|{SceneManager.ActiveScene.Name}|{label}.{call}");
}
