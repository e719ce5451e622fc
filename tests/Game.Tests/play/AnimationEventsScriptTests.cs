/*
 * Checks who hears that the progress bar is full, and in what order. The first test detaches the
 * HUD's own handler and calls the component directly, so what happens to the bar is the
 * component's doing alone. The second leaves the handler attached and lets the fill clip play, so
 * the call has to travel from the clip's last event through the component to the controller.
 */
using CargoTown.Engine.Core;
using CargoTown.Game.Play;

namespace CargoTown.Game.Tests.Play;

/// <summary>The progress bar's event component, alone and as the HUD's fill clip drives it.</summary>
public sealed class AnimationEventsScriptTests
{
    [Fact]
    public void The_end_of_the_fill_tells_every_subscriber_with_the_bar_and_then_hides_it()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var bar = w.At("Hud Camera/Hud/Progress Bar");
        var events = bar.GetComponent<AnimationEventsScript>()!;
        var senders = new List<(GameObject Sender, bool BarShown)>();
        // Notes whether the bar is shown at the moment of the call; looked up afterwards it would
        // be hidden whichever came first.
        void Listener(GameObject sender) => senders.Add((sender, bar.ActiveSelf));
        // Alone: the HUD controller, which hides the bar itself, stops listening.
        events.progressBarFinishedEvent -= w.Hud.progressbarFinished;
        events.showProgressBar();
        Assert.True(bar.ActiveSelf);
        events.progressBarFinishedEvent += Listener;
        events.progressBarCompleteTrigger();
        Assert.Single(senders);
        Assert.Same(bar, senders[0].Sender);
        Assert.True(senders[0].BarShown, "the bar was hidden before the subscribers heard of it");
        Assert.False(bar.ActiveSelf);
        // With the last listener gone, the trigger must still hide the bar and not throw.
        events.progressBarFinishedEvent -= Listener;
        events.showProgressBar();
        events.progressBarCompleteTrigger();
        Assert.Single(senders);
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void The_fill_clip_grows_the_bar_and_its_last_event_reaches_the_controller()
    {
        using var w = new PlayWorld(3);
        w.Run();
        var fill = w.At("Hud Camera/Hud/Progress Bar/Fill").Transform;
        w.Hud.showProgressBar(w.At("Stops/Fuel Stop"));
        w.RunSeconds(1.8f);
        // The fill takes about 3.6 s, so 1.8 s is half way; the next 1.9 s goes past its end.
        Assert.InRange(fill.LocalScale.X, 0.45f, 0.55f);
        w.RunSeconds(1.9f);
        Assert.True(w.Hud.gasStation);
        Assert.False(w.Hud.IsProgressBarRunning);
    }
}
