/*
 * Arranges a node's children in a row, a column or a grid and works out how much room they want.
 * Enabled groups register with LayoutSystem, which runs CalculateLayout from the deepest group up,
 * so a parent reads its nested groups' current PreferredSize, then SetLayout from the top down, so
 * a group divides a rect its parent has already sized. Both steps run twice per rebuild. SetLayout
 * hands each child to Place, which overwrites its anchors, size and position.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public Padding(float all) : this(all, all, all, all) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places its active children (skipping those with <see cref="LayoutElement.IgnoreLayout"/>). Children get
/// top-left anchors (the canvas is y down) and an anchored position that puts their rect in its slot.
/// Runs after late update every frame, or at once through <see cref="LayoutRebuilder"/>.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>The size this group wants for its children, padding included; set by the last layout.</summary>
    public Vector2 PreferredSize { get; protected set; }

    protected internal override void OnEnable() => LayoutSystem.Register(this);
    protected internal override void OnDisable() => LayoutSystem.Unregister(this);

    /// <summary>
    /// Reads the enum value as a cell of a 3 by 3 block and scales column and row to 0, 0.5 or 1:
    /// value 5 is column 2, row 1, so (1, 0.5).
    /// </summary>
    protected Vector2 AlignmentFraction => new((int)ChildAlignment % 3 / 2f, (int)ChildAlignment / 3 / 2f);

    /// <summary>
    /// Returns a new list each time, so SetLayout can reverse it without touching the node's child
    /// order.
    /// </summary>
    protected List<Node> LayoutChildren()
    {
        var list = new List<Node>();
        foreach (var c in Node.Children)
            if (c.ActiveSelf && !c.IsDestroyed && c.GetBehaviour<LayoutElement>() is not { IgnoreLayout: true })
                list.Add(c);
        return list;
    }

    /// <summary>Computes <see cref="PreferredSize"/> from the children.</summary>
    public abstract void CalculateLayout();

    /// <summary>Moves and sizes the children inside the current rect.</summary>
    public abstract void SetLayout();

    /// <summary>
    /// x and y are the slot's top-left corner. The pivot's share of the size is added because
    /// AnchoredPosition places the pivot: x 10, width 100 and pivot 0.5 give 60.
    /// </summary>
    protected static void Place(Node child, float x, float y, float w, float h)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = new Vector2(w, h);
        child.AnchoredPosition = new Vector2(x + w * child.Pivot.X, y + h * child.Pivot.Y);
    }

    /// <summary>What layout reads as a node's preferred size: its layout element, its own group, its label, or its size.</summary>
    public static Vector2 PreferredSizeOf(Node n)
    {
        var size = n.Size;
        Vector2 pref;
        if (n.GetBehaviour<LayoutGroup>() is { Enabled: true } g) pref = g.PreferredSize;
        else if (n.GetBehaviour<Label>() is { Enabled: true } l) pref = l.PreferredSize;
        else pref = size;
        if (n.GetBehaviour<LayoutElement>() is { Enabled: true } e)
        {
            // Zero counts as set. Minimums are applied last and so win: preferred 50 with minimum
            // 80 gives 80.
            if (e.PreferredWidth >= 0) pref.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) pref.Y = e.PreferredHeight;
            if (e.MinWidth >= 0) pref.X = Math.Max(pref.X, e.MinWidth);
            if (e.MinHeight >= 0) pref.Y = Math.Max(pref.Y, e.MinHeight);
        }
        return pref;
    }

    protected static float Flexible(Node n, bool horizontal) =>
        n.GetBehaviour<LayoutElement>() is { Enabled: true } e ? Math.Max(0, horizontal ? e.FlexibleWidth : e.FlexibleHeight) : 0;
}

/// <summary>Children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Set children's sizes along each axis (else they keep their own).</summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>Give children the free space along each axis (needs the matching control flag).</summary>
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    protected abstract bool Horizontal { get; }

    /// <summary>
    /// Adds sizes along the main axis and takes the largest across it: in a row, widths 50 and 70
    /// with spacing 10 and padding 5 on each side want a width of 140.
    /// </summary>
    public override void CalculateLayout()
    {
        var kids = LayoutChildren();
        float main = 0, cross = 0;
        foreach (var k in kids)
        {
            var s = SizeFor(k);
            main += Horizontal ? s.X : s.Y;
            cross = Math.Max(cross, Horizontal ? s.Y : s.X);
        }
        main += Math.Max(0, kids.Count - 1) * Spacing;
        PreferredSize = Horizontal
            ? new Vector2(main + Padding.Horizontal, cross + Padding.Vertical)
            : new Vector2(cross + Padding.Horizontal, main + Padding.Vertical);
    }

    /// <summary>
    /// On an axis the group does not control, the child's present size is used, and Place writes it
    /// back unchanged.
    /// </summary>
    Vector2 SizeFor(Node k)
    {
        var pref = PreferredSizeOf(k);
        var own = k.Size;
        return new Vector2(ChildControlWidth ? pref.X : own.X, ChildControlHeight ? pref.Y : own.Y);
    }

    public override void SetLayout()
    {
        var kids = LayoutChildren();
        // Must come before the sizes are collected, because sizes and kids are matched by index
        // below.
        if (ReverseArrangement) kids.Reverse();
        var size = Node.Size;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        float innerMain = Horizontal ? innerW : innerH, innerCross = Horizontal ? innerH : innerW;
        bool controlMain = Horizontal ? ChildControlWidth : ChildControlHeight;
        bool expandMain = controlMain && (Horizontal ? ChildForceExpandWidth : ChildForceExpandHeight);
        bool controlCross = Horizontal ? ChildControlHeight : ChildControlWidth;
        bool expandCross = controlCross && (Horizontal ? ChildForceExpandHeight : ChildForceExpandWidth);

        var sizes = kids.Select(SizeFor).ToList();
        float used = sizes.Sum(s => Horizontal ? s.X : s.Y) + Math.Max(0, kids.Count - 1) * Spacing;
        // Zero when the children do not fit: they keep their sizes and run past the end.
        float free = Math.Max(0, innerMain - used);
        float flexTotal = kids.Sum(k => Flexible(k, Horizontal));
        var align = AlignmentFraction;
        // Alignment matters along the main axis only when no child takes the free space: 60 free
        // with centre alignment starts the row 30 after the padding.
        float pos = (Horizontal ? Padding.Left : Padding.Top) + ((expandMain || (controlMain && flexTotal > 0)) ? 0 : free * (Horizontal ? align.X : align.Y));
        for (int i = 0; i < kids.Count; i++)
        {
            var s = sizes[i];
            float m = Horizontal ? s.X : s.Y, c = Horizontal ? s.Y : s.X;
            // Flexible weights go before force-expand and count relative to their sum: 90 free
            // with weights 1 and 2 adds 30 and 60. Without weights, force-expand adds an equal
            // share to each child.
            if (controlMain && flexTotal > 0) m += free * Flexible(kids[i], Horizontal) / flexTotal;
            else if (expandMain) m += free / kids.Count;
            if (expandCross) c = innerCross;
            float crossPos = (Horizontal ? Padding.Top : Padding.Left) + (innerCross - c) * (Horizontal ? align.Y : align.X);
            if (Horizontal) Place(kids[i], pos, crossPos, m, c);
            else Place(kids[i], crossPos, pos, c, m);
            pos += m + Spacing;
        }
    }
}

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Horizontal => true;
}

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Horizontal => false;
}

/// <summary>Cells of one size, filled row by row from the top-left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum ConstraintMode { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public ConstraintMode Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;
    /// <summary>A last row with fewer cells than the others is placed by the alignment too, instead of from the row's start.</summary>
    public bool AlignLastRow { get; set; }

    (int cols, int rows) Grid(int count, float innerW)
    {
        // An empty grid leaves early, since the row count below would divide by zero columns.
        if (count == 0) return (0, 0);
        // Flexible mode adds one spacing to the width because the last column needs none after it:
        // (320 + 10) / (100 + 10) gives 3. The 0.001 keeps rounding from losing a column that fits
        // exactly. With fixed rows, ConstraintCount is an upper limit: 5 cells and 4 rows give 2
        // columns and so 3 rows.
        int cols = Constraint switch
        {
            ConstraintMode.FixedColumnCount => Math.Max(1, ConstraintCount),
            ConstraintMode.FixedRowCount => (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
        cols = Math.Min(cols, count);
        return (cols, (int)Math.Ceiling(count / (double)cols));
    }

    /// <summary>
    /// In flexible mode the wanted height depends on the node's present width, so it can change
    /// after a parent's SetLayout resizes this node.
    /// </summary>
    public override void CalculateLayout()
    {
        int n = LayoutChildren().Count;
        var (cols, rows) = Grid(n, Node.Size.X - Padding.Horizontal);
        PreferredSize = new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    public override void SetLayout()
    {
        var kids = LayoutChildren();
        var size = Node.Size;
        var (cols, rows) = Grid(kids.Count, size.X - Padding.Horizontal);
        float blockW = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var align = AlignmentFraction;
        // The block of cells is aligned as a whole, by its share of the room left inside the
        // padding.
        float x0 = Padding.Left + (size.X - Padding.Horizontal - blockW) * align.X;
        float y0 = Padding.Top + (size.Y - Padding.Vertical - blockH) * align.Y;
        int lastRowCells = kids.Count - (rows - 1) * cols;
        // With 7 cells in 3 columns the last row has 1 cell and 2 empty places; at cell width 100,
        // spacing 10 and centre alignment it shifts by 2 * 110 * 0.5 = 110.
        float lastRowShift = AlignLastRow && lastRowCells < cols ? (cols - lastRowCells) * (CellSize.X + Spacing.X) * align.X : 0;
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % cols, r = i / cols;
            float shift = r == rows - 1 ? lastRowShift : 0;
            Place(kids[i], x0 + shift + c * (CellSize.X + Spacing.X), y0 + r * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
