/*
 * Tests the home panel by building a whole menu per case and reading back its nodes, their screen
 * boxes and the saved records. The delegate given to MenuHost brings the player to a stage and
 * sets unlocks or purchases; the test then steps frames and acts by clicks and taps. The layout
 * tests compare boxes from DrawnFrame.OnScreen, where Y grows downwards and YMax is the bottom
 * edge. A test keeps its host in _menu so that Dispose can tear it down.
 */
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Savables;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>The home panel: the stage and its final boss, and the play control that starts a run.</summary>
public sealed class BattlePanelTests : IDisposable
{
    /// <summary>
    /// Built inside each test because the set-up differs; it stays null if building the host
    /// throws, hence the null check in Dispose.
    /// </summary>
    private MenuHost? _menu;

    public void Dispose() => _menu?.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_panel_names_the_stage_and_its_final_boss_and_stands_the_boss_in_the_scene(int stage)
    {
        _menu = new MenuHost(() => Scenes.StagePlayer.ReachStage(stage));
        var panel = Assert.IsType<BattlePanel>(MenuHost.Nav.CurrentPanel);
        var settings = GameSettings.Instance.GetCurrentStageSettings();
        // The stored stage counts from zero and the label from one, so stage 4 reads as "5." and
        // the boss's name.
        Assert.Equal($"{stage + 1}. {settings.finalBossName}", panel.stageText!.Text);
        // The boss hangs under the meta scene's render transform and not under the panel, so it is
        // not among the panel's child nodes.
        Assert.Same(MenuHost.Parts.Meta.renderTransform, panel.Boss!.Parent);
    }

    [Fact]
    public void Play_counts_the_attempt_and_starts_the_run_scene()
    {
        _menu = new MenuHost(() => Scenes.StagePlayer.ReachStage(3));
        var stages = MenuHost.Record<StageData>();
        var before = stages.GetAttempt();
        var panel = (BattlePanel)MenuHost.Nav.CurrentPanel!;

        // A second tap while the run loads must not count a second attempt.
        var at = Gorsefall.Engine.UI.UISystem.ScreenCenter(panel.playButton!);
        // Both clicks use a position worked out beforehand, so the second does not depend on where
        // the button is after the first.
        _menu.Host.Click(at);
        _menu.Host.Click(at);
        _menu.Step(5);

        Assert.Equal(before + 1, stages.GetAttempt());
        Assert.True(SceneManager.IsLoaded(GameSceneBuilder.SceneName));
        Assert.False(SceneManager.IsLoaded(MetaSceneBuilder.SceneName));
    }

    /// <summary>
    /// The entry columns stack what they show from the top: an entry whose feature is still locked (or the pass
    /// before stage 3) leaves no empty row, and the offer buttons follow the last shown entry of the left column.
    /// </summary>
    [Theory]
    [InlineData(1, false, new[] { "LeagueEntry" }, new string[0])]
    [InlineData(3, false, new[] { "PassEntry", "LeagueEntry" }, new string[0])]
    [InlineData(5, true, new[] { "PatrolEntry", "GloryEntry", "PassEntry", "LeagueEntry" }, new[] { "QuestsEntry", "FeatsEntry", "LoginEntry" })]
    public void Each_entry_column_stacks_its_shown_entries_from_the_top(int stage, bool featuresUnlocked, string[] right, string[] left)
    {
        _menu = new MenuHost(() =>
        {
            Scenes.StagePlayer.ReachStage(stage);
            if (featuresUnlocked) MenuPlayer.PanelFeaturesUnlocked();
            MenuPlayer.OffersShown();
        });
        _menu.Step(2);
        var panel = MenuHost.Nav.CurrentPanel!.Node;
        var entries = panel.GetBehaviour<BattlePanelEntries>()!;

        // Walks down a column with y as the expected top of the next entry. Entries 100 high in a
        // column starting at 200 must begin at 200 and 300; a hidden entry that kept its row would
        // push the next one down by its height and fail.
        void AssertStacked(string column, string[] expected, Node? then)
        {
            var top = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(panel.Find(column)!).Y;
            // Children that are inactive or whose names do not end in "Entry" are skipped, and the
            // child order is the expected order from the top.
            var shown = panel.Find(column)!.Children.Where(c => c.ActiveInHierarchy && c.Name.EndsWith("Entry")).ToList();
            Assert.Equal(expected, shown.Select(c => c.Name));
            var y = top;
            foreach (var entry in shown)
            {
                var box = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(entry);
                Assert.True(Math.Abs(box.Y - y) < 1, $"{column}: {entry.Name} at {box.Y}, expected {y}");
                y = box.YMax;
            }
            // Here y is the bottom of the last shown entry, or still the column's top when none is
            // shown, as in the left column at stages 1 and 3.
            if (then != null) Assert.True(Math.Abs(Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(then).Y - y) < 1, $"{column}: the offer buttons start at {Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(then).Y}, expected {y}");
        }

        // Nothing is checked beneath the right column, so it passes null.
        AssertStacked("RightEntries", right, null);
        AssertStacked("LeftEntries", left, entries.leftButtons);
    }

