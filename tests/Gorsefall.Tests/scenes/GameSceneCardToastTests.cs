/*
 * Checks that a relic effect which raises a card's level also adds one toast to the battle's toast
 * column. The test records the toast count and the raw card levels, applies the relic by hand and
 * compares both at once, then steps the host so the toast can fade in. The levels must be read
 * before ApplyEffect, or the upgrade would not show.
 */
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Savables;
using GameUi = UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>A relic that upgrades deck cards shows each upgraded card in the battle screen's toast column.</summary>
public sealed class GameSceneCardToastTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 3 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_hammer_relic_s_upgrade_appears_as_a_card_toast_naming_the_card()
    {
        var parts = StagePlayer.StartBattle(_host, StageData.TutorialStageCount);
        var hero = parts.Run.Hero!;
        var column = parts.Hud.cardToastContainer!;
        var before = column.Children.Count;

        hero.GetRelics().AddRelic(RelicId.AncientHammer);
        Assert.True(hero.GetRelics().TryGetRelic(RelicId.AncientHammer, out var hammer));
        var levels = parts.Run.Deck.GetUnits().Select(u => u.GetRawLevel()).ToList();
        hammer.ApplyEffect();
        // Cards are paired with their old levels by index: levels 0, 0, 1 becoming 0, 1, 1 pick
        // out the second card.
        var upgraded = parts.Run.Deck.GetUnits().Where((u, i) => u.GetRawLevel() > levels[i]).ToList();
        Assert.Single(upgraded);

        Assert.Equal(before + 1, column.Children.Count);
        var toast = column.Children[^1];
        _host.Step(10);
        Assert.True(toast.GetBehaviour<CanvasGroup>()!.Alpha > 0.9f, "the toast never faded in");
        var title = toast.FindInDescendants("Title")!.GetBehaviour<Label>()!.Text;
        Assert.Contains(((Unit)upgraded[0]).Title, title);
        Assert.Empty(_host.Errors);
    }
}
