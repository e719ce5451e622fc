using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tweening;

/// <summary>
/// Moves and scales objects over time along easing curves, reached as <c>Runtime.Tweens</c>:
/// <code>
/// Runtime.Tweens.MoveX(strip, 0f, 1f).SetDelay(1f).SetEase(EaseType.OutBack);
/// Runtime.Tweens.ScaleTo(button, new Vector2(0.9f, 0.9f), 0.4f).SetEase(EaseType.OutElastic);
/// </code>
/// The rules the game relies on:
/// <list type="bullet">
/// <item>Moves change the object's WORLD x, y or z and leave the other axes alone; scales change
/// the LOCAL scale x and y and leave z alone.</item>
/// <item>The target is fixed at the request; the start value is read when the tween begins,
/// after its delay.</item>
/// <item>When a tween begins it stops, without their callbacks, the tweens of the same kind
/// (<see cref="TweenKind"/>) already running on that object. A tween requested every frame
/// therefore replaces the one before it, and of two moves requested together the one with the
/// longer delay takes over when it begins.</item>
/// <item>Tweens advance once a frame, after the frame step and the delayed calls, by the
/// frame's scaled time (real time with <see cref="Tween.SetIgnoreTimeScale"/>). A request made
/// before that point of the frame (in a frame step, a start) already advances in that frame; a
/// request made from a completion callback starts counting in the next frame.</item>
/// <item>Within a frame: tweens that reach their end land exactly on it; then tweens whose delay
/// ran out begin (stopping their rivals before those move again); then everything still running
/// moves; then the completion callbacks run in request order.</item>
/// <item>A tween whose object is destroyed (or whose scene is unloaded) is dropped silently.
/// Tweens keep running on inactive objects, but wait while their object is held by a paused
/// simulation (<see cref="GameObject.HeldByPause"/>).</item>
/// </list>
/// Tween state is pooled: in steady state a request and a frame allocate nothing.
/// </summary>
public sealed class TweenManager
{
    private struct DueCallback
    {
        public GameObject Target;
        public string Method;
    }

    private readonly GameRuntime _runtime;
    private readonly List<TweenInstance> _active = new();
    private readonly List<TweenInstance> _added = new();
    private readonly Stack<TweenInstance> _pool = new();
    private readonly List<DueCallback> _due = new();
    private int _serial;
    private bool _advancing;