    /// <summary>
    /// Every shown entry keeps what it draws (disc, caption, the pass's XP bar and count) inside its own row, a gap
    /// above the entry under it.
    /// </summary>
    [Fact]
    public void No_entry_draws_into_the_entry_under_it()
    {
        _menu = new MenuHost(() =>
        {
            Scenes.StagePlayer.ReachStage(5);
            MenuPlayer.PanelFeaturesUnlocked();
        });
        _menu.Step(2);
        var panel = MenuHost.Nav.CurrentPanel!.Node;
        // Screen units per panel unit, so the 8-unit gap below holds at any resolution: a panel
        // 1600 high drawn at 800 gives 0.5 and a gap of 4.
        var scale = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(panel).Height / panel.Size.Y;
        foreach (var column in new[] { "LeftEntries", "RightEntries" })
        {
            var shown = panel.Find(column)!.Children.Where(c => c.ActiveInHierarchy && c.Name.EndsWith("Entry")).ToList();
            // The last entry has none beneath it, so the loop stops one short; a column with fewer
            // than two shown entries checks nothing.
            for (var i = 0; i + 1 < shown.Count; i++)
            {
                var next = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(shown[i + 1]).Y;
                // Goes through the active graphics inside the entry and not the entry's own box,
                // because a child can draw outside its parent's bounds.
                foreach (var part in shown[i].GetBehavioursInChildren<Gorsefall.Engine.UI.Graphic>().Select(g => g.Node).Where(n => n.ActiveInHierarchy))
                {
                    var bottom = Gorsefall.Tests.Scenes.DrawnFrame.OnScreen(part).YMax;
                    Assert.True(bottom + 8 * scale <= next, $"{shown[i].Name}/{part.Name} ends at {bottom}, {shown[i + 1].Name} starts at {next}");
                }
            }
        }
    }

    /// <summary>The no-ads shortcut shows from stage 3 on, once the shop is unlocked, until no-ads is bought; it opens the shop.</summary>
    [Theory]
    [InlineData(2, true, false, false)]
    [InlineData(3, false, false, false)]
    [InlineData(3, true, true, false)]
    [InlineData(3, true, false, true)]
    [InlineData(6, true, false, true)]
    public void The_no_ads_shortcut_shows_while_the_pack_can_be_bought_and_leads_to_the_shop(int stage, bool shopUnlocked, bool noAdsBought, bool shown)
    {
        // Each hidden row fails one condition alone: the first has too low a stage, the second a
        // locked shop, the third the pack already bought.
        _menu = new MenuHost(() =>
        {
            Scenes.StagePlayer.ReachStage(stage);
            if (shopUnlocked)
            {
                MenuHost.Record<UnlockableData>().UnlockFeature(Meta.Unlockables.UnlockableType.Shop);
                MenuHost.Record<UnlockableData>().OnFlowed(Meta.Unlockables.UnlockableType.Shop);
            }
            MenuHost.Record<UserData>().SetHasNoAds(noAdsBought);
            MenuPlayer.OffersShown();
        });
        var panel = (BattlePanel)MenuHost.Nav.CurrentPanel!;
        Assert.Equal(shown, panel.noAdsGo!.ActiveInHierarchy);
        // A hidden shortcut cannot be tapped, so only the two shown rows go on to check the
        // navigation.
        if (!shown) return;
        _menu.Tap(panel.noAdsGo);
        Assert.Equal(NavBar.Shop, MenuHost.Nav.CurrentIndex);
        Assert.IsType<ShopPanel>(MenuHost.Nav.CurrentPanel);
    }

    [Fact]
    public void The_settings_control_opens_the_menu_s_settings()
    {
        _menu = new MenuHost(() => { Scenes.StagePlayer.ReachStage(1); MenuPlayer.OffersShown(); });
        var panel = MenuHost.Nav.CurrentPanel!;
        _menu.Tap(panel.Node.Find("Settings")!);
        _menu.Step(20);
        // Looks at the last open popup, so another one already open beneath it would not disturb
        // the check.
        Assert.IsType<UI.SettingsPopup>(UI.PopupManager.Instance!.OpenPopups[^1]);
    }
}
