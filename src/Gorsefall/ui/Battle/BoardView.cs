using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The 5 × 5 board drawn in the world under the cards: card cells and the four champion corners.</summary>
public sealed class BoardView : Behaviour
{
    public static readonly Color CellTop = Color.FromHex("#4A3446");
    public static readonly Color CellBottom = Color.FromHex("#3A2838");
    public static readonly Color CornerTop = Color.FromHex("#5C3E2A");
    public static readonly Color CornerBottom = Color.FromHex("#402818");

    public void Build(Grid grid)
    {
        var cell = BoardGeometry.Size * 100 * grid.Scale.X;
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
            if (!corner) continue;
            var crown = Shape($"Crown{c.x}{c.y}", new Vector2(pos.X, pos.Y), new Vector2(cell * 0.42f, cell * 0.42f), Sprites.Glyph("♛"),
                Palette.Gold.WithAlpha(0.22f));
            crown.PreserveAspect = true;
        }
    }

    private Image Shape(string name, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var n = new Node(name, Node) { LocalPosition = position, SizeDelta = size };
        var img = n.AddBehaviour<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }
}
