/*
 * Builds the board's plates, lane borders and headshot marks as child images once, then only
 * toggles, moves or tints them. Build must run first, because it fills the coordinate dictionaries
 * and the overlay that the later calls look up; until then those calls find nothing to change.
 * Update animates the overlay's colour while a flash is running, from the two timing fields that
 * FlashOverlay sets and HideOverlay stops.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The 5 × 5 board drawn in the world under the cards: card cells and the four champion corners, and for the
/// Soldier its lane borders, headshot marks and the headshot overlay.
/// </summary>
public sealed class BoardView : Behaviour, ISoldierBoardView
{
    public static readonly Color HeadshotRed = new(1, 0, 0, 1);

    /// <summary>
    /// Keyed by cell coordinate, without the corners, so a lane or headshot call for a corner is
    /// ignored.
    /// </summary>
    private readonly Dictionary<(int, int), Image> _borders = new(), _marks = new();
    /// <summary>
    /// Holds the corners too, so the overlay can be placed on them.
    /// </summary>
    private readonly Dictionary<(int, int), Vector2> _cells = new();
    private Image? _overlay;
    /// <summary>
    /// The first counts down to 0, and the second keeps the full length as the divisor for the
    /// phase.
    /// </summary>
    private float _flashLeft, _flashLength;
    public static readonly Color CellTop = Color.FromHex("#4A3446");
    public static readonly Color CellBottom = Color.FromHex("#3A2838");
    public static readonly Color CornerTop = Color.FromHex("#5C3E2A");
    public static readonly Color CornerBottom = Color.FromHex("#402818");

    /// <summary>
    /// Call it once per board: a second call would add another set of nodes and leave the earlier
    /// marks out of the dictionaries.
    /// </summary>
    public void Build(Grid grid)
    {
        // The plates change only for the Soldier's marks: shown from a texture painted once while they stay.
        if (Node.GetBehaviour<CachedLayer>() == null) Node.AddBehaviour<CachedLayer>();
        // Sizes are a hundred times the grid's units, while positions go in unscaled: a scaled
        // cell of 1.62 gives 162 here.
        var cell = BoardGeometry.Size * 100 * grid.Scale.X;
        // Coordinates run from 0 to 4, so two cells from the origin is the middle one.
        var centre = grid.Origin + new Vector2(2, 2) * BoardGeometry.Size * grid.Scale;
        var frame = Shape("Frame", centre, new Vector2(cell * 5 + 36, cell * 5 + 36),
            Sprites.Panel(34, Color.FromHex("#2C1E2A"), Color.FromHex("#1E141D"), Color.FromHex("#120B11"), 4), Color.White);
        frame.Node.SetParent(Node, false);
        foreach (var c in BoardGeometry.AllCoords)
        {
            var corner = BoardGeometry.IsCorner(c);
            var pos = grid.GetCellPosFromCoord(c);
            var sprite = corner
                ? Sprites.Panel(22, CornerTop, CornerBottom, Palette.Gold.WithAlpha(0.55f), 3)
                : Sprites.Panel(20, CellTop, CellBottom, Color.FromHex("#24182280"), 2);
            Shape(corner ? $"Corner{c.x}{c.y}" : $"Cell{c.x}{c.y}", new Vector2(pos.X, pos.Y), new Vector2(cell - 10, cell - 10), sprite, Color.White);
            _cells[(c.x, c.y)] = new Vector2(pos.X, pos.Y);
            if (!corner)
            {
                _borders[(c.x, c.y)] = Hidden(Shape($"Lane{c.x}{c.y}", new Vector2(pos.X, pos.Y), new Vector2(cell - 4, cell - 4), Sprites.Outline(22, 6), Color.White));
                _marks[(c.x, c.y)] = Hidden(Shape($"Headshot{c.x}{c.y}", new Vector2(pos.X, pos.Y), new Vector2(cell - 26, cell - 26), Sprites.Ring(7), HeadshotRed.WithAlpha(0.85f)));
                continue;
            }
            var crown = Shape($"Crown{c.x}{c.y}", new Vector2(pos.X, pos.Y), new Vector2(cell * 0.42f, cell * 0.42f), Sprites.Glyph("♛"),
                Palette.Gold.WithAlpha(0.22f));
            crown.PreserveAspect = true;
        }
        _overlay = Hidden(Shape("HeadshotOverlay", Vector2.Zero, new Vector2(cell - 6, cell - 6), Sprites.RoundedRect(20), OverlayColor));
    }

    private static readonly Color OverlayColor = new(1, 0.35f, 0.3f, 0.45f);

    private static Image Hidden(Image image)
    {
        image.Node.SetActive(false);
        return image;
    }

    // ----- the Soldier's marks -----

    public void AddBorder(int x, int y, int laneColorIndex)
    {
        if (!_borders.TryGetValue((x, y), out var border)) return;
        // Each cell has one border, so a later lane's colour replaces the earlier one.
        border.Color = UIReferences.Instance?.GetSoldierLaneColor(laneColorIndex) ?? Palette.Gold;
        border.Node.SetActive(true);
    }

    public void ToggleHeadshot(int x, int y, bool on)
    {
        if (_marks.TryGetValue((x, y), out var mark)) mark.Node.SetActive(on);
    }

    public void ShowOverlay(int x, int y)
    {
        if (_overlay == null || !_cells.TryGetValue((x, y), out var at)) return;
        _overlay.Node.LocalPosition = at;
        _overlay.Node.SetActive(true);
    }

    /// <summary>
    /// Only starts the timer; the overlay must already be shown by ShowOverlay for the pulses to be
    /// seen.
    /// </summary>
    public void FlashOverlay(float seconds)
    {
        _flashLeft = _flashLength = seconds;
    }

    public void HideOverlay()
    {
        // Stopped and recoloured here, or the next ShowOverlay would start in a half-finished
        // flash's colour.
        _flashLeft = 0;
        if (_overlay == null) return;
        _overlay.Color = OverlayColor;
        _overlay.Node.SetActive(false);
    }

    // Two red pulses over the flash, then back to the overlay's own tint.
    protected override void Update()
    {
        if (_flashLeft <= 0 || _overlay == null) return;
        _flashLeft = Math.Max(0, _flashLeft - Gorsefall.Engine.Time.GameTime.DeltaTime);
        // Runs from 0 to 1. In a 0.4 second flash, 0.1 seconds gone gives phase 0.25 and full red,
        // 0.2 gives the plain tint, and 0.3 full red again.
        var phase = 1 - _flashLeft / _flashLength;
        var pulse = (float)Math.Abs(Math.Sin(phase * Math.PI * 2));
        _overlay.Color = Color.Lerp(OverlayColor, HeadshotRed, _flashLeft > 0 ? pulse : 0);
    }

    private Image Shape(string name, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var n = new Node(name, Node) { LocalPosition = position, SizeDelta = size };
        var img = n.AddBehaviour<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // The board's images take no pointer hits, so they can't catch a tap meant for a card.
        img.RaycastTarget = false;
        return img;
    }
}
