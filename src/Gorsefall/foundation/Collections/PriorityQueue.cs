namespace CustomUtility;

/// <summary>
/// A stable priority queue over a linked list kept sorted by the comparison: an item that ties with
/// queued items goes behind all of them. Enqueue walks the list, which suits a handful of entries.
/// </summary>
public class PriorityQueue<T>
{
    private readonly LinkedList<T> _items = new();
    private readonly Comparison<T> _comparison;

    public PriorityQueue(Comparison<T> comparison)
    {
        _comparison = comparison;
    }

    public int Count => _items.Count;

    public void Enqueue(T item)
    {
        for (var node = _items.First; node != null; node = node.Next)
        {
            if (_comparison(node.Value, item) > 0)
            {
                _items.AddBefore(node, item);
                return;
            }
        }
        _items.AddLast(item);
    }

    public T Dequeue()
    {
        var head = _items.First ?? throw new InvalidOperationException("The queue is empty.");
        _items.RemoveFirst();
        return head.Value;
    }
}
