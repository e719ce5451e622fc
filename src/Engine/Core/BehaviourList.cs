namespace CargoTown.Engine.Core;

/// <summary>
/// The components that take one per-frame call, in the order they were enabled. Removing during
/// a pass leaves a hole that is closed when the pass ends; components added during a pass wait
/// for the next one. No allocation in steady state.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Component?> _items = new();
    private int _passes;
    private bool _holes;

    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component component) => _items.Add(component);

    public void Remove(Component component)
    {
        var i = _items.IndexOf(component);
        if (i < 0) return;
        if (_passes > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void BeginPass() => _passes++;

    public void EndPass()
    {
        if (--_passes > 0 || !_holes) return;
        _items.RemoveAll(static c => c is null);
        _holes = false;
    }

    public void Clear() => _items.Clear();
}
