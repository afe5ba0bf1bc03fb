/*
 * Builds the purchase confirmation popup in code: a product card with icon, title and price, three
 * buttons and a footnote. Confirm creates the popup with its body, hands the nodes that depend on
 * the product to the popup's fields, and wires each button to a handler on the popup before
 * returning the root node. Title and price start empty, so their text has to be set after the
 * template is built.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.UiLook;

namespace UI;

/// <summary>The store's popup templates.</summary>
public static class StorePopupTemplates
{
    public static Node Confirm()
    {
        var popup = Popup<StoreConfirmPopup>("StoreConfirmPopup", "Confirm Purchase", new Vector2(900, 860), out var body, closeButton: false);
        // With no close button and clicks on the fader ignored, the buttons below are the only
        // controls this template offers.
        popup.closeWhenClickedFader = false;
        var card = Panel(body, "Product", TopCentre, new Vector2(0, 20), new Vector2(800, 300), Style.Inset);
        popup.gemIconGo = Glyph(card.Node, "Icon", "◆", LeftMiddle, new Vector2(40, 0), new Vector2(150, 150), Style["blueTop"]).Node;
        // Equal to the x of the Title and Price labels below; change all three together.
        popup.textX = 220;
        popup.textXWithoutIcon = 48;
        popup.productTmp = Text(card.Node, "Title", "", LeftMiddle, new Vector2(220, -50), new Vector2(540, 80), Style.headingSize, Style.Text, TextAlignment.Left, true);
        popup.priceTmp = Text(card.Node, "Price", "", LeftMiddle, new Vector2(220, 50), new Vector2(540, 80), Style.titleSize, Style.Accent, TextAlignment.Left, true);
        var buy = Button(body, "Buy", "Buy", TopLeft, new Vector2(0, 360), new Vector2(380, 130), Style.Green);
        buy.onClick.AddListener(popup.OnBuy);
        var cancel = Button(body, "Cancel", "Cancel", TopRight, new Vector2(0, 360), new Vector2(380, 130), Style.Red);
        cancel.onClick.AddListener(popup.OnCancel);
        var pending = Button(body, "PendingApproval", "Ask for approval", TopCentre, new Vector2(0, 530), new Vector2(600, 110), Style.Blue, null, Style.bodySize + 4);
        pending.onClick.AddListener(popup.OnPendingApproval);
        Text(body, "Note", "Local store: no payment is taken.", BottomCentre, Vector2.Zero, new Vector2(800, 50), Style.smallSize, Style.TextDim);
        return popup.Node;
    }
}
