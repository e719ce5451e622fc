namespace CargoTown.Engine.Core;

/// <summary>
/// An event a level designer wires in a scene file: a list of calls, each a method name sent to a
/// target object (see <see cref="SceneEventCall"/>), plus listeners that code adds. Raising it makes
/// the calls in their order, then tells the listeners, handing them the object that raised it.
/// In a scene file a field of this type is an array of calls:
/// <c>"onClick": [ { "target": "@Menu", "method": "Play" } ]</c>.
/// </summary>
public sealed class SceneEvent
{
    /// <summary>The calls from the scene file, in order.</summary>
    public List<SceneEventCall> calls = new();

    // Replaced, never changed in place, so a listener may add or remove listeners while it runs.
    private Action<GameObject?>[] _listeners = Array.Empty<Action<GameObject?>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<GameObject?> listener)
    {
        var grown = new Action<GameObject?>[_listeners.Length + 1];
        Array.Copy(_listeners, grown, _listeners.Length);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; an unknown listener is ignored.</summary>
    public void RemoveListener(Action<GameObject?> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var shrunk = new Action<GameObject?>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, i);
        Array.Copy(_listeners, i + 1, shrunk, i, _listeners.Length - i - 1);
        _listeners = shrunk;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<GameObject?>>();

    /// <summary>Raises the event with no sender.</summary>
    public void Invoke() => Invoke(null);

    /// <summary>
    /// Makes every call (a call whose target is gone is skipped), then tells the listeners.
    /// <paramref name="sender"/> is the object that raised the event, handed to the listeners.
    /// </summary>
    public void Invoke(GameObject? sender)
    {
        // Index loop: a called method may add calls; they run too.
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            var target = call.target;
            if (target is null || target.IsDestroyed)
            {
                sender?.Runtime.Log.Once(LogLevel.Debug, $"event:{sender.Path}:{call.method}",
                    $"An event raised by '{sender.Path}' skips '{call.method}': its target is missing or destroyed.");
                continue;
            }
            target.SendMessage(call.method, call.Argument);
        }
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++) listeners[i](sender);
    }
}
