/*
 * Loads a scene written as JSON and checks that its animation, state machine and sound source are
 * set up from the text and then run. The scene has a Box with a lid opened by a clip and a click
 * played on awake, and a Light whose Animator waits for a parameter before blinking. The single
 * test first checks the state straight after loading, then sets the parameter, runs 40 frames and
 * checks where everything ended up.
 */
using CargoTown.Engine.Audio;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tests.Content;
using Anim = CargoTown.Engine.Rendering.Animation;

namespace CargoTown.Engine.Tests.Animation;

/// <summary>Clips, state machines and sound sources written in a scene file, through the real loader.</summary>
public class SceneFileClipTests
{
    /// <summary>
    /// These are the scene's objects only; ContentFixture.Scene turns them into the scene that is
    /// loaded. The names must match the lookups in the test, and the event's function name must
    /// match the Mark method of EventLog. The blink curve has no path, so it scales the Light
    /// itself. Its last key is at 0.1 in a clip of 0.2, so the scale holds at 2 for the second half
    /// of each pass.
    /// </summary>
    private const string Objects = """
        { "name": "Box", "components": [
            { "type": "EventLog" },
            { "type": "Animation", "clip": "open", "clips": [
                { "name": "open", "length": 0.5, "wrapMode": "Once",
                  "curves": [ { "path": "Lid", "property": "localEulerAngles.x", "smooth": true,
                                "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": -80 } ] } ],
                  "events": [ { "time": 0.5, "function": "Mark", "argument": "opened" } ] } ] },
            { "type": "AudioSource", "clip": "Sounds/click", "playOnAwake": true, "volume": 0.5 } ],
          "children": [ { "name": "Lid" } ] },
        { "name": "Light", "components": [
            { "type": "Animator", "defaultState": "Off",
              "clips": [ { "name": "blink", "length": 0.2, "wrapMode": "Loop",
                           "curves": [ { "property": "localScale.y", "keys": [ { "time": 0, "value": 1 }, { "time": 0.1, "value": 2 } ] } ] } ],
              "states": [
                { "name": "Off", "transitions": [ { "to": "Blink", "conditions": [ { "parameter": "On", "mode": "If" } ] } ] },
                { "name": "Blink", "clip": "blink" } ] } ] }
        """;

    [Fact]
    public void A_scene_file_sets_clips_states_and_sources_that_then_play()
    {
        using var content = new ContentFixture();
        var runtime = content.Load(ContentFixture.Scene(Objects));
        var box = ContentFixture.Find(runtime, "Box");
        var animation = box.GetComponent<Anim>()!;
        var source = box.GetComponent<AudioSource>()!;
        var animator = ContentFixture.Get<Animator>(runtime, "Light");

        // Nothing has called Play, so the clip and the sound were both started by loading the
        // scene.
        Assert.True(animation.IsPlaying("open"));
        Assert.True(source.isPlaying);
        // Off names no clip, so a state without one must load and be able to wait for its
        // transition.
        Assert.Equal("Off", animator.CurrentStateName);

        animator.SetBool("On", true);
        for (var i = 0; i < 40; i++) runtime.RunFrame(ContentFixture.Frame);

        // The last key is -80, and angles read back between 0 and 360, so the lid reports 360 - 80
        // = 280.
        Assert.Equal(280f, box.Transform.Find("Lid")!.LocalEulerAngles.X, 1);
        // The event sits exactly on the end of a clip that plays once, and must still fire, one
        // time only.
        Assert.Equal(new[] { "opened" }, box.GetComponent<EventLog>()!.Calls);
        Assert.False(source.isPlaying);
        Assert.True(animator.IsInState("Blink"));
        // The loop may be anywhere in its pass by now, so the test checks only the range the two
        // keys allow.
        Assert.InRange(animator.Transform.LocalScale.Y, 1f, 2f);
    }
}
