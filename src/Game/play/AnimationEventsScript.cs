using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Play;

/// <summary>
/// Sits on the station progress bar and turns the events of its fill clip into calls: the clip's
/// first event may show the bar (<see cref="showProgressBar"/>), its last one reports the end of
/// the fill to whoever subscribed (<see cref="progressBarCompleteTrigger"/>) and hides the bar.
/// The HUD controller subscribes when its scene starts.
///
/// The bar lives in the HUD, and the HUD is hidden now and then while a stop's work goes on (the
/// pause menu replaces it). An animation stops when its object goes out of play, so without help
/// the fill would never reach its end: the bar would stay up, half full, for the rest of the
/// level, and no later stop would get a bar. So the bar remembers how far the fill had got and
/// carries on from there when it is shown again.
/// </summary>
public sealed class AnimationEventsScript : Component
{
    /// <summary>The bar object shown and hidden here (normally this object).</summary>
    public GameObject? progressBar;
    /// <summary>The fill clip of this object's animation.</summary>
    public string fillClip = "ShowProgress";

    private Animation? _animation;
    private Animation.State? _fill;
    // Seconds into the fill when the bar went out of play mid-way; 0 when no fill was cut short.
    private float _resumeAt;

    /// <summary>Raised at the end of the fill with this component's object as the sender.</summary>
    public event Action<GameObject>? progressBarFinishedEvent;

    /// <summary>How far into the fill a bar hidden mid-way will carry on from, seconds (0: none).</summary>
    public float ResumeAt => _resumeAt;

    protected override void Awake()
    {
        _animation = GetComponent<Animation>();
        _fill = _animation?[fillClip];
    }

    protected override void OnEnable()
    {
        if (_resumeAt <= 0f || _animation is null || _fill is null || _fill.IsPlaying) return;
        var at = _resumeAt;
        _resumeAt = 0f;
        if (_animation.Play(fillClip)) _fill.time = at;
    }

    protected override void LateUpdate()
    {
        // Only a fill that is playing is remembered: one stopped while the bar is on show was ended on purpose.
        _resumeAt = _fill is { IsPlaying: true } ? _fill.time : 0f;
    }

    /// <summary>Shows the bar. Meant for an event at the start of the fill clip.</summary>
    public void showProgressBar() => progressBar?.SetActive(true);

    /// <summary>Tells every subscriber the fill is complete, then hides the bar. Meant for the clip's last event.</summary>
    public void progressBarCompleteTrigger()
    {
        _resumeAt = 0f;
        // Read once: a subscriber may unsubscribe while it runs.
        var finished = progressBarFinishedEvent;
        finished?.Invoke(GameObject);
        progressBar?.SetActive(false);
    }
}
