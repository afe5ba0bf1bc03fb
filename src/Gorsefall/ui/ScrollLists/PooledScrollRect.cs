/*
 * Shows a long list in one column with just enough rows to cover the view. Initialize creates the
 * rows and sizes the content, then each scroll event reaches OnScrollChanged, which moves rows
 * from one end of _items to the other and refills them. Initialize appends rows and counts on
 * _startIndex being 0, so it expects a list that has not been filled yet.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The single-column recycling list: rows stretch across the content and are refilled as they scroll past.</summary>
public class PooledScrollRect : ScrollView
{
    public float spacing;
    public Func<Node>? itemTemplate;

    private readonly List<PooledScrollRectItem> _items = new();
    private float _itemHeight;
    private int _visibleItemCount;
    private int _startIndex;
    private int _maxItem;

    public IReadOnlyList<PooledScrollRectItem> Items => _items;
    public int VisibleItemCount => _visibleItemCount;

    public void Initialize(int maxItem)
    {
        if (itemTemplate == null) throw new InvalidOperationException("A pooled list needs an item template.");
        _maxItem = Math.Max(0, maxItem);
        var probe = Node.Instantiate(itemTemplate, Node);
        // Read from a throwaway copy, because the row height decides how many rows to create.
        var rowHeight = probe.SizeDelta.Y;
        Node.Destroy(probe);
        var view = (Viewport ?? Node).Size;
        _itemHeight = rowHeight + spacing;
        // A 500 high view with a row step of 100 needs 5 + 1 = 6 rows, the extra one for partly
        // scrolled rows; a list of 3 gets 3.
        _visibleItemCount = Math.Min((int)MathF.Ceiling(view.Y / _itemHeight) + 1, _maxItem);
        if (Content != null) Content.SizeDelta = Content.SizeDelta with { Y = _itemHeight * _maxItem };
        for (int index = 0; index < _visibleItemCount; index++)
        {
            var node = Node.Instantiate(itemTemplate, Content ?? Node);
            node.SetActive(true);
            var item = node.GetBehaviour<PooledScrollRectItem>()
                       ?? throw new InvalidOperationException($"Row template '{node.Name}' has no PooledScrollRectItem.");
            item.Initialize(index);
            node.AnchorMin = Vector2.Zero;
            // Anchored to both sides with a zero width delta below, the row takes the content's
            // width.
            node.AnchorMax = new Vector2(1, 0);
            node.Pivot = new Vector2(0.5f, 0);
            node.AnchoredPosition = new Vector2(0, _itemHeight * index);
            node.SizeDelta = new Vector2(0, node.SizeDelta.Y);
            _items.Add(item);
        }
        OnValueChanged.RemoveAllListeners();
        OnValueChanged.AddListener(OnScrollChanged);
    }

    public void OnScrollChanged(Vector2 _)
    {
        if (Content == null || _items.Count == 0 || _itemHeight <= 0) return;
        // The event's value is ignored; the content's position gives the first visible row, so 250
        // at a step of 100 gives 2.
        int first = (int)MathF.Floor(-Content.AnchoredPosition.Y / _itemHeight);
        int diff = first - _startIndex;
        if (diff == 0) return;
        for (int i = 0; i < Math.Abs(diff); i++)
        {
            PooledScrollRectItem item;
            int target;
            if (diff > 0)
            {
                item = _items[0];
                _items.RemoveAt(0);
                _items.Add(item);
                target = _startIndex + _visibleItemCount + i;
                // At the bottom of 10 elements with 6 rows, target 10 does not exist. The row is
                // skipped only after changing ends, which keeps _items in step with _startIndex.
                if (target >= _maxItem) continue;
            }
            else
            {
                item = _items[^1];
                _items.RemoveAt(_items.Count - 1);
                _items.Insert(0, item);
                target = _startIndex - 1 - i;
                if (target < 0) continue;
            }
            item.Initialize(target);
            item.Node.AnchoredPosition = new Vector2(0, _itemHeight * target);
        }
        _startIndex = first;
    }
}
