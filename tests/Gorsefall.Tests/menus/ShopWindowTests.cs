/*
 * Plays through the menu in a real window and saves a picture of each screen, checking that the
 * named nodes are shown. Each test creates its window, prepares the saved player and only then
 * loads the menu scene, so that the screens are built from that data. Frames advances the window
 * and Shot takes a picture, both through the _window field, which must be set first. Problems
 * found by the shots gather in _failures and are asserted together at the end.
 */
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Meta;
using Meta.Chests;
using Savables;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>The shop, its chest opening and the progression screens drawn in the real window, saved as artifacts/menu-*.png.</summary>
public sealed class ShopWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Set at the start of each test and disposed there by its using declaration; Frames and Shot
    /// would fail on null before that.
    /// </summary>
    private TestWindow? _window;
    /// <summary>
    /// Handed to every shot and checked once at the end of a test, so one bad screen does not stop
    /// the later pictures from being taken.
    /// </summary>
    private readonly List<string> _failures = new();

    private void Frames(int n) => _window!.Step(n);

    private void Shot(string name, params Node?[] mustShow) => MenuShots.Shot(_window!, output, _failures, name, mustShow);

    [WindowFact]
    public void Shop_and_chest_opening_are_drawn()
    {
        using var window = _window = new TestWindow(new GameOptions { Seed = 2 });
        Program.RegisterScenes();
        AppServices.Ensure();
        // The player, unlocked panels, keys and ads are all prepared before LoadScene. The fixed
        // seed keeps random results the same from run to run.
        MenuPlayer.Seasoned(champions: 6);
        MenuPlayer.PanelFeaturesUnlocked();
        MenuPlayer.Grant(BalanceType.SilverKey, 3);
        MenuProgress.StartAds();
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Frames(40);
        var parts = MetaSceneBuilder.Last!;
        parts.NavBar.ChangePanel(NavBar.Shop);
        Frames(30);
        var shop = (ShopPanel)parts.NavBar.CurrentPanel!;
        Shot("menu-shop", shop.chests[0].Node, shop.chests[1].Node, shop.silverChest!.keyGo);

        shop.SnapTo(ShopCategory.Gem, 0);
        // The scroll takes effect on a later frame, so a shot taken right after SnapTo would still
        // show the previous section.
        Frames(10);
        Shot("menu-shop-gems", shop.gemPacks[0].Node, shop.dealGo);

        // Read before the purchase, so that the final check measures only what this one pack paid.
        var gems = SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(BalanceType.Gem);
        shop.gemPacks[0].OnClick();
        Frames(30);
        var confirm = PopupManager.Instance!.GetPopup<StoreConfirmPopup>()!;
        Shot("menu-store-confirm", confirm.productTmp?.Node, confirm.priceTmp?.Node);
        // The purchase overlay and its input block must not cover the buyer's choice.
        Assert.False(parts.Processing.IsActive);
        confirm.OnBuy();
        Frames(60);
        Assert.False(parts.Processing.IsActive);
        // The first top-up: the pack's gems twice.
        Assert.Equal(gems + 160, SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(BalanceType.Gem));
        PopupManager.Instance.CloseAllPopups();
        Frames(30);
        Assert.All(shop.gemPacks, p => Assert.False(p.firstTopUpGo!.ActiveSelf));
        shop.SnapTo(ShopCategory.Gold, 0);
        Frames(10);
        Shot("menu-shop-gold", shop.goldPacks[0].Node);

        shop.silverChest!.OnClickKey();
        // The popup opens in 0.35 s; then the chest flies in and bursts open.
        Frames(21 + 28);
        var popup = PopupManager.Instance!.GetPopup<ChestPopup>()!;
        Shot("menu-chest-opening", popup.chestTransform, popup.rewardCg?.Node, popup.titleTmp?.Node);
        Frames(40);
        // Skips the remaining rewards of the three keys; the 60 frames that follow let the summary
        // tiles appear before the shot.
        popup.OnSkip();
        Frames(60);
        Assert.True(popup.InSummary);
        Shot("menu-chest-summary", popup.finalRewards[0].Node);
        Assert.True(_failures.Count == 0, string.Join("\n", _failures));
    }
    
    /// <summary>
    /// The cast throws if the template builds a popup of another type, so a mismatch shows at the
    /// opening and not in a later shot.
    /// </summary>
    private static T Open<T>(PopupTemplate template) where T : CustomPopup => (T)PopupManager.Instance!.OpenPopup(template);

    [WindowFact]
    public void Objective_and_reward_track_popups_are_drawn()
    {
        using var window = _window = new TestWindow(new GameOptions { Seed = 2 });
        Program.RegisterScenes();
        AppServices.Ensure();
        MenuProgress.UseClock();
        try
        {
            DrawTracks();
        }
        finally
        {
            MenuProgress.RestoreClock();
        }
    }

    private void DrawTracks()
    {
        MenuPlayer.Seasoned(champions: 6);
        MenuPlayer.PanelFeaturesUnlocked();
        // Progress is shaped before the scene loads, so that the entries, quests and tracks have
        // something to show.
        MenuProgress.Shape();
        MenuProgress.StartAds();
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Frames(40);
        var parts = MetaSceneBuilder.Last!;
        var battle = (BattlePanel)parts.NavBar.CurrentPanel!;
        var entries = battle.Node.GetBehaviour<BattlePanelEntries>()!;
        Shot("menu-battle-entries", entries.dailyQuestNotification!.Parent, entries.patrolNotification!.Parent, entries.battlePassGo);

        var quests = Open<DailyQuestPopup>(PopupTemplate.Of<DailyQuestPopup>(ObjectiveTemplates.DailyQuestPopup));
        Frames(30);
        Shot("menu-quests", quests.Items[0].Node, quests.Chests[0].Node, quests.refreshesInTmp!.Node, quests.totalXpTmp!.Node);
        // Each popup is closed and given 30 frames to leave before the next one opens; otherwise
        // it could still be in the next picture.
        PopupManager.Instance!.CloseAllPopups();
        Frames(30);

        var achievements = Open<AchievementPopup>(PopupTemplate.Of<AchievementPopup>(ObjectiveTemplates.AchievementPopup));
        Frames(30);
        Shot("menu-achievements", achievements.Items[0].Node, achievements.Items[1].Node);
        PopupManager.Instance.CloseAllPopups();
        Frames(30);

        var login = Open<DailyLoginPopup>(PopupTemplate.Of<DailyLoginPopup>(TrackTemplates.DailyLoginPopup));
        Frames(30);
        Shot("menu-daily-login", login.items[0].Node, login.items[1].Node, login.items[6].Node);
        PopupManager.Instance.CloseAllPopups();
        Frames(30);

        var patrol = Open<PatrolPopup>(PopupTemplate.Of<PatrolPopup>(TrackTemplates.PatrolPopup));
        Frames(30);
        // The patrol may have no rewards to list. Indexing an empty list would throw, so null is
        // passed in place of the first item.
        Shot("menu-patrol", patrol.timePassedTmp!.Node, patrol.goldPerHourTmp!.Node, patrol.RewardItems.Count > 0 ? patrol.RewardItems[0].Node : null, patrol.claimAvailableGo);
        PopupManager.Instance.CloseAllPopups();
        Frames(30);

        var road = Open<GloryRoadPopup>(PopupTemplate.Of<GloryRoadPopup>(TrackTemplates.GloryRoadPopup));
        Frames(30);
        Shot("menu-glory-road", road.gloryItems[1].Node, road.rewardItems[0].Node, road.claimEnabled);
        PopupManager.Instance.CloseAllPopups();
        Frames(30);

        var pass = Open<BattlePassPopup>(PopupTemplate.Of<BattlePassPopup>(BattlePassTemplates.BattlePassPopup));
        Frames(30);
        Shot("menu-battle-pass", pass.Items[0].Node, pass.Items[1].Node, pass.xpNotMaxedGo, pass.activateGo);
        // Opened on top of the pass popup, which stays underneath; CloseAllPopups then removes
        // both.
        pass.OpenPurchasePopup();
        Frames(30);
        var buy = PopupManager.Instance.GetPopup<BattlePassPurchasePopup>()!;
        Shot("menu-battle-pass-buy", buy.rewardItemParent, buy.priceTmp!.Node);
        PopupManager.Instance.CloseAllPopups();
        Frames(30);

        // The offer is forced on while the menu is already running, so frames must pass for its
        // button to appear among the battle panel's entries before it is looked up.
        SaveLoadManager.GetSavable<Meta.Offers.OffersData>()!.OnForced("starter_offer_1");
        Frames(70);
        var offerButton = entries.OfferButtons["starter_offer_1"];
        Shot("menu-offer-button", offerButton.Node, offerButton.timeRemainingGo);
        offerButton.OnClick();
        Frames(30);
        var offer = PopupManager.Instance.GetPopup<MultiDayOfferPopup>()!;
        Shot("menu-offer", offer.rewardParents[0], offer.rewardParents[1], offer.rewardParents[2], offer.iapGo, offer.remainingTimeTmp!.Node);
        // Joins every collected problem into the failure message, one to a line.
        Assert.True(_failures.Count == 0, string.Join("\n", _failures));
    }
}
