using System.Globalization;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Ads;

/// <summary>
/// What the two countdown panels share: when the panel's object is enabled it counts
/// <see cref="i"/> seconds down in <see cref="msg"/> ("Ads Starting in 5 sec" … "… 1 sec"),
/// one second of real time each, so the menu's slowed time does not stretch it; then it asks for
/// its ad and closes. Disabled from outside, it stops and keeps its count for the next opening.
/// </summary>
public abstract class AdCountdownPanel : Component
{
    public TextMesh? msg;

    /// <summary>Seconds left.</summary>
    public int i = 5;

    /// <summary>What the player gets; set by the facade before the panel opens.</summary>
    public Action? Reward;

    private bool _counting;
    private double _nextTick;

    /// <summary>True while the countdown runs.</summary>
    public bool IsCounting => _counting;

    protected override void OnEnable() => StartTimer();

    protected override void OnDisable() => _counting = false;

    public void StartTimer()
    {
        _counting = true;
        Tick();
    }

    protected override void Update()
    {
        if (!_counting || Time.RealtimeSinceStartup < _nextTick) return;
        i -= 1;
        Tick();
    }

    public void Nothanks()
    {
        _counting = false;
        i = 5;
        OnDecline();
        GameObject.SetActive(false);
    }

    /// <summary>The ad the panel announces, asked for when the count reaches 0.</summary>
    protected abstract void RequestAd(AdsManagerWrapper facade);

    /// <summary>What declining asks for besides closing.</summary>
    protected virtual void OnDecline() { }

    private void Tick()
    {
        if (i > 0)
        {
            if (msg is not null) msg.text = "Ads Starting in " + i.ToString(CultureInfo.InvariantCulture) + " sec";
            _nextTick = Time.RealtimeSinceStartup + 1.0;
            return;
        }
        _counting = false;
        var facade = AdsManagerWrapper.Instance;
        if (facade is not null) RequestAd(facade);
        i = 5;
        GameObject.SetActive(false);
    }
}
