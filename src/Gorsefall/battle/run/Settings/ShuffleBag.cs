namespace Gameplay;

/// <summary>
/// Hands out every item once per cycle in random order; a new cycle never starts with the item that ended the
/// previous one (with two or more items). The foundation's shuffle bag, drawing from the run's seeded source so a
/// run built on a pinned source repeats.
/// </summary>
internal sealed class ShuffleBag<T>
{
    private readonly List<T> _items;
    private readonly IRunRandom _random;
    private readonly List<int> _order = new();
    private int _counter;
    private int _lastIndex = -1;

    public ShuffleBag(IEnumerable<T> items, IRunRandom random)
    {
        _items = new List<T>(items);
        _random = random;
    }

    public T Next()
    {
        if (_items.Count == 0) throw new InvalidOperationException("The shuffle bag is empty.");
        if (_counter == _order.Count) Refill();
        var index = _order[_counter++];
        _lastIndex = index;
        return _items[index];
    }

    private void Refill()
    {
        _counter = 0;
        _order.Clear();
        for (var i = 0; i < _items.Count; i++) _order.Insert(_random.Range(0, _order.Count + 1), i);
        if (_order.Count < 2 || _order[0] != _lastIndex) return;
        _order.RemoveAt(0);
        _order.Insert(_random.Range(1, _order.Count), _lastIndex);
    }
}
