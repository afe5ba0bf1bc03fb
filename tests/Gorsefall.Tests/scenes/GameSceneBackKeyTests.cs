/*
 * Drives a battle on the stage after the tutorial and checks what the back key and the deck icon
 * do to the list of open popups. Each test begins with StartAStage3Battle, which uses
 * StageThreeBattle.Start to register the scenes, advance the stage, load the battle and wait for
 * its first turn. Input is then followed by a fixed number of steps, so the assertions look at
 * popups once they have had time to open or close.
 */
using CustomUtility;
using Gameplay.Units;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Savables;
using GameUi = UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>A player past the lessons in a battle that has started its first turn.</summary>
internal static class StageThreeBattle
{
    public static void Start(TestHost host, int settleFrames = 0)
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        // The stage is advanced before the scene loads, so the battle is entered by a player
        // already past the lessons.
        StagePlayer.ReachStage(StageData.TutorialStageCount);
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        // A missing builder result or manager counts as not ready, so the wait can begin while the
        // scene is still loading.
        Assert.True(host.RunUntil(() => GameSceneBuilder.Last?.Run.Manager is { } m && m.IsStartTurnState(), 2000), "the run never started");
        host.Step(settleFrames);
    }
}

/// <summary>The back key in a battle, and the deck popup it closes.</summary>
public sealed class GameSceneBackKeyTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

    private GameUi.PopupManager Popups => GameUi.PopupManager.Instance!;

    private void StartAStage3Battle() => StageThreeBattle.Start(_host, 20);

    private void Back()
    {
        _host.Backend.PressBack();
        // Thirty steps of 1/20 s give a popup 1.5 s of game time to open or close.
        _host.Step(30);
    }

    [Fact]
    public void Back_opens_the_battle_settings_then_closes_them_one_popup_per_press()
    {
        StartAStage3Battle();
        Assert.False(Popups.AnyPopupOpen());

        Back();
        var settings = Assert.Single(Popups.OpenPopups);
        Assert.IsType<GameUi.SettingsPopupIngame>(settings);

        Back();
        Assert.False(Popups.AnyPopupOpen(), "back did not close the settings");
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Back_on_the_deck_popup_closes_it_and_opens_nothing_else()
    {
        StartAStage3Battle();
        var hud = GameUi.GameUIManager.Instance!;
        Assert.True(hud.deckIcon!.button!.Press());
        _host.Step(30);
        var deck = Assert.IsType<GameUi.DeckPopup>(Assert.Single(Popups.OpenPopups));

        Back();
        Assert.False(Popups.AnyPopupOpen(), "the deck popup stayed, or back opened the settings after it");
        Assert.False(deck.IsOpen);
    }

    [Fact]
    public void The_deck_popup_lists_each_card_with_its_level_name_and_rules_text()
    {
        StartAStage3Battle();
        GameUi.GameUIManager.Instance!.deckIcon!.button!.Press();
        _host.Step(30);
        var deck = Assert.IsType<GameUi.DeckPopup>(Assert.Single(Popups.OpenPopups));
        var rows = deck.Node.GetBehavioursInChildren<GameUi.UnitInfo>().Where(r => r.Node.ActiveInHierarchy && r.Unit != null).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            Unit card = row.Unit!;
            // Levels count from zero in the data and from one on screen: GetLevel() of 0 must read
            // "LVL 1".
            Assert.Contains($"LVL {card.GetLevel() + 1}", row.titleTmp!.Text);
            Assert.Contains(card.Title, row.titleTmp.Text);
            Assert.False(string.IsNullOrWhiteSpace(row.descTmp!.Text), $"{card.Title} shows no rules text");
            Assert.Equal(card.GetDescription(), row.descTmp.Text);
        }
        // Rows sorted by ascending Y must follow the order of Shown. Take limits the check to as
        // many cards as there are active rows.
        Assert.Equal(deck.Shown.Take(rows.Count).Select(u => u.Title), rows.OrderBy(r => r.Node.AnchoredPosition.Y).Select(r => r.Unit!.Title));
    }
}
