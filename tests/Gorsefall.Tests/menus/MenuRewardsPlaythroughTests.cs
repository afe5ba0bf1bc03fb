using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Services.Store;
using Gorsefall.Scenes;
using Meta;
using Objective;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// A player past the first stages spends a day in the menu: opens a silver chest with a key, buys a gem pack through the
/// store, claims the daily login and a quest, the patrol and a battle-pass level, with the save written, read back and
/// checked between steps.
/// </summary>
public sealed class MenuRewardsPlaythroughTests : IDisposable
{
    private Progression.FakeClock _clock = null!;
    private readonly MenuHost _menu;

    public MenuRewardsPlaythroughTests()
    {
        _menu = new MenuHost(() =>
        {
            _clock = MenuProgress.UseClock();
            MenuPlayer.Seasoned();
            Get<DailyQuestData>().Reset();
            Get<UnlockableData>().UnlockFeature(Meta.Unlockables.UnlockableType.Shop);
            MenuPlayer.PanelFeaturesUnlocked();
        });
    }

    public void Dispose()
    {
        MenuProgress.RestoreClock();
        _menu.Dispose();
    }

    private static T Get<T>() where T : Savable, new() => SaveLoadManager.GetSavable<T>()!;

    /// <summary>Writes every record, reads the save file back as a restart would and opens the menu on it.</summary>
    private void Restart()
    {
        Progression.ProgressionWorld.ReadSaveBack();
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        _menu.Step(3);
        Assert.IsType<BattlePanel>(MenuHost.Nav.CurrentPanel);
    }

    private static double Copies() =>
        Enum.GetValues<BalanceType>().Where(t => t.ToString().StartsWith("Champ", StringComparison.Ordinal)).Sum(Get<BalanceData>().GetBalance)
        + Get<ChampionData>().GetOwnedCount();

    private void TapThroughChest()
    {
        for (var i = 0; i < 400 && PopupManager.Instance!.GetPopup<ChestPopup>() is { } popup; i++)
        {
            // A tap low on the screen, where the tap-to-continue line sits: the tiles above keep their own taps.
            if (popup.OpenSequenceDone)
            {
                _menu.Host.Click(Gorsefall.Engine.UI.UISystem.ScreenCenter(popup.tapToContinue!.Node));
                _menu.Step(2);
            }
            else _menu.Step();
        }
        _menu.Seconds(0.6f);
        Assert.Null(PopupManager.Instance!.GetPopup<ChestPopup>());
    }

