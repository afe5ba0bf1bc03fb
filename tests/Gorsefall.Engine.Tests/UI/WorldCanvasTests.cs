/*
 * Checks canvases that live in the world and not on the screen: where they appear and who gets a
 * click when they overlap a screen canvas. WorldCard builds a card node with a small scaled canvas
 * beneath it. The first test compares the canvas's screen position with the camera's own
 * projection, and the second clicks a point shared by a card and a backdrop before and after
 * changing the card's sorting layer.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public sealed class WorldCanvasTests : UiFixture
{
    (Node card, Canvas canvas) WorldCard(Vector2 worldPosition)
    {
        var card = new Node("Card") { LocalPosition = worldPosition };
        // 150 canvas pixels at a scale of 0.01 make a card 1.5 world units wide.
        var cn = new Node("CardCanvas", card) { SizeDelta = new Vector2(150, 150), LocalScale = new Vector2(0.01f, 0.01f) };
        var canvas = cn.AddBehaviour<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        return (card, canvas);
    }

    [Fact]
    public void AWorldCanvasSitsOnItsNodeAndFollowsIt()
    {
        var (card, canvas) = WorldCard(new Vector2(2.25f, 0));
        Host.Step();
        var centre = canvas.CanvasToScreenPoint(canvas.Node.Rect.Center);
        var expected = Camera.Main.WorldToScreen(new Vector2(2.25f, 0));
        Assert.Equal(expected.X, centre.X, 2);
        Assert.Equal(expected.Y, centre.Y, 2);
        // No step follows the move, so the canvas must work out its screen position from the
        // node's current place and not from the last frame.
        card.LocalPosition = new Vector2(-1, 1);
        centre = canvas.CanvasToScreenPoint(canvas.Node.Rect.Center);
        expected = Camera.Main.WorldToScreen(new Vector2(-1, 1));
        Assert.Equal(expected.X, centre.X, 2);
        Assert.Equal(expected.Y, centre.Y, 2);
        // Canvas y is down inside the card: its top edge is higher in the world.
        var top = canvas.CanvasToScreenPoint(new Vector2(0, canvas.Node.Rect.Y));
        Assert.True(top.Y < centre.Y);
    }

    [Fact]
    public void AButtonOnAWorldCanvasIsClickedAndTheTopSortingLayerWins()
    {
        // Order matters: the layer listed later wins the click, so Tutorial beats Base.
        Canvas.SortingLayers.AddRange(["Base", "Tutorial"]);
        var (_, canvas) = WorldCard(new Vector2(0, 0));
        Canvas.SortingLayer = "Base";
        var face = UiKit.Fill(canvas.Node, "Face");
        face.AddBehaviour<Gorsefall.Engine.UI.Image>();
        var clicks = new List<string>();
        // Writes to the same list as the backdrop's button below, so the list shows which of the
        // two took each click.
        face.AddBehaviour<Button>().OnClick.AddListener(() => clicks.Add("card"));
        // A full-screen backdrop on the screen canvas covers the card...
        var (_, _, _) = MakeButton(CanvasNode, "backdrop", 540, 960, 1080, 1920, clicks);
        Host.Step();
        // The world origin is the card's centre and lies under the full-screen backdrop, so both
        // buttons are candidates for the same click.
        var screen = Camera.Main.WorldToScreen(Vector2.Zero);
        Host.Click(screen);
        Assert.Equal(["backdrop"], clicks);
        // ...until the card is lifted onto the tutorial layer, above the backdrop's.
        canvas.SortingLayer = "Tutorial";
        Host.Click(screen);
        Assert.Equal(["backdrop", "card"], clicks);
    }
}
