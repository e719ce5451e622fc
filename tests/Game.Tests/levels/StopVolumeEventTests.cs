using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>Stop volumes: the event comes once the truck has stood still inside for half a second.</summary>
public sealed class StopVolumeEventTests
{
    private sealed class World : IDisposable
    {
        public World(bool once = true, string bodyTag = "Truck")
        {
            Level = new LevelWorld(level: 1);
            Hud = Level.Hud();
            // The box is 8 m long around z = 20, so it spans z = 16 to 24, and the body starts
            // well outside it at z = 0.
            Stop = Level.Inactive("Stop", new Vector3(0f, 0f, 20f), tag: "gasStation");
            Level.AddBox(Stop, new Vector3(6f, 3f, 8f), trigger: true);
            Volume = Stop.AddComponent<StopVolumeEvent>();
            Volume.once = once;
            // Two calls on one event: the first passes the stop itself as its argument, the second
            // passes none. Their order in the list is the order the first test expects.
            Volume.onStopped.calls.Add(new SceneEventCall
            {
                target = Hud.GameObject, method = "showProgressBar", argument = SceneEventArgument.Object, objectArgument = Stop,
            });
            Volume.onStopped.calls.Add(new SceneEventCall { target = Hud.GameObject, method = "showGasStationDialog" });
            // Activated after the event is wired, so the script starts with its settings complete.
            Stop.SetActive(true);
            Body = Level.Body("Truck", new Vector3(0f, 0f, 0f), bodyTag);
            Level.Run();
        }

        public LevelWorld Level { get; }
        public HudStub Hud { get; }
        public GameObject Stop { get; }
        public StopVolumeEvent Volume { get; }
        public Rigidbody Body { get; }

        /// <summary>Holds the body at <paramref name="speed"/> m/s along +z for <paramref name="frames"/> frames.</summary>
        public void Move(float speed, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Body.velocity = new Vector3(0f, 0f, speed);
                Level.Run();
            }
        }

        /// <summary>
        /// Counts one of the event's two calls, so the number equals the times the event was
        /// raised.
        /// </summary>
        public int Fired => Hud.Calls.Count(c => c == "showProgressBar");

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void Standing_still_inside_raises_the_event_after_half_a_second_once_with_the_stop_as_its_object()
    {
        using var w = new World();
        w.Move(10f, 120);   // 20 m: well inside the volume
        Assert.Same(w.Body, w.Volume.Occupant);
        Assert.Equal(0, w.Fired);
        // 25 frames are about 0.42 s, too short; the 10 after them bring the halt to 35 frames,
        // past the half second.
        w.Move(0f, 25);
        Assert.Equal(0, w.Fired);
        w.Move(0f, 10);
        Assert.Equal(1, w.Fired);
        Assert.Equal(new[] { "showProgressBar", "showGasStationDialog" }, w.Hud.Calls);
        Assert.Same(w.Stop, w.Hud.ProgressBarStops[0]);
        w.Move(0f, 120);
        Assert.Equal(1, w.Fired);
    }

    [Fact]
    public void Rolling_through_slowly_raises_nothing_and_a_short_halt_starts_the_wait_again()
    {
        using var w = new World();
        w.Move(10f, 110);
        w.Move(0f, 20);
        w.Move(1f, 5);       // 3.6 km/h: moving again
        w.Move(0f, 20);
        Assert.Equal(0, w.Fired);
        // Just the last 20 frames count, about 0.33 s. Had the short roll not reset the wait, 40
        // frames would have added up and fired the event.
        Assert.InRange(w.Volume.StillSeconds, 0.3f, 0.35f);
        w.Move(10f, 120);    // out the far side
        Assert.Null(w.Volume.Occupant);
        w.Move(0f, 60);
        Assert.Equal(0, w.Fired);
    }

    [Fact]
    public void A_repeating_stop_fires_again_after_the_body_has_left_and_come_back()
    {
        using var w = new World(once: false);
        w.Move(10f, 120);
        w.Move(0f, 40);
        Assert.Equal(1, w.Fired);
        // Staying on after the event does not raise it again, even with once off; the body has to
        // leave first.
        w.Move(0f, 40);
        Assert.Equal(1, w.Fired);
        // Out to about z = 40 and back to 20, which gives the volume an exit and a new entry.
        w.Move(10f, 120);
        w.Move(-10f, 120);
        w.Move(0f, 40);
        Assert.Equal(2, w.Fired);
    }

    [Fact]
    public void Only_the_tagged_body_counts_and_a_stop_switched_off_forgets_it()
    {
        using (var w = new World(bodyTag: "Traffic"))
        {
            w.Move(10f, 120);
            w.Move(0f, 60);
            Assert.Equal(0, w.Fired);
            Assert.Null(w.Volume.Occupant);
        }
        using (var w = new World())
        {
            w.Move(10f, 120);
            // 20 frames stay below the half second, so nothing has fired when the stop is switched
            // off.
            w.Move(0f, 20);
            w.Stop.SetActive(false);
            w.Stop.SetActive(true);
            w.Move(0f, 60);
            // Back on, the body is inside again: the physics reports a fresh entry and the wait restarts.
            Assert.Equal(1, w.Fired);
        }
    }
}
