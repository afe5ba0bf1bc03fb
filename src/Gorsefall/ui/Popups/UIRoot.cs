/*
 * Builds the popup canvas first and the toast canvas second, wires their behaviours to each other
 * by setting fields, and returns the pieces in one record. The popup canvas holds the dim layer,
 * the popup manager and a child node for the input manager; opened popups later become its
 * children too. Build also fills static slots (store dialog, rarity looks, card text style), so a
 * later call replaces what an earlier one put there. The two private builders each make one hidden
 * toast, which Build hands to the toast manager.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.UiLook;

namespace UI;

/// <summary>
/// What every scene's interface stands on, built in one call by the scene builders: the popup canvas with its dim
/// layer and <see cref="PopupManager"/>, the <see cref="UIManager"/> with the shared popup templates, and the toast
/// canvas with <see cref="ToastManager"/>, its text toast and its power toast.
/// </summary>
public static class UIRoot
{
    /// <summary>Sort orders: screens draw below 100, popups at 100, toasts above them.</summary>
    public const int PopupSortOrder = 100, ToastSortOrder = 200;

    public sealed record Parts(PopupManager Popups, UIManager Input, ToastManager Toasts, Node PopupCanvas, Node ToastCanvas);

    public static Parts Build()
    {
        WidgetTemplates.Register();
        IAP.IAPManager.Dialog = new StoreConfirmDialog();
        Savables.ProgressionServices.RarityLooks = new ReferenceRarityLooks();
        ReferenceCardTextStyle.Install();

        var popupCanvas = new Node("PopupCanvas");
        popupCanvas.AddBehaviour<Canvas>().SortOrder = PopupSortOrder;
        popupCanvas.AddBehaviour<CustomCanvasScaler>();
        // The dim layer must be a child of the node used as popupParent below, because
        // PopupManager places it under the top popup by comparing sibling indexes.
        var faderNode = new Node("Fader", popupCanvas);
        faderNode.Stretch();
        // The dim layer's image fades to 0.98 alpha, and that is what is drawn: no group thins it.
        var fader = faderNode.AddBehaviour<Image>();
        // Starts black and fully clear, so the first fade for a popup rises from alpha 0 to
        // FadedAlpha.
        fader.Color = new Color(0, 0, 0, 0);
        var press = faderNode.AddBehaviour<FaderPress>();
        var popups = popupCanvas.AddBehaviour<PopupManager>();
        popups.canvasRt = popupCanvas;
        popups.fader = fader;
        popups.popupParent = popupCanvas;
        // Binds presses to this canvas's own manager; FaderPress turns to PopupManager.Instance
        // only while this field is null.
        press.manager = popups;

        var ui = new Node("UIManager", popupCanvas).AddBehaviour<UIManager>();
        ui.Node.SetActive(true);
        // Only factories are stored here, and a popup is built when it is opened. UIManager skips
        // opening the unit info or gem popup while its factory is null.
        ui.unitInfoPopup = GeneralPopupTemplates.UnitInfo;
        ui.gemPopup = GeneralPopupTemplates.Gem;
        ui.currencyInfoPopup = GeneralPopupTemplates.CurrencyInfo;

        var toastCanvas = new Node("ToastCanvas");
        toastCanvas.AddBehaviour<Canvas>().SortOrder = ToastSortOrder;
        var toasts = toastCanvas.AddBehaviour<ToastManager>();
        toasts.toast = BuildToast(toastCanvas);
        toasts.apToast = BuildApToast(toastCanvas);
        return new Parts(popups, ui, toasts, popupCanvas, toastCanvas);
    }

    private static Toast BuildToast(Node canvas)
    {
        var node = UiKit.Rect(canvas, "Toast", Centre, Toast.StartPosition, new Vector2(860, 120), Centre);
        var panel = UiKit.Fill(node, "Bg").AddBehaviour<Image>();
        // Panel, shadow and group all refuse raycasts: toasts draw above the popups (200 over
        // 100), and a press on one has to reach the button beneath.
        panel.Sprite = Style.Toast.Sprite;
        panel.RaycastTarget = false;
        UiKit.Shadow(node, panel.Node, 46, 18, new Vector2(0, 10), 0.6f).RaycastTarget = false;
        var cg = node.AddBehaviour<CanvasGroup>();
        cg.BlocksRaycasts = false;
        var text = FillText(node, "Text", "", Style.headingSize, Style.Text, TextAlignment.Center, 24);
        text.Bold = true;
        // Long messages shrink from the heading size down to the body size, to fit the 860 by 120
        // box less its padding.
        text.BestFit = true;
        text.MinSize = Style.bodySize;
        text.MaxSize = Style.headingSize;
        var toast = node.AddBehaviour<Toast>();
        toast.rt = node;
        toast.tmp = text;
        toast.cg = cg;
        // Alpha 0 on the group hides panel, shadow and text together, so the toast stays unseen
        // until something raises it.
        cg.Alpha = 0;
        return toast;
    }

    private static ApToast BuildApToast(Node canvas)
    {
        var node = UiKit.Rect(canvas, "ApToast", Centre, Toast.StartPosition, new Vector2(560, 130), Centre);
        var panel = UiKit.Fill(node, "Bg").AddBehaviour<Image>();
        panel.Sprite = Style.Toast.Sprite;
        panel.RaycastTarget = false;
        UiKit.Shadow(node, panel.Node, 46, 18, new Vector2(0, 10), 0.6f).RaycastTarget = false;
        var cg = node.AddBehaviour<CanvasGroup>();
        cg.BlocksRaycasts = false;
        // The row is laid out from the left edge: glyph 28 to 112, power 130 to 350, arrow 350 to
        // 400, difference 408 to 548, inside a width of 560. Widening one item means moving those
        // after it.
        Glyph(node, "Power", "⚔", LeftMiddle, new Vector2(28, 0), new Vector2(84, 84), Style.Accent);
        var ap = Text(node, "Ap", "", LeftMiddle, new Vector2(130, 0), new Vector2(220, 80), Style.titleSize, Style.Text, TextAlignment.Left, true);
        // Both arrows occupy the same spot, so only one may be active at a time; the toast
        // receives both nodes to switch between them.
        var up = Glyph(node, "Up", "▲", LeftMiddle, new Vector2(350, 0), new Vector2(50, 50), ApToast.UpColor);
        var down = Glyph(node, "Down", "▼", LeftMiddle, new Vector2(350, 0), new Vector2(50, 50), ApToast.DownColor);
        var diff = Text(node, "Diff", "", LeftMiddle, new Vector2(408, 0), new Vector2(140, 70), Style.headingSize, ApToast.UpColor, TextAlignment.Left, true);
        var toast = node.AddBehaviour<ApToast>();
        toast.rt = node;
        toast.apTmp = ap;
        toast.diffTmp = diff;
        toast.upIcon = up.Node;
        toast.downIcon = down.Node;
        toast.cg = cg;
        cg.Alpha = 0;
        return toast;
    }
}
