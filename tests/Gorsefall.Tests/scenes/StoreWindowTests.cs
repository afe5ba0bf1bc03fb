/*
 * Buys two gem packs on the store screen in a real window, checking the saved balance as well as
 * the drawn pixels. The first order is confirmed at once; the second is sent for approval and
 * granted only when that is given. The two share one balance and one result list, so the later
 * figures build on the earlier ones. Frames are stepped after each press to let the popup and the
 * order move on before anything is read.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Meta;
using Savables;
using UI;

namespace Gorsefall.Tests.Scenes;

public sealed class StoreWindowTests
{
    /// <summary>
    /// Takes the first button whose node has that name, and throws if there is none. Several nodes
    /// hold a button called "Buy", so the root passed in must be narrow enough to pick out the
    /// right one.
    /// </summary>
    private static CustomButton ButtonIn(Node root, string name) =>
        root.GetBehavioursInChildren<CustomButton>().First(b => b.Node.Name == name);

    [WindowFact]
    public void A_gem_pack_is_bought_through_the_confirmation_dialog()
    {
        using var window = new TestWindow();
        Program.RegisterScenes();
        SceneManager.LoadScene(StoreSceneBuilder.SceneName);
        window.Step(10);
        // The first top-up bonus has its own tests; here each order pays its pack once.
        SaveLoadManager.GetSavable<UserData>()!.FirstTopUpClaimed();

        var canvas = SceneManager.ActiveScene.FindRoot("StoreCanvas")!;
        // The real window takes no scripted pointer here: the test presses the buttons' click lists.
        ButtonIn(canvas.Find("Product_gem_pack_3")!, "Buy").onClick.Invoke();
        window.Step(30);
        // Single also fails if the press opened two confirmations.
        var popup = PopupManager.Instance!.OpenPopups.OfType<StoreConfirmPopup>().Single();
        Assert.Equal("Diamond Crate", popup.productTmp!.Text);
        Assert.Equal("$9.99", popup.priceTmp!.Text);

        var frame = window.Shot("store-confirm");
        frame.AssertPanelDrawn(popup.Node, "the confirmation");
        var buy = DrawnFrame.OnScreen(ButtonIn(popup.Node, "Buy").Node);
        var cancel = DrawnFrame.OnScreen(ButtonIn(popup.Node, "Cancel").Node);
        // A pixel counts as green when G beats R by more than 30 and also exceeds B: (60, 180, 70)
        // counts, (170, 180, 70) doesn't. The 0.4 share leaves room for the button's text and
        // edges.
        Assert.True(frame.Share(buy, c => c.G > c.R + 30 && c.G > c.B) > 0.4, "the Buy button was not drawn green");
        Assert.True(frame.Share(cancel, c => c.R > c.G + 40 && c.R > c.B + 20) > 0.4, "the Cancel button was not drawn red");
        Assert.True(frame.Detail(DrawnFrame.OnScreen(popup.priceTmp.Node)) > 0.02, "the price was not drawn");
        Assert.True(frame.Detail(DrawnFrame.OnScreen(popup.productTmp.Node)) > 0.02, "the product name was not drawn");
        Assert.True(frame.Detail(DrawnFrame.OnScreen(ButtonIn(popup.Node, "PendingApproval").Node)) > 0.02, "the approval choice was not drawn");

        ButtonIn(popup.Node, "Buy").onClick.Invoke();
        window.Step(30);
        // The pack's own amount, paid once because the top-up bonus was marked as claimed earlier.
        Assert.Equal(1200, SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(BalanceType.Gem));
        Assert.Equal([("gem_pack_3", true)], canvas.GetBehaviour<StoreScreen>()!.Results);
        Assert.Empty(PopupManager.Instance!.OpenPopups);
        var after = window.Shot("store-bought");
        Assert.True(after.Detail(DrawnFrame.OnScreen(canvas.FindInDescendants("Amount")!)) > 0.02, "the gem balance was not drawn");

        // Asking for approval leaves the order waiting; the approval grants it.
        ButtonIn(canvas.Find("Product_gem_pack_1")!, "Buy").onClick.Invoke();
        window.Step(30);
        ButtonIn(PopupManager.Instance!.OpenPopups.OfType<StoreConfirmPopup>().Single().Node, "PendingApproval").onClick.Invoke();
        window.Step(30);
        // Still 1200: an order waiting for approval grants nothing.
        Assert.Equal(1200, SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(BalanceType.Gem));
        // Searched from the canvas, since this button belongs to the store screen and not to the
        // dialog.
        ButtonIn(canvas, "Approve").onClick.Invoke();
        window.Step(5);
        // 1200 from the first pack plus 80 from this one.
        Assert.Equal(1280, SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(BalanceType.Gem));
        // One successful entry for each pack, in order of purchase; the wait for approval leaves
        // no entry of its own.
        Assert.Equal([("gem_pack_3", true), ("gem_pack_1", true)], canvas.GetBehaviour<StoreScreen>()!.Results);
    }
}
