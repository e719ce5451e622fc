/*
 * Checks SceneEvent in two ways: filled from a scene file, where "onDone" lists calls on other
 * objects, and built in code with listeners only. EventTarget records each call it receives as
 * text, so the first test can compare order and arguments at once.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;

namespace CargoTown.Engine.Tests.Content;

public sealed class SceneEventTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each entry passes at most one argument, under a key naming its type. The call on Gone sits
    /// in the middle, so calls after it show that skipping one does not end the run.
    /// </summary>
    private GameRuntime Load() => _content.Load(ContentFixture.Scene("""
        { "name": "Source", "components": [ { "type": "AllKinds", "onDone": [
            { "target": "@Receiver", "method": "Ping" },
            { "target": "@Receiver", "method": "SetNumber", "int": 3 },
            { "target": "@Receiver", "method": "SetSpeed", "float": 1.5 },
            { "target": "@Gone", "method": "Ping" },
            { "target": "@Receiver", "method": "SetText", "string": "hi" },
            { "target": "@Receiver", "method": "SetFlag", "bool": true },
            { "target": "@Receiver", "method": "SetObject", "object": "@Source" },
        ] } ] },
        { "name": "Receiver", "components": [ { "type": "EventTarget" } ] },
        { "name": "Gone", "components": [ { "type": "EventTarget" } ] }
        """));

    [Fact]
    public void Raising_makes_each_call_with_its_argument_then_tells_the_listeners()
    {
        var runtime = Load();
        var source = ContentFixture.Find(runtime, "Source");
        var ev = source.GetComponent<AllKinds>()!.onDone;
        var received = ContentFixture.Get<EventTarget>(runtime, "Receiver").Received;
        var heard = new List<string>();
        // The count is read when the listener runs, not when it is added, so "after 6 calls"
        // proves that listeners come last.
        ev.AddListener(sender => heard.Add($"{sender?.Name} after {received.Count} calls"));

        // A call whose target was destroyed is skipped; the others still run.
        var gone = ContentFixture.Find(runtime, "Gone");
        runtime.Lifecycle.Destroy(gone);
        runtime.RunFrame(ContentFixture.Frame);
        ev.Invoke(source);

        Assert.Equal(new[] { "Ping()", "SetNumber(3)", "SetSpeed(1.5)", "SetText(hi)", "SetFlag(True)", "SetObject(Source)" }, received);
        // The test still holds the destroyed object, so it can check that the skipped call did not
        // reach it.
        Assert.Empty(gone.GetComponent<EventTarget>()!.Received);
        Assert.Equal(new[] { "Source after 6 calls" }, heard);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_event_runs()
    {
        var ev = new SceneEvent();
        var heard = new List<string>();
        // Declared before the lambda is assigned, because the lambda has to name itself to be
        // removed.
        Action<GameObject?>? once = null;
        once = _ => { heard.Add("once"); ev.RemoveListener(once!); };
        ev.AddListener(once);
        ev.AddListener(_ => heard.Add("always"));

        ev.Invoke();
        ev.Invoke();

        // The first raise gives "once" and "always", the second only "always". If the removal
        // shifted the list under the running loop, the first "always" would be missing.
        Assert.Equal(new[] { "once", "always", "always" }, heard);
        Assert.Equal(1, ev.ListenerCount);
    }
}
