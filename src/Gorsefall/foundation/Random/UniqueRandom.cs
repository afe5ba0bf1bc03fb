namespace CustomUtility;

/// <summary>
/// A shuffle bag: every item once per cycle, and a new cycle never starts with the item that ended
/// the previous one (unless the bag holds a single item).
/// </summary>
public class UniqueRandom<T>
{
    private readonly List<int> _randomIndexes = new();
    private readonly List<T> _originalItems;
    private int _counter;
    private int _lastIndex = -1;
    private readonly bool _seeded;

    public UniqueRandom(IEnumerable<T> items, bool seeded)
    {
        _originalItems = items.ToList();
        _seeded = seeded;
    }

    public T Next()
    {
        if (_counter == _randomIndexes.Count)
            ResetAvailableIndexes();
        var idx = _randomIndexes[_counter];
        _counter++;
        _lastIndex = idx;
        return _originalItems[idx];
    }

    private void ResetAvailableIndexes()
    {
        _counter = 0;
        _randomIndexes.Clear();
        for (var i = 0; i < _originalItems.Count; i++)
            _randomIndexes.Insert(Draw(0, _randomIndexes.Count + 1), i);

        if (_randomIndexes.Count >= 2 && _randomIndexes[0] == _lastIndex)
        {
            _randomIndexes.RemoveAt(0);
            _randomIndexes.Insert(Draw(1, _randomIndexes.Count), _lastIndex);
        }
    }

    private int Draw(int min, int max) => _seeded ? SeededRandom.Range(min, max) : GlobalRandom.Source.Range(min, max);
}