    [Fact]
    public void A_day_in_the_menu_keeps_every_claim_across_restarts()
    {
        // A silver chest opened with a key, tapped through to its end.
        MenuPlayer.Grant(BalanceType.SilverKey, 1);
        _menu.Tap(MenuHost.Nav.navBarItems[NavBar.Shop].Node);
        var shop = Assert.IsType<ShopPanel>(MenuHost.Nav.CurrentPanel);
        var copies = Copies();
        var keys = (int)Get<BalanceData>().GetBalance(BalanceType.SilverKey);
        var opened = Get<ShopData>().GetChestOpenCount(Meta.Chests.ChestType.Silver);
        _menu.Tap(shop.silverChest!.keyButton!.Node);
        TapThroughChest();
        Assert.Equal(copies + keys, Copies());
        Restart();
        Assert.Equal(copies + keys, Copies());
        Assert.Equal(0, Get<BalanceData>().GetBalance(BalanceType.SilverKey));
        Assert.Equal(opened + keys, Get<ShopData>().GetChestOpenCount(Meta.Chests.ChestType.Silver));

        // A gem pack bought through the store: the first one pays twice.
        IAP.IAPManager.Instance!.Script!.Outcomes.Add(ScriptedOutcome.Bought);
        _menu.Step(3);
        var gems = Get<BalanceData>().GetBalance(BalanceType.Gem);
        MenuHost.Nav.ChangePanel(NavBar.Shop);
        _menu.Step(3);
        shop = Assert.IsType<ShopPanel>(MenuHost.Nav.CurrentPanel);
        shop.gemPacks[0].OnClick();
        _menu.Step(10);
        Assert.Equal(gems + 160, Get<BalanceData>().GetBalance(BalanceType.Gem));
        PopupManager.Instance!.CloseAllPopups();
        _menu.Seconds(0.6f);
        Restart();
        Assert.Equal(gems + 160, Get<BalanceData>().GetBalance(BalanceType.Gem));
        Assert.True(Get<UserData>().IsFirstTopUpClaimed());

        // The daily login, from its entry on the battle panel.
        var entries = MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!;
        Assert.True(entries.dailyLoginNotification!.ActiveSelf);
        _menu.Tap(entries.dailyLoginNotification.Parent!);
        _menu.Seconds(0.5f);
        var login = PopupManager.Instance!.GetPopup<DailyLoginPopup>()!;
        _menu.Tap(login.items[0].Node);
        Assert.Equal(1, Get<DailyLoginData>().CurrentDay);
        PopupManager.Instance.CloseAllPopups();
        _menu.Seconds(0.6f);
        Restart();
        Assert.Equal(1, Get<DailyLoginData>().CurrentDay);
        Assert.False(Get<DailyLoginData>().CanClaim());

        // A quest done and claimed: daily XP.
        var quest = Get<DailyQuestData>().GetObjectives()[0];
        ObjectiveEventTracker.GainProgress(quest.GetObjectiveType(), quest.GetCurrentTarget());
        entries = MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!;
        _menu.Tap(entries.dailyQuestNotification!.Parent!);
        _menu.Seconds(0.5f);
        var quests = PopupManager.Instance!.GetPopup<DailyQuestPopup>()!;
        _menu.Tap(quests.Items[0].claimGo!);
        Assert.Equal(30, Get<DailyQuestData>().GetDailyXp());
        PopupManager.Instance.CloseAllPopups();
        _menu.Seconds(1.5f);
        Restart();
        Assert.Equal(30, Get<DailyQuestData>().GetDailyXp());
        Assert.True(Get<DailyQuestData>().GetObjectives().First(o => o.GetObjectiveType() == quest.GetObjectiveType()).IsRewardCollected());

        // The patrol after an hour away.
        Get<PatrolData>().OnUnlocked();
        _clock.Advance(TimeSpan.FromHours(1));
        var gold = Get<BalanceData>().GetBalance(BalanceType.Gold);
        entries = MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!;
        _menu.Tap(entries.patrolNotification!.Parent!);
        _menu.Seconds(0.5f);
        var patrol = PopupManager.Instance!.GetPopup<PatrolPopup>()!;
        _menu.Tap(patrol.claimAvailableGo!);
        Assert.True(Get<BalanceData>().GetBalance(BalanceType.Gold) > gold);
        gold = Get<BalanceData>().GetBalance(BalanceType.Gold);
        PopupManager.Instance.CloseAllPopups();
        _menu.Seconds(0.6f);
        Restart();
        Assert.Equal(gold, Get<BalanceData>().GetBalance(BalanceType.Gold));
        Assert.True(Get<PatrolData>().TimePassed(true).TotalSeconds < PatrolPopup.MinimumSeconds);

        // A battle-pass level reached and claimed.
        MenuPlayer.Grant(BalanceType.BattlePassXp, 120);
        entries = MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!;
        _menu.Tap(entries.battlePassNotification!.Parent!);
        _menu.Seconds(0.5f);
        var pass = PopupManager.Instance!.GetPopup<BattlePassPopup>()!;
        pass.Items[1].OnClick();
        Assert.Equal(1, Get<BattlePassData>().LastClaimedLevel);
        PopupManager.Instance.CloseAllPopups();
        _menu.Seconds(0.6f);
        Restart();
        Assert.Equal(1, Get<BattlePassData>().LastClaimedLevel);
        Assert.True(Get<BattlePassData>().IsClaimed(1));
    }
}
