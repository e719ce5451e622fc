using CargoTown.Engine.Core;

namespace CargoTown.Game.Play;

/// <summary>
/// Sits on the station progress bar and turns the events of its fill clip into calls: the clip's
/// first event may show the bar (<see cref="showProgressBar"/>), its last one reports the end of
/// the fill to whoever subscribed (<see cref="progressBarCompleteTrigger"/>) and hides the bar.
/// The HUD controller subscribes when its scene starts.
/// </summary>
public sealed class AnimationEventsScript : Component
{
    /// <summary>The bar object shown and hidden here (normally this object).</summary>
    public GameObject? progressBar;

    /// <summary>Raised at the end of the fill with this component's object as the sender.</summary>
    public event Action<GameObject>? progressBarFinished_Event;

    /// <summary>Shows the bar. Meant for an event at the start of the fill clip.</summary>
    public void showProgressBar() => progressBar?.SetActive(true);

    /// <summary>Tells every subscriber the fill is complete, then hides the bar. Meant for the clip's last event.</summary>
    public void progressBarCompleteTrigger()
    {
        // Read once: a subscriber may unsubscribe while it runs.
        var finished = progressBarFinished_Event;
        finished?.Invoke(GameObject);
        progressBar?.SetActive(false);
    }
}
