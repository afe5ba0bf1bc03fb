/*
 * Stores entries in an array of slots, with a dictionary from key to slot for lookup and a stack
 * of freed slots for reuse. Insert and Remove keep the three in step, and enumeration walks the
 * array, skipping holes. Each change also raises a version number, which makes a running
 * enumeration throw on its next step.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Gameplay;

/// <summary>
/// A keyed map that enumerates in slot order: entries keep the slot they were inserted into, and a new
/// entry takes the slot freed most recently (last freed, first reused). Board order (merge bases, equal
/// effect priorities, the return to the deck) rests on this, so it must not depend on how a hash map
/// happens to order its entries.
/// </summary>
public sealed class SlotMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>> where TKey : notnull
{
    private struct Slot
    {
        public TKey Key;
        public TValue Value;
        public bool Used;
    }

    private Slot[] _slots;
    /// <summary>
    /// Slots handed out since the last Clear, holes included, so it equals Count plus the number of
    /// freed slots.
    /// </summary>
    private int _slotCount;
    /// <summary>
    /// Used as a stack. With A, B, C in slots 0, 1, 2, removing A and then B leaves 0, 1 here;
    /// adding D takes slot 1 and E takes slot 0, so enumeration gives E, D, C.
    /// </summary>
    private readonly List<int> _freed = new();
    private readonly Dictionary<TKey, int> _index;
    private int _version;

    public SlotMap(int capacity = 8, IEqualityComparer<TKey>? comparer = null)
    {
        // At least one slot, because Insert grows the array by doubling and a length of 0 would
        // stay 0.
        _slots = new Slot[Math.Max(1, capacity)];
        _index = new Dictionary<TKey, int>(capacity, comparer);
    }

    public int Count => _index.Count;

    public bool ContainsKey(TKey key) => _index.ContainsKey(key);

    public TValue this[TKey key]
    {
        get => _index.TryGetValue(key, out var slot) ? _slots[slot].Value : throw new KeyNotFoundException($"Key not found: {key}");
        set
        {
            if (_index.TryGetValue(key, out var slot))
            {
                // The entry keeps its slot and so its place in the order. The version still rises,
                // so even replacing a value inside a foreach makes the next step throw.
                _slots[slot].Value = value;
                _version++;
            }
            else
            {
                Insert(key, value);
            }
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (!TryAdd(key, value)) throw new ArgumentException($"An entry with the same key already exists: {key}");
    }

    public bool TryAdd(TKey key, TValue value)
    {
        if (_index.ContainsKey(key)) return false;
        Insert(key, value);
        return true;
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_index.TryGetValue(key, out var slot))
        {
            value = _slots[slot].Value;
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(TKey key)
    {
        if (!_index.Remove(key, out var slot)) return false;
        // Resets Used, which turns the slot into a hole, and drops the references to the key and
        // value.
        _slots[slot] = default;
        _freed.Add(slot);
        _version++;
        return true;
    }

    public void Clear()
    {
        // Slots from _slotCount up are already blank, so only the part in use is wiped. The array
        // keeps its size, and new entries start again at slot 0.
        Array.Clear(_slots, 0, _slotCount);
        _slotCount = 0;
        _freed.Clear();
        _index.Clear();
        _version++;
    }

    public IEnumerable<TKey> Keys
    {
        // Evaluated lazily over the live map, so changing the map while walking the keys throws;
        // copy them first, as ReturnUnitsToDeck does with its cells.
        get
        {
            foreach (var pair in this) yield return pair.Key;
        }
    }

    public IEnumerable<TValue> Values
    {
        get
        {
            foreach (var pair in this) yield return pair.Value;
        }
    }

    private void Insert(TKey key, TValue value)
    {
        int slot;
        if (_freed.Count > 0)
        {
            slot = _freed[^1];
            _freed.RemoveAt(_freed.Count - 1);
        }
        else
        {
            // Reached only when there are no holes, so the array grows only when every slot is
            // taken.
            if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            slot = _slotCount++;
        }
        _slots[slot] = new Slot { Key = key, Value = value, Used = true };
        _index[key] = slot;
        _version++;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Being a struct, it lets a foreach over the map itself run without allocating; going through
    /// the interfaces boxes it.
    /// </summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SlotMap<TKey, TValue> _map;
        private readonly int _version;
        private int _position;

        internal Enumerator(SlotMap<TKey, TValue> map)
        {
            _map = map;
            _version = map._version;
            _position = -1;
            Current = default;
        }

        public KeyValuePair<TKey, TValue> Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // Checked before the end test, so a change made while handling the last entry throws
            // as well. Leaving the loop right after the change avoids it.
            if (_version != _map._version) throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            while (++_position < _map._slotCount)
            {
                ref var slot = ref _map._slots[_position];
                if (!slot.Used) continue;
                Current = new KeyValuePair<TKey, TValue>(slot.Key, slot.Value);
                return true;
            }
            Current = default;
            return false;
        }

        public void Reset()
        {
            // The version taken at construction is kept, so a reset does not revive an enumerator
            // after the map has changed.
            _position = -1;
            Current = default;
        }

        public void Dispose()
        {
        }
    }
}
