using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tweening;

/// <summary>
/// The state of one tween. Instances are pooled by <see cref="TweenManager"/> and reused, which
/// is why callers hold a <see cref="Tween"/> handle (instance plus serial) and never this.
/// </summary>
internal sealed class TweenInstance
{
    internal enum Phase { Waiting, Running, Finished }

    /// <summary>Changes every time the instance is handed out, so stale handles can tell.</summary>
    public int Serial;
    public Phase State;
    public GameObject? Target;
    public TweenKind Kind;
    public Vector2 From;
    public Vector2 To;
    public float Duration;
    public float Delay;
    public EaseType Ease;
    public LoopType Loop;
    public bool IgnoreTimeScale;
    public string? Callback;
    public GameObject? CallbackTarget;

    /// <summary>Seconds since the request, in the tween's own time base (scaled or real).</summary>
    public double Clock;

    /// <summary>Clock value, minus the delay, at which the current cycle began.</summary>
    public double CycleStart;

    public bool IsAlive => State != Phase.Finished;

    public void Reset()
    {
        State = Phase.Finished;
        Target = null;
        Callback = null;
        CallbackTarget = null;
        From = To = Vector2.Zero;
        Duration = Delay = 0f;
        Ease = EaseType.Linear;
        Loop = LoopType.None;
        IgnoreTimeScale = false;
        Clock = CycleStart = 0;
    }
}
