using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Scenes;

/// <summary>
/// A paused simulation holds the scene's world where it is and lets the objects marked to run
/// while paused (and the objects kept across loads) go on; resuming carries on from where it stood.
/// </summary>
public sealed class PauseSceneTests : IDisposable
{
    private readonly SceneWorld _world = new(painted: true);

    public PauseSceneTests() => _world.Start("Pause");

    public void Dispose() => _world.Dispose();

    private int Count(string what, int fromFrame = 0) => _world.Calls.Count(c => c.What == what && c.Frame >= fromFrame);

    private int FrameOf(string what) => _world.Calls.Single(c => c.What == what).Frame;

    private Rigidbody Box => _world.Find("World/Box").GetComponent<Rigidbody>()!;

    /// <summary>Half a second of play, then the pause.</summary>
    private int PauseAfterHalfASecond()
    {
        _world.Step(30);
        _world.Runtime.SimulationPaused = true;
        return _world.Runtime.Time.FrameCount + 1;
    }

    [Fact]
    public void While_paused_the_world_stands_still_and_the_panel_and_the_kept_objects_go_on()
    {
        var from = PauseAfterHalfASecond();
        var time = _world.Runtime.Time;
        var levelTime = time.TimeSinceLevelLoad;
        var steps = _world.Runtime.Physics.StepCount;
        var at = Box.Transform.Position;
        var velocity = Box.velocity;
        var ticks = Count("K.Tick");
        Assert.True(velocity.Y < -3f, $"the box is not falling: {velocity}");

        _world.Step(120);

        // The world: no frame or late steps, its delayed call and its move wait, its body is held.
        Assert.Equal(0, Count("L.Update", from));
        Assert.Equal(0, Count("L.LateUpdate", from));
        Assert.Equal(0, Count("L.Delayed"));
        Assert.Equal(0, Count("L.TweenDone"));
        Assert.Equal(steps, _world.Runtime.Physics.StepCount);
        Assert.Equal(at, Box.Transform.Position);
        Assert.Equal(velocity, Box.velocity);
        Assert.Equal(levelTime, time.TimeSinceLevelLoad);
        // It is still drawn: the immediate-mode pass goes on for everything.
        Assert.Equal(120, Count("L.OnGUI", from));

        // The panel and its child go on at full time; so do the objects kept across loads.
        Assert.Equal(120, Count("P.Update", from));
        Assert.Equal(120, Count("B.Update", from));
        Assert.Equal(120, Count("P.LateUpdate", from));
        Assert.InRange(FrameOf("P.Delayed"), 60, 62);
        Assert.InRange(FrameOf("P.TweenDone"), 60, 62);
        Assert.Equal(ticks + 4, Count("K.Tick"));
    }

    [Fact]
    public void Resuming_goes_on_with_the_time_that_was_left_and_the_speed_the_body_had()
    {
        PauseAfterHalfASecond();
        var velocity = Box.velocity;
        _world.Step(120);
        _world.Runtime.SimulationPaused = false;
        var resumed = _world.Runtime.Time.FrameCount + 1;

        _world.Step(1);
        // The first step after the pause starts from the held velocity, not from rest.
        Assert.Equal(velocity.Y - 9.81f / 60f, Box.velocity.Y, 2);
        _world.Step(40);

        // Half a second of the delayed call's and the move's second was left when the pause came.
        Assert.InRange(FrameOf("L.Delayed") - resumed, 28, 32);
        Assert.InRange(FrameOf("L.TweenDone") - resumed, 28, 32);
        Assert.Equal(41, Count("L.Update", resumed));
    }

    [Fact]
    public void Marking_an_object_or_its_parent_lets_it_run_while_paused()
    {
        var from = PauseAfterHalfASecond();
        var panel = _world.Find("Panel");
        var added = _world.Runtime.Scenes.ActiveScene.CreateObject("Added", panel.Transform);
        added.AddComponent<Recorder>().label = "A";
        _world.Step(10);
        Assert.Equal(0, Count("L.Update", from));
        Assert.Equal(10, Count("A.Update", from));

        _world.Find("World").RunsWhilePaused = true;
        var marked = _world.Runtime.Time.FrameCount + 1;
        _world.Step(10);
        Assert.Equal(10, Count("L.Update", marked));
        // Its child takes the mark from it.
        Assert.False(_world.Find("World/Box").HeldByPause);

        // Moved out from under the panel, an object is held again.
        added.Transform.SetParent(null);
        var moved = _world.Runtime.Time.FrameCount + 1;
        _world.Step(10);
        Assert.Equal(0, Count("A.Update", moved));
    }

    [Fact]
    public void A_scene_load_ends_the_pause()
    {
        PauseAfterHalfASecond();
        _world.Runtime.Scenes.LoadScene("Other");
        _world.Step();
        Assert.Equal("Other", _world.Runtime.Scenes.ActiveScene.Name);
        Assert.False(_world.Runtime.SimulationPaused);
        var steps = _world.Runtime.Physics.StepCount;
        _world.Step(6);
        Assert.True(_world.Runtime.Physics.StepCount > steps);
    }
}
