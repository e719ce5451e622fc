using System.Collections;

namespace CargoTown.Engine.Core;

/// <summary>
/// A read-only view of a transform's children that <c>foreach</c> walks without allocating (the
/// enumerator is the list's own struct). Frame code walks children a lot; an interface-typed list
/// would box an enumerator every time.
/// </summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _items;

    internal ChildList(List<Transform> items) { _items = items; }

    public int Count => _items.Count;

    public Transform this[int index] => _items[index];

    public List<Transform>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
