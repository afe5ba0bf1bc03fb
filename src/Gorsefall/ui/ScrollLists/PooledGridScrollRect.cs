/*
 * Shows a long list as a grid by reusing a limited set of cells. Initialize measures the template,
 * creates the cells, sizes the content to the whole list and listens for scrolling; from then on
 * OnScroll moves cells between the ends of _items and refills them. The order of _items and the
 * value of _startIndex describe the same scroll position, so code that changes one must change the
 * other. ResetAndInitialize starts over with a new count, while IndexChanged keeps the existing
 * cells.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// A scroll view that shows a long list as a grid with a fixed pool of rows: only as many rows exist as fit the
/// view plus one row of cells, and scrolling moves and refills them instead of creating any. Canvas y runs down:
/// the content sits pinned to the top and moves up (its anchored y falls) as the list scrolls down.
/// </summary>
public class PooledGridScrollRect : ScrollView
{
    public Func<Node>? itemTemplate;
    public float spacing = 5;
    public int columnCount = 4;
    /// <summary>
    /// Scales the cell itself; the row and column steps are worked out without it.
    /// </summary>
    public float itemScaleMultiplier = 1;

    private int _totalElementCount;
    private int _rowCount;
    private int _totalVisibleCount;
    private float _itemHeight, _itemWidth;
    private Vector2 _templateSize;
    /// <summary>
    /// Kept in element order, with the cell for _startIndex first; OnScroll relies on this to pick
    /// which end to recycle.
    /// </summary>
    private readonly List<PooledScrollRectItem> _items = new();
    private int _startIndex;

    public IReadOnlyList<PooledScrollRectItem> Items => _items;
    public int TotalElementCount => _totalElementCount;
    public int RowCount => _rowCount;
    public int TotalVisibleCount => _totalVisibleCount;
    public float ItemHeight => _itemHeight;
    public float ItemWidth => _itemWidth;
    public int StartIndex => _startIndex;

    /// <summary>How far the content has scrolled down, in pixels.</summary>
    private float ScrollY => Content == null ? 0 : -Content.AnchoredPosition.Y;

    public void Initialize(int totalElementCount)
    {
        _totalElementCount = Math.Max(0, totalElementCount);
        // Must come first: the pool needs the visible count and cell steps, and the content needs
        // the row height.
        CalculateGridLayout();
        InitializePool();
        SizeContent();
        // Keeps a repeated Initialize from handling each scroll twice; it also drops listeners
        // added by other code.
        OnValueChanged.RemoveAllListeners();
        OnValueChanged.AddListener(_ => OnScroll());
    }

    public void ResetAndInitialize(int totalElementCount)
    {
        Enabled = false;
        // Initialize only appends cells and leaves _startIndex alone, so the old cells, index and
        // scroll position are reset before it.
        ClearItems();
        _startIndex = 0;
        if (Content != null) Content.AnchoredPosition = Vector2.Zero;
        Initialize(totalElementCount);
        Enabled = true;
    }

    /// <summary>One element was added (true) or removed (false): refill every row from the top.</summary>
    public void IndexChanged(bool added, int index)
    {
        // Where the change happened does not matter, since the view returns to the top and each
        // shown cell is refilled.
        _ = index;
        Enabled = false;
        _totalElementCount = Math.Max(0, _totalElementCount + (added ? 1 : -1));
        UpdateVisibleCount();
        SizeContent();
        if (Content != null) Content.AnchoredPosition = Vector2.Zero;
        while (_items.Count < _totalVisibleCount) CreateItem(_items.Count);
        for (int p = 0; p < _items.Count; p++)
        {
            var item = _items[p];
            Place(item, p);
            // Surplus cells are hidden, not destroyed, so a later addition can show them again.
            if (p < _totalVisibleCount)
            {
                item.Initialize(p);
                item.Node.SetActive(true);
            }
            else item.Node.SetActive(false);
        }
        _startIndex = 0;
        Enabled = true;
    }

    /// <summary>Refills every row from its own index (after the data changed in place).</summary>
    public void UpdateItems()
    {
        foreach (var item in _items) item.Initialize(item.Index);
    }

    public void UpdateVisibleCount() => _totalVisibleCount = Math.Min(_totalElementCount, columnCount * _rowCount);

    public void InitializePool()
    {
        for (int i = 0; i < _totalVisibleCount; i++) CreateItem(i);
    }

    public void ClearItems()
    {
        foreach (var item in _items.ToArray())
            if (!item.Node.IsDestroyed) Node.Destroy(item.Node);
        _items.Clear();
    }

    private void CalculateGridLayout()
    {
        var view = (Viewport ?? Node).Size;
        _templateSize = MeasureTemplate();
        int columns = Math.Max(1, columnCount);
        _itemHeight = _templateSize.Y + spacing;
        // Works out to the view width divided by the columns: a 400 wide view with four 80 wide
        // cells gives (400 - 320) / 4 + 80 = 100. Spacing affects rows only.
        _itemWidth = (view.X - _templateSize.X * columns) / columns + _templateSize.X;
        // The extra row covers a partly scrolled view: height 400 with a row step of 100 gives 4 +
        // 1 = 5 rows, as scrolling by 50 shows parts of five.
        _rowCount = (int)MathF.Ceiling(view.Y / _itemHeight) + 1;
        UpdateVisibleCount();
    }

    private Vector2 MeasureTemplate()
    {
        if (itemTemplate == null) throw new InvalidOperationException("A pooled list needs an item template.");
        var probe = Node.Instantiate(itemTemplate, Node);
        var size = probe.Size;
        Node.Destroy(probe);
        return size;
    }

    private void SizeContent()
    {
        if (Content == null) return;
        var view = (Viewport ?? Node).Size;
        // A part-filled last row counts in full: 10 elements in 4 columns need 3 rows.
        var rows = (int)Math.Ceiling(_totalElementCount / (double)Math.Max(1, columnCount));
        var height = Math.Max(_itemHeight * rows, view.Y);
        Content.SizeDelta = Content.SizeDelta with { Y = height };
    }

    private void CreateItem(int i)
    {
        var node = Node.Instantiate(itemTemplate!, Content ?? Node);
        node.LocalScale *= itemScaleMultiplier;
        var item = node.GetBehaviour<PooledScrollRectItem>()
                   ?? throw new InvalidOperationException($"Row template '{node.Name}' has no PooledScrollRectItem.");
        item.Initialize(i);
        node.SetActive(true);
        node.AnchorMin = node.AnchorMax = Vector2.Zero; // top left
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = _templateSize;
        Place(item, i);
        _items.Add(item);
    }

    private void Place(PooledScrollRectItem item, int i)
    {
        int columns = Math.Max(1, columnCount);
        // The pivot is the cell's centre, hence the half steps. With 4 columns and steps of 100,
        // index 5 is column 1, row 1, at (150, 150).
        item.Node.AnchoredPosition = new Vector2(
            _itemWidth / 2 + _itemWidth * (i % columns),
            _itemHeight * (i / columns) + _itemHeight / 2);
    }

    /// <summary>Recycles whole rows of cells past the top or bottom edge to the other end.</summary>
    public void OnScroll()
    {
        if (_items.Count == 0 || _itemHeight <= 0) return;
        int columns = Math.Max(1, columnCount);
        // Index of the first cell in the top visible row: scrolled 250 with a row step of 100 and
        // 4 columns gives 8. Floor makes it negative when the content is pulled above its top.
        int newStart = columns * (int)MathF.Floor(ScrollY / _itemHeight);
        int diff = newStart - _startIndex;
        if (Math.Abs(diff) < columns) return;
        int n = Math.Abs(diff) / columns * columns;
        for (int i = 0; i < n; i++)
        {
            PooledScrollRectItem item;
            int target;
            if (diff > 0)
            {
                item = _items[0];
                _items.RemoveAt(0);
                _items.Add(item);
                target = _startIndex + _totalVisibleCount + i;
            }
            else
            {
                item = _items[^1];
                _items.RemoveAt(_items.Count - 1);
                _items.Insert(0, item);
                target = _startIndex - 1 - i;
            }
            // A cell with no element to show keeps its old place and content, but has still
            // changed ends in _items, so scrolling back finds it in the right order.
            if (target >= 0 && target < _totalElementCount)
            {
                Place(item, target);
                item.Initialize(target);
            }
        }
        _startIndex = newStart;
    }
}
