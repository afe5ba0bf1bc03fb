/*
 * Wraps a slot map whose bool values carry no meaning, so membership is just the presence of a
 * key. Each set operation forwards to that map, which therefore decides slot order, reuse and
 * equality. Enumeration wraps the map's own enumerator and yields only the key of each entry.
 */
using System.Collections;

namespace Gameplay;

/// <summary>A set that enumerates in slot order, with the same slot reuse as <see cref="SlotMap{TKey,TValue}"/>.</summary>
public sealed class SlotSet<T> : IEnumerable<T> where T : notnull
{
    private readonly SlotMap<T, bool> _map;

    public SlotSet(int capacity = 8, IEqualityComparer<T>? comparer = null) => _map = new SlotMap<T, bool>(capacity, comparer);

    public SlotSet(IEnumerable<T> items) : this()
    {
        foreach (var item in items) Add(item);
    }

    public int Count => _map.Count;

    /// <summary>
    /// Returns the result of the map's TryAdd, so adding an item already present gives false and
    /// leaves the count as it was.
    /// </summary>
    public bool Add(T item) => _map.TryAdd(item, true);

    public bool Remove(T item) => _map.Remove(item);

    public bool Contains(T item) => _map.ContainsKey(item);

    public void Clear() => _map.Clear();

    /// <summary>
    /// Returns the struct itself, so foreach over the concrete type allocates no enumerator object;
    /// the two interface versions below box it.
    /// </summary>
    public Enumerator GetEnumerator() => new(_map.GetEnumerator());

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private SlotMap<T, bool>.Enumerator _inner;

        internal Enumerator(SlotMap<T, bool>.Enumerator inner) => _inner = inner;

        public T Current => _inner.Current.Key;

        object IEnumerator.Current => Current;

        public bool MoveNext() => _inner.MoveNext();

        public void Reset() => _inner.Reset();

        public void Dispose() => _inner.Dispose();
    }
}
