using System.Collections;

namespace Gorsefall.Engine.Scenes;

/// <summary>
/// A read-only view of an immutable array, enumerable without allocating. Node children and behaviours are
/// handed out this way: the node swaps in a new array on every change, so a view being enumerated never
/// sees the change.
/// </summary>
public readonly struct ArrayView<T> : IReadOnlyList<T>
{
    private readonly T[]? _items;

    internal ArrayView(T[] items) => _items = items;

    public int Count => _items?.Length ?? 0;

    public T this[int index] => (_items ?? [])[index];

    public Enumerator GetEnumerator() => new(_items ?? []);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)(_items ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => (_items ?? []).GetEnumerator();

    public struct Enumerator(T[] items)
    {
        private int _index = -1;

        public readonly T Current => items[_index];

        public bool MoveNext() => ++_index < items.Length;
    }
}
