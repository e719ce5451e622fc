using CargoTown.Engine.Audio;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Input;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Storage;
using CargoTown.Engine.Tweening;

namespace CargoTown.Engine.Runtime;

/// <summary>
/// One running game: its clock, scenes, input, store and the other services, and the frame that
/// moves them all. Both hosts — the window and the headless one — drive a runtime through
/// <see cref="RunFrame"/>; nothing in here knows which host it runs under.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private bool _quitRequested;
    private bool _quitNotified;

    public GameRuntime(RuntimeOptions options, ISceneSource scenes)
    {
        Options = options;
        Log = options.Log ?? new Log();
        Random = new GameRandom(options.Seed);
        Time = new GameTime();
        Methods = new MethodInvoker();
        Lifecycle = new Lifecycle(this);
        Trace = new Trace(options.TracePath, () => Time.FrameCount, () => Time.RealtimeSinceStartup, Log.Warning);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Device = new DeviceServices(this, options.Platform, options.Headless);
        Analytics = new AnalyticsService(Log, Time);
        Deck = new Replay.ReplayDeck(this);
        Input = new InputState(this, Deck);
        Store = ProgressStore.Open(System.IO.Path.Combine(options.DataDirectory, ProgressStore.FileName), Log, Trace);
        Settings = SettingsStore.Open(System.IO.Path.Combine(options.SettingsFolder, SettingsStore.FileName), Log);
        Window = new WindowControl(options.ScreenWidth, options.ScreenHeight);
        Resources = new ResourceRegistry(Log);
        Audio = new AudioSystem(Log);
        Audio.Attach(this);
        Gui = new Gui(Screen);
        Cameras = new CameraList();
        Audio.Listener = MainCameraTransform;
        Tweens = new TweenManager(this);
        Scenes = new SceneManager(this, scenes);
        Scenes.CollectBetweenScenes = options.CollectBetweenScenes;
        // Between scenes nothing is mid-change: a good moment to put the player's progress on disk,
        // so that a crash or a killed process loses at most one scene's worth. Subscribed first, so
        // it comes before anything else that hears of the load.
        Scenes.SceneLoading += _ => Store.Flush();
        Prefabs = new PrefabLibrary(this, (scenes as FileSceneSource)?.Loader);
        Physics = new PhysicsWorld(this);
        // The driver seam first: every vehicle's controls are in place before the physics steps.
        Stages.Add(Driving);
        Stages.Add(Physics);
        Navigation = new NavigationSystem(this);
        State = new SimulationState(this);
    }

    // The ears of the audio: the main camera while it is in a scene.
    private Transform? MainCameraTransform() => Cameras.Main is { IsAttached: true } camera ? camera.Transform : null;

    public RuntimeOptions Options { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public MethodInvoker Methods { get; }
    public Lifecycle Lifecycle { get; }
    public Trace Trace { get; }
    public Screen Screen { get; }
    public DeviceServices Device { get; }
    /// <summary>The local usage log: a session opens with the game; screens report its end.</summary>
    public AnalyticsService Analytics { get; }
    public InputState Input { get; }
    /// <summary>Records a part of the run (a level) and plays such a replay back inside the game.</summary>
    public Replay.ReplayDeck Deck { get; }
    public ProgressStore Store { get; }
    /// <summary>The player's settings (volumes, window, controls), kept apart from the progress.</summary>
    public SettingsStore Settings { get; }
    /// <summary>The window's mode and size as the game asks for them; the window host carries them out.</summary>
    public WindowControl Window { get; }
    public ResourceRegistry Resources { get; }
    public AudioSystem Audio { get; }
    public Gui Gui { get; }
    /// <summary>The graphics choices the window's draw pass follows (shadow quality, particles).</summary>
    public RenderSettings Rendering { get; } = new();
    public CameraList Cameras { get; }
    public TweenManager Tweens { get; }
    public SceneManager Scenes { get; }
    /// <summary>Makes objects from prefab files at run time (needs scenes from a <see cref="FileSceneSource"/>).</summary>
    public PrefabLibrary Prefabs { get; }
    /// <summary>The controls stage: one controls value a frame for every vehicle, from whoever drives it.</summary>
    public VehicleControlStage Driving { get; } = new();
    /// <summary>Rigid bodies, colliders, ray casts and the fixed physics steps (a frame stage).</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>The scene's road graph for navigation agents; cleared when the scene unloads.</summary>
    public NavigationSystem Navigation { get; }

    /// <summary>The simulation's state as a hash: the trace's <c>state</c> line and the per-frame <c>hash</c> lines.</summary>
    public SimulationState State { get; }

    /// <summary>
    /// The simulation stands still: no physics steps, no level time, and no frame steps, delayed
    /// calls or tweens for the objects of the scene, except those marked
    /// <see cref="GameObject.RunsWhilePaused"/> (the HUD and the pause panel) and the objects kept
    /// across loads. Bodies keep their velocities, so everything goes on from where it was when
    /// this is cleared. Drawing, the immediate-mode pass, input and sound go on. A scene load
    /// clears it: a new scene never starts paused. The time scale is a separate matter.
    /// </summary>
    public bool SimulationPaused { get; set; }

    /// <summary>True once the game asked to quit; the host ends the run after the current frame.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Raised whenever an object is destroyed (by request or with its scene).</summary>
    public event Action<GameObject>? ObjectDestroyed;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised once as the game ends, after the quit notices and before the store's last save and the trace's last lines.</summary>
    public event Action? Quitting;

    /// <summary>Raised at the end of each frame's simulation steps, before drawing.</summary>
    public event Action? FrameSimulated;

    /// <summary>Stages a subsystem plugs into the frame, in order: the vehicles' controls, then physics, before the frame step.</summary>
    public List<IFrameStage> Stages { get; } = new();

    /// <summary>Loads the first scene: a build index, a scene name, or build index 0 when null.</summary>
    public void Start(string? scene = null)
    {
        var index = 0;
        if (scene is not null)
        {
            index = int.TryParse(scene, out var i) ? i : Scenes.IndexOf(scene);
            if (index < 0 || index >= Scenes.SceneCountInBuildSettings)
            {
                throw new ArgumentException(
                    $"There is no scene '{scene}'. Scenes in the build list: {string.Join(", ", Scenes.BuildList)}.");
            }
        }
        Scenes.LoadNow(index);
    }

    /// <summary>
    /// One frame: time, input, the stages (vehicle controls, physics), starts and frame steps, delayed calls and tweens,
    /// late steps, drawing (through <paramref name="draw"/>, and the immediate-mode pass), and
    /// finally a requested scene load.
    /// </summary>
    public void RunFrame(float realDelta, IDrawPass? draw = null)
    {
        // Null on every ordinary frame; a diagnostic tool sets it to bracket each part.
        var probe = FrameProbe;
        if (Feed is { } feed) realDelta = feed.BeginFrame(this, realDelta);
        realDelta = Deck.BeginFrame(realDelta);
        Time.BeginFrame(realDelta, SimulationPaused);
        probe?.Begin(FramePhase.Input, null);
        Input.BeginFrame();
        probe?.End(FramePhase.Input, null);
        probe?.Begin(FramePhase.Stages, null);
        for (var i = 0; i < Stages.Count; i++) Stages[i].BeforeFrameStep(this);
        probe?.End(FramePhase.Stages, null);

        probe?.Begin(FramePhase.Start, null);
        Lifecycle.RunStarts();
        probe?.End(FramePhase.Start, null);
        probe?.Begin(FramePhase.Update, null);
        Lifecycle.RunUpdates();
        probe?.End(FramePhase.Update, null);

        probe?.Begin(FramePhase.DelayedCalls, null);
        Scenes.ActiveScene.DelayedCalls.Run(Time.DeltaTime, Log, SimulationPaused);
        Scenes.Persistent.DelayedCalls.Run(Time.DeltaTime, Log);
        probe?.End(FramePhase.DelayedCalls, null);
        probe?.Begin(FramePhase.Tweens, null);
        Tweens.Advance(Time.DeltaTime);
        probe?.End(FramePhase.Tweens, null);

        probe?.Begin(FramePhase.LateUpdate, null);
        Lifecycle.RunLateUpdates();
        probe?.End(FramePhase.LateUpdate, null);
        probe?.Begin(FramePhase.Destroys, null);
        Lifecycle.ProcessDestroys();
        FrameSimulated?.Invoke();
        State.TraceFrame(Options.StateTrace);
        probe?.End(FramePhase.Destroys, null);

        // The immediate-mode pass only paints: every hit test and every change of state happened
        // in the frame steps above, so with nothing to paint on (headless) it is skipped.
        probe?.Begin(FramePhase.Draw, null);
        var painter = draw?.Painter;
        Gui.BeginPass(painter);
        draw?.DrawScene(this);
        probe?.End(FramePhase.Draw, null);
        if (painter is not null)
        {
            probe?.Begin(FramePhase.Gui, null);
            Lifecycle.RunGui();
            probe?.End(FramePhase.Gui, null);
        }
        Gui.EndPass();
        probe?.Begin(FramePhase.Draw, null);
        draw?.Present(this);
        probe?.End(FramePhase.Draw, null);
        Scenes.SettleAfterFirstFrame();

        probe?.Begin(FramePhase.SceneLoad, null);
        Scenes.ApplyPendingLoad();
        probe?.End(FramePhase.SceneLoad, null);
    }

    /// <summary>
    /// Told about every part of each frame and every component call in it; null (the default)
    /// for the plain frame. For diagnostics: the benchmark's allocation trace names the component
    /// whose call allocated.
    /// </summary>
    public IFrameProbe? FrameProbe { get; set; }

    /// <summary>A replay's recorder or player, which sees each frame's time first; null for a plain run.</summary>
    public IFrameFeed? Feed { get; set; }

    /// <summary>Ends the application after the current frame.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Sends the quit notice (once), saves the store and writes the trace's last line.</summary>
    public void Shutdown()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        Broadcast(c => c.CallOnApplicationQuit());
        Quitting?.Invoke();
        Store.Flush();
        Settings.Flush();
        Log.Info(MemoryReport.Describe());
        if (Trace.Enabled) Trace.State(State.Compute().ToString());
        Trace.Quit();
    }

    public void NotifyPause(bool paused) => Broadcast(c => c.CallOnApplicationPause(paused));

    /// <summary>The window lost or got back the keyboard: held input is released first, then the game is told.</summary>
    public void NotifyFocus(bool focused)
    {
        Input.SetFocused(focused);
        Broadcast(c => c.CallOnApplicationFocus(focused));
    }

    private void Broadcast(Action<Component> notice)
    {
        Lifecycle.Broadcast(Scenes.ActiveScene, notice);
        Lifecycle.Broadcast(Scenes.Persistent, notice);
    }

    internal void RaiseObjectDestroyed(GameObject go) => ObjectDestroyed?.Invoke(go);

    internal void RaiseSceneUnloaded(Scene scene) => SceneUnloaded?.Invoke(scene);

    public void Dispose()
    {
        Shutdown();
        Audio.Dispose();
        Physics.Dispose();
        Trace.Dispose();
    }
}
