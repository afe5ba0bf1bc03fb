/*
 * Walks one seasoned player through the menu's panels and popups in a real window and takes a
 * picture of each. The single test moves in a fixed order: open a screen, run enough frames for it
 * to settle, take the shot, close the popups, go on. Later shots build on earlier actions, such as
 * the level-ups and the equipped champion, so blocks cannot be reordered freely. Shots collect
 * their failures in a shared list that is checked once at the end.
 */
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Meta;
using Savables;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// Each menu panel and popup drawn in the real window, saved as artifacts/menu-*.png and checked by sampling the
/// regions that must show something.
/// </summary>
public sealed class MenuWindowTests(ITestOutputHelper output)
{
    private GameHost? _host;
    private TestWindow? _window;
    /// <summary>
    /// Filled by Shot, which receives the list, so one bad picture does not keep the later screens
    /// from being drawn and saved.
    /// </summary>
    private readonly List<string> _failures = new();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _host!.RunFrame();
    }

    /// <summary>Draws and saves the frame, then checks that each named node's area shows detail (not one flat colour).</summary>
    private void Shot(string name, params Node?[] mustShow) => MenuShots.Shot(_window!, output, _failures, name, mustShow);

    /// <summary>
    /// Only asks the popups to close. Each caller runs 30 frames afterwards, so that they are gone
    /// before the next screen is opened.
    /// </summary>
    private static void CloseAll(int frames = 30)
    {
        PopupManager.Instance!.CloseAllPopups();
    }

    [WindowFact]
    public void Every_menu_panel_and_popup_is_drawn()
    {
        // The local disposes the window at the end of the test; the field gives Shot the same
        // window.
        using var window = _window = new TestWindow(new GameOptions { Seed = 2 });
        _host = window.Host;
        Program.RegisterScenes();
        AppServices.Ensure();
        // The player is prepared before the scene is loaded, so that the menu is built from these
        // records. The six champions also supply the owned tile that is searched for further down.
        MenuPlayer.Seasoned(champions: 6);
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Frames(40);
        var parts = MetaSceneBuilder.Last!;
        var battle = (BattlePanel)parts.NavBar.CurrentPanel!;
        Shot("menu-battle-panel", battle.stageText!.Node, battle.playButton, battle.Boss, parts.Gold.Node, parts.NavBar.Node);

        parts.NavBar.ChangePanel(NavBar.Heroes);
        Frames(30);
        var heroes = (HeroPanel)parts.NavBar.CurrentPanel!;
        Shot("menu-heroes", heroes.ownedHeroTransform, heroes.notOwnedHeroTransform, heroes.collectionTmp!.Node);

        heroes.GetSelectedHeroCard()!.OnClick();
        Frames(40);
        var popup = PopupManager.Instance!.GetPopup<HeroPopup>()!;
        Shot("menu-hero-popup", popup.visualParent, popup.heroCardsParent, popup.commonCardsParent, popup.levelUpGo, popup.xpTmp!.Node);

        // The first level adds a card; the second enhances one the hero starts with.
        popup.OnClickLevelUp();
        Frames(10);
        Assert.Null(PopupManager.Instance.GetPopup<CardEnhancedPopup>());
        popup.OnClickLevelUp();
        // The reveal takes 1.7 s.
        Frames(130);
        var enhanced = PopupManager.Instance.GetPopup<CardEnhancedPopup>();
        // The null-conditional chain turns a missing popup into null nodes for Shot, so the run
        // does not stop here with an exception.
        Shot("menu-level-up", enhanced?.baseIcon?.Node, enhanced?.upgradedIcon?.Node, enhanced?.infoTmp?.Node);
        CloseAll();
        Frames(30);

        heroes.GetSelectedHeroCard()!.OnClick();
        Frames(20);
        PopupManager.Instance.GetPopup<HeroPopup>()!.OnClickLevelRewards();
        Frames(30);
        var levels = PopupManager.Instance.GetPopup<LevelRewardsPopup>()!;
        Shot("menu-level-rewards", levels.Rows[0].Node, levels.Rows[1].rewardParent);
        CloseAll();
        Frames(30);

        var rogue = heroes.Cards["rogue"];
        rogue.OnClick();
        Frames(30);
        PopupManager.Instance.GetPopup<HeroPopup>()!.OpenBuyPopup();
        Frames(30);
        var buy = PopupManager.Instance.GetPopup<HeroBuyPopup>()!;
        // One click puts the deal's tick in the picture; the second click, after the shot, comes
        // before the purchase with gems.
        buy.OnClickDeal();
        Frames(10);
        Shot("menu-hero-buy", buy.visualParent, buy.gemButton!.Node, buy.dealTickGo, buy.buttonPrice!.Node);
        buy.OnClickDeal();
        buy.OnClickGem();
        Frames(90);
        var unlock = PopupManager.Instance.GetPopup<HeroUnlockPopup>();
        Shot("menu-hero-unlock", unlock?.characterParent, unlock?.nameTmp?.Node);
        CloseAll();
        Frames(30);

        parts.NavBar.ChangePanel(NavBar.Talents);
        Frames(30);
        var talents = (TalentsPanel)parts.NavBar.CurrentPanel!;
        // Clicking the talent brings up the tooltip that the next shot expects beside the buttons
        // and the bar.
        talents.talentButtons[0].OnClick();
        Frames(50);
        Shot("menu-talents", talents.talentButtons[0].Node, talents.talentButtons[1].Node, talents.barSlider!.Node, talents.tooltip1);

        parts.NavBar.ChangePanel(NavBar.Champions);
        Frames(30);
        var champions = (ChampionsPanel)parts.NavBar.CurrentPanel!;
        // First throws when no owned tile exists, so this line also requires at least one owned
        // champion.
        var first = champions.Tiles.Values.First(t => SaveLoadManager.GetSavable<ChampionData>()!.IsOwned(t.Champion.GetId()));
        champions.OnChampionPressed(first.Champion);
        Frames(30);
        var info = PopupManager.Instance.GetPopup<ChampionInfoPopup>()!;
        Shot("menu-champion-popup", info.icon!.Node, info.descTmp!.Node, info.upgradeButton!.Node);
        // Equipping fills the first slot, which the following picture of the whole panel requires
        // to show detail.
        info.OnEquipPressed();
        Frames(40);
        Shot("menu-champions", champions.equippedChampions[0].Node, champions.ownedChampionItemParent, champions.unownedChampionItemParent);

        parts.NavBar.ChangePanel(NavBar.Battle);
        Frames(20);
        // Four kinds gained one after the other end up in a single rewards popup, because the loop
        // runs no frames between them.
        foreach (var type in new[] { BalanceType.Gold, BalanceType.Gem, BalanceType.SilverKey, BalanceType.HeroXp })
            new Reward(type, 250, false).Gain(true, false);
        Frames(80);
        var rewards = PopupManager.Instance.GetPopup<RewardsPopup>()!;
        Shot("menu-rewards-popup", rewards.rewardItemParent, rewards.RewardItems[0].Node);
        CloseAll();
        Frames(30);

        MetaSceneBuilder.Last!.Processing.Toggle(true);
        // Waits a little over 600 frames, because the close button and its text are what this shot
        // must show.
        Frames(60 * 10 + 5);
        Shot("menu-processing", parts.Processing.closeButton, parts.Processing.closeText);
        parts.Processing.OnClose();
        Frames(5);

        new Reward(BalanceType.Gold, 300, false).Gain(false, false);
        new Reward(BalanceType.Gem, 40, false).Gain(false, false);
        parts.Flow.StartFlow(null);
        // Sixteen frames catch the flying currency while its copies are still on the way. After
        // another 120 the flow must have ended.
        Frames(16);
        Shot("menu-currency-flow", parts.Flow.cloneParent);
        Frames(120);
        Assert.False(parts.Flow.IsFlowing);

        // Joins the collected failures, so one run reports each screen that came out wrong.
        Assert.True(_failures.Count == 0, string.Join("\n", _failures));
    }
}
