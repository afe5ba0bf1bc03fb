using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Meta;
using Raylib_cs;
using Savables;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// Each menu panel and popup drawn in the real window, saved as artifacts/menu-*.png and checked by sampling the
/// regions that must show something.
/// </summary>
public sealed class MenuWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Gorsefall.Engine.Storage.Log.CloseFile();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private GameHost? _host;
    private readonly List<string> _failures = new();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _host!.RunFrame();
    }

    private static Rect OnScreen(Node node) => UISystem.ScreenBounds(node.Rect, UISystem.NodeToScreen(node));

    /// <summary>Saves the frame and checks that each named node's area shows more than one flat colour.</summary>
    private void Shot(string name, params Node?[] mustShow)
    {
        var path = Path.Combine(Artifacts.Folder(), name + ".png");
        Assert.True(_host!.SaveScreenshot(path), "no screenshot " + name);
        var image = Raylib.LoadImage(path);
        try
        {
            foreach (var node in mustShow)
            {
                if (node == null || !node.ActiveInHierarchy)
                {
                    _failures.Add($"{name}: {node?.Name ?? "a node"} is not shown");
                    continue;
                }
                var spread = Spread(image, OnScreen(node));
                output.WriteLine($"{name}: {node.Name} colour spread {spread:F0}");
                if (spread < 40) _failures.Add($"{name}: {node.Name} looks blank (colour spread {spread:F0})");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>How far apart the darkest and brightest sampled pixels are (0: one flat colour).</summary>
    private static double Spread(Raylib_cs.Image image, Rect area)
    {
        int min = int.MaxValue, max = int.MinValue;
        var step = Math.Max(1, (int)(Math.Min(area.Width, area.Height) / 24));
        for (var y = Math.Max(0, (int)area.Y); y < Math.Min(image.Height, (int)area.YMax); y += step)
        for (var x = Math.Max(0, (int)area.X); x < Math.Min(image.Width, (int)area.XMax); x += step)
        {
            var c = Raylib.GetImageColor(image, x, y);
            var v = c.R + c.G + c.B;
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        return max < min ? 0 : max - min;
    }

    private static void CloseAll(int frames = 30)
    {
        PopupManager.Instance!.CloseAllPopups();
    }

    [WindowFact]
    public void Every_menu_panel_and_popup_is_drawn()
    {
        var window = new ScriptedWindow(new RaylibBackend());
        using var host = _host = new GameHost(new GameOptions { DataDir = _data, Seed = 2 }, window);
        Program.RegisterScenes();
        AppServices.Ensure();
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
        Frames(90);
        var enhanced = PopupManager.Instance.GetPopup<CardEnhancedPopup>();
        Shot("menu-level-up", enhanced?.baseIcon?.Node, enhanced?.upgradedIcon?.Node, enhanced?.infoTmp?.Node);
        CloseAll();
        Frames(30);

        var rogue = heroes.Cards["rogue"];
        rogue.OnClick();
        Frames(30);
        PopupManager.Instance.GetPopup<HeroPopup>()!.OpenBuyPopup();
        Frames(30);
        var buy = PopupManager.Instance.GetPopup<HeroBuyPopup>()!;
        Shot("menu-hero-buy", buy.visualParent, buy.gemButton!.Node);
        buy.OnClickGem();
        Frames(90);
        var unlock = PopupManager.Instance.GetPopup<HeroUnlockPopup>();
        Shot("menu-hero-unlock", unlock?.characterParent, unlock?.nameTmp?.Node);
        CloseAll();
        Frames(30);

        parts.NavBar.ChangePanel(NavBar.Talents);
        Frames(30);
        var talents = (TalentsPanel)parts.NavBar.CurrentPanel!;
        talents.talentButtons[0].OnClick();
        Frames(50);
        Shot("menu-talents", talents.talentButtons[0].Node, talents.talentButtons[1].Node, talents.barSlider!.Node, talents.tooltip1);

        parts.NavBar.ChangePanel(NavBar.Champions);
        Frames(30);
        var champions = (ChampionsPanel)parts.NavBar.CurrentPanel!;
        var first = champions.Tiles.Values.First(t => SaveLoadManager.GetSavable<ChampionData>()!.IsOwned(t.Champion.GetId()));
        champions.OnChampionPressed(first.Champion);
        Frames(30);
        var info = PopupManager.Instance.GetPopup<ChampionInfoPopup>()!;
        Shot("menu-champion-popup", info.icon!.Node, info.descTmp!.Node, info.upgradeButton!.Node);
        info.OnEquipPressed();
        Frames(40);
        Shot("menu-champions", champions.equippedChampions[0].Node, champions.ownedChampionItemParent, champions.unownedChampionItemParent);

        parts.NavBar.ChangePanel(NavBar.Shop);
        Frames(20);
        Shot("menu-shop", parts.NavBar.CurrentPanel!.Node);

        parts.NavBar.ChangePanel(NavBar.Battle);
        Frames(20);
        foreach (var type in new[] { BalanceType.Gold, BalanceType.Gem, BalanceType.SilverKey, BalanceType.HeroXp })
            new Reward(type, 250, false).Gain(true, false);
        Frames(80);
        var rewards = PopupManager.Instance.GetPopup<RewardsPopup>()!;
        Shot("menu-rewards-popup", rewards.rewardItemParent, rewards.RewardItems[0].Node);
        CloseAll();
        Frames(30);

        new Reward(BalanceType.Gold, 300, false).Gain(false, false);
        new Reward(BalanceType.Gem, 40, false).Gain(false, false);
        parts.Flow.StartFlow(null);
        Frames(16);
        Shot("menu-currency-flow", parts.Flow.cloneParent);
        Frames(120);
        Assert.False(parts.Flow.IsFlowing);

        Assert.True(_failures.Count == 0, string.Join("\n", _failures));
    }
}
