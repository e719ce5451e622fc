using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tweening;

/// <summary>
/// A handle to a requested tween, for setting it up right after the request:
/// <code>
/// Runtime.Tweens.MoveY(dialog, 0f, 1f).SetEase(EaseType.OutBack).OnComplete("dialogShown", GameObject);
/// </code>
/// A handle outlives its tween safely: once the tween has ended, been replaced or been cancelled,
/// every setter does nothing and <see cref="IsActive"/> is false. Handles are small values; copying
/// one costs nothing and allocates nothing.
/// </summary>
public readonly struct Tween
{
    private readonly TweenInstance? _instance;
    private readonly int _serial;

    internal Tween(TweenInstance instance)
    {
        _instance = instance;
        _serial = instance.Serial;
    }

    /// <summary>True while the tween waits out its delay or runs.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True once the tween's delay is over and it moves its object.</summary>
    public bool IsRunning => Live is { State: TweenInstance.Phase.Running };

    /// <summary>The object the tween changes, or null once the tween is over.</summary>
    public GameObject? Target => Live?.Target;

    /// <summary>Seconds to wait before the tween begins. Only a tween that has not begun yet takes it.</summary>
    public Tween SetDelay(float seconds)
    {
        var t = Live;
        if (t is { State: TweenInstance.Phase.Waiting }) t.Delay = Sanitize(seconds);
        return this;
    }

    public Tween SetEase(EaseType ease)
    {
        var t = Live;
        if (t is not null) t.Ease = ease;
        return this;
    }

    public Tween SetLoop(LoopType loop)
    {
        var t = Live;
        if (t is not null) t.Loop = loop;
        return this;
    }

    /// <summary>Runs on real time, so that it moves even while the game's time scale is 0.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        var t = Live;
        if (t is not null) t.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>
    /// When the tween reaches its end, <c>target.SendMessage(method)</c> is called (on the tweened
    /// object when <paramref name="target"/> is null). A looping tween calls it at the end of every
    /// cycle. A tween that is replaced or cancelled, or whose target is gone by then, calls nothing.
    /// </summary>
    public Tween OnComplete(string method, GameObject? target = null)
    {
        var t = Live;
        if (t is not null)
        {
            t.Callback = string.IsNullOrEmpty(method) ? null : method;
            t.CallbackTarget = target ?? t.Target;
        }
        return this;
    }

    /// <summary>Stops the tween where it is, without its callback.</summary>
    public void Cancel()
    {
        var t = Live;
        if (t is not null) t.State = TweenInstance.Phase.Finished;
    }

    private TweenInstance? Live =>
        _instance is not null && _instance.Serial == _serial && _instance.IsAlive ? _instance : null;

    internal static float Sanitize(float seconds) => seconds > 0f ? seconds : 0f;
}