    public TweenManager(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>Tweens waiting for their delay or running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _active) if (t.IsAlive) n++;
            foreach (var t in _added) if (t.IsAlive) n++;
            return n;
        }
    }

    /// <summary>Moves <paramref name="go"/> to world x = <paramref name="worldX"/> over <paramref name="time"/> seconds.</summary>
    public Tween MoveX(GameObject go, float worldX, float time) => Request(go, TweenKind.MoveX, new Vector2(worldX, 0f), time);

    /// <summary>Moves <paramref name="go"/> to world y = <paramref name="worldY"/> over <paramref name="time"/> seconds.</summary>
    public Tween MoveY(GameObject go, float worldY, float time) => Request(go, TweenKind.MoveY, new Vector2(worldY, 0f), time);

    /// <summary>Moves <paramref name="go"/> to world z = <paramref name="worldZ"/> over <paramref name="time"/> seconds.</summary>
    public Tween MoveZ(GameObject go, float worldZ, float time) => Request(go, TweenKind.MoveZ, new Vector2(worldZ, 0f), time);

    /// <summary>Scales <paramref name="go"/> to local scale x and y = <paramref name="scaleXY"/> over <paramref name="time"/> seconds; z stays.</summary>
    public Tween ScaleTo(GameObject go, Vector2 scaleXY, float time) => Request(go, TweenKind.Scale, scaleXY, time);

    /// <summary>True while any tween on <paramref name="go"/> waits or runs.</summary>
    public bool IsTweening(GameObject go) => Any(go, null);

    public bool IsTweening(GameObject go, TweenKind kind) => Any(go, kind);

    /// <summary>Stops every tween on <paramref name="go"/> where it is, without callbacks. Returns how many.</summary>
    public int Cancel(GameObject go) => Stop(go, null);

    public int Cancel(GameObject go, TweenKind kind) => Stop(go, kind);

    /// <summary>Stops every tween, without callbacks.</summary>
    public void CancelAll()
    {
        foreach (var t in _active) t.State = TweenInstance.Phase.Finished;
        foreach (var t in _added) t.State = TweenInstance.Phase.Finished;
        if (!_advancing) Compact();
    }

    internal void Advance(float deltaTime)
    {
        if (_active.Count == 0 && _added.Count == 0) return;
        var unscaled = _runtime.Time.UnscaledDeltaTime;
        // A paused simulation holds the tweens of its objects where they are, even real-time ones.
        var paused = _runtime.SimulationPaused;
        _advancing = true;
        try
        {
            var n = _active.Count;
            // Ends first, so that a tween ending this frame lands on its end value (and keeps its
            // callback) before a successor that begins this frame reads its start.
            for (var i = 0; i < n; i++)
            {
                var t = _active[i];
                if (t.State != TweenInstance.Phase.Running) continue;
                if (t.Target!.IsDestroyed) { t.State = TweenInstance.Phase.Finished; continue; }
                if (paused && t.Target.HeldByPause) continue;
                t.Clock += t.IgnoreTimeScale ? unscaled : deltaTime;
                if (IsAtEnd(t)) Finish(t);
            }
            // Then beginnings. A tween that begins stops its same-kind rivals before they have
            // moved this frame, so one requested every frame moves its object once per frame.
            for (var i = 0; i < n; i++)
            {
                var t = _active[i];
                if (t.State != TweenInstance.Phase.Waiting) continue;
                if (t.Target!.IsDestroyed) { t.State = TweenInstance.Phase.Finished; continue; }
                if (paused && t.Target.HeldByPause) continue;
                t.Clock += t.IgnoreTimeScale ? unscaled : deltaTime;
                if (t.Clock < t.Delay) continue;
                Begin(t);
                if (IsAtEnd(t)) Finish(t);
            }
            // Then the values of everything still running.
            for (var i = 0; i < n; i++)
            {
                var t = _active[i];
                if (t.State == TweenInstance.Phase.Running) ApplyProgress(t);
            }
            // Index loop: a callback may request tweens (they wait for the next frame) or cancel some.
            for (var i = 0; i < _due.Count; i++)
            {
                var call = _due[i];
                if (!call.Target.IsDestroyed) call.Target.SendMessage(call.Method);
            }
        }
        finally
        {
            _due.Clear();
            _advancing = false;
            Compact();
        }
    }

    private Tween Request(GameObject go, TweenKind kind, Vector2 to, float time)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = _pool.Count > 0 ? _pool.Pop() : new TweenInstance();
        t.Reset();
        t.Serial = ++_serial;
        t.Target = go;
        t.Kind = kind;
        t.To = to;
        t.Duration = Tween.Sanitize(time);
        if (go.IsDestroyed)
        {
            // Handed out finished, so the caller's chained setters are harmless no-ops.
            _runtime.Log.Once(LogLevel.Debug, $"tween-dead:{go.Name}", $"A tween was requested on '{go.Name}' after it was destroyed; it is ignored.");
            var handle = new Tween(t);
            Release(t);
            return handle;
        }
        t.State = TweenInstance.Phase.Waiting;
        (_advancing ? _added : _active).Add(t);
        return new Tween(t);
    }

    private void Begin(TweenInstance t)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var other = _active[i];
            if (other != t && other.State == TweenInstance.Phase.Running && other.Target == t.Target && other.Kind == t.Kind)
            {
                other.State = TweenInstance.Phase.Finished;
            }
        }
        t.State = TweenInstance.Phase.Running;
        t.From = Read(t.Target!.Transform, t.Kind);
        t.CycleStart = 0;
    }

    private static bool IsAtEnd(TweenInstance t) =>
        t.Duration <= 0f || t.Clock - t.Delay - t.CycleStart >= t.Duration;

    private static void ApplyProgress(TweenInstance t)
    {
        var p = (float)((t.Clock - t.Delay - t.CycleStart) / t.Duration);
        Apply(t, Easing.Interpolate(t.From.X, t.To.X, t.Ease, p), Easing.Interpolate(t.From.Y, t.To.Y, t.Ease, p));
    }

    private void Finish(TweenInstance t)
    {
        // Exactly the target, whatever rounding the curve did on the way.
        Apply(t, t.To.X, t.To.Y);
        if (t.Callback is not null && t.CallbackTarget is not null)
        {
            _due.Add(new DueCallback { Target = t.CallbackTarget, Method = t.Callback });
        }
        if (t.Loop == LoopType.None || t.Duration <= 0f)
        {
            t.State = TweenInstance.Phase.Finished;
            return;
        }
        // Another cycle; its value for the rest of this frame is applied with the running ones.
        if (t.Loop == LoopType.PingPong) (t.From, t.To) = (t.To, t.From);
        t.CycleStart += t.Duration;
        // After a long stall the next cycle starts now rather than racing through the missed ones.
        if (IsAtEnd(t)) t.CycleStart = t.Clock - t.Delay;
    }

    private static Vector2 Read(Transform tr, TweenKind kind)
    {
        switch (kind)
        {
            case TweenKind.MoveX: return new Vector2(tr.Position.X, 0f);
            case TweenKind.MoveY: return new Vector2(tr.Position.Y, 0f);
            case TweenKind.MoveZ: return new Vector2(tr.Position.Z, 0f);
            default:
                var s = tr.LocalScale;
                return new Vector2(s.X, s.Y);
        }
    }

    private static void Apply(TweenInstance t, float x, float y)
    {
        var tr = t.Target!.Transform;
        switch (t.Kind)
        {
            case TweenKind.MoveX: { var p = tr.Position; p.X = x; tr.Position = p; break; }
            case TweenKind.MoveY: { var p = tr.Position; p.Y = x; tr.Position = p; break; }
            case TweenKind.MoveZ: { var p = tr.Position; p.Z = x; tr.Position = p; break; }
            default: { var s = tr.LocalScale; s.X = x; s.Y = y; tr.LocalScale = s; break; }
        }
    }

    private bool Any(GameObject go, TweenKind? kind)
    {
        foreach (var t in _active)
        {
            if (t.IsAlive && t.Target == go && (kind is null || t.Kind == kind)) return true;
        }
        foreach (var t in _added)
        {
            if (t.IsAlive && t.Target == go && (kind is null || t.Kind == kind)) return true;
        }
        return false;
    }

    private int Stop(GameObject go, TweenKind? kind)
    {
        var n = StopIn(_active, go, kind) + StopIn(_added, go, kind);
        if (n > 0 && !_advancing) Compact();
        return n;
    }

    private static int StopIn(List<TweenInstance> list, GameObject go, TweenKind? kind)
    {
        var n = 0;
        foreach (var t in list)
        {
            if (t.IsAlive && t.Target == go && (kind is null || t.Kind == kind))
            {
                t.State = TweenInstance.Phase.Finished;
                n++;
            }
        }
        return n;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        // The objects are gone already; let go of them now rather than at the next frame, so
        // an unloaded scene leaves nothing reachable from here.
        foreach (var t in _active) DropIfGone(t);
        foreach (var t in _added) DropIfGone(t);
        if (!_advancing) Compact();
    }

    private static void DropIfGone(TweenInstance t)
    {
        if (!t.IsAlive) return;
        if (t.Target!.IsDestroyed) t.State = TweenInstance.Phase.Finished;
        else if (t.CallbackTarget is { IsDestroyed: true }) t.CallbackTarget = null;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            if (t.IsAlive) _active[write++] = t;
            else Release(t);
        }
        _active.RemoveRange(write, _active.Count - write);
        for (var i = 0; i < _added.Count; i++)
        {
            var t = _added[i];
            if (t.IsAlive) _active.Add(t);
            else Release(t);
        }
        _added.Clear();
    }

    private void Release(TweenInstance t)
    {
        t.Reset();
        _pool.Push(t);
    }
}
