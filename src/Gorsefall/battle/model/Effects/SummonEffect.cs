/*
 * Lets a card put new cards on its hero's board. Resolve fixes the count, asks the board or the
 * tutorial for that many cells, then creates one card per cell, paced by the summoning card's
 * visual if it has one. What is created comes from summonSettings, which is asked again for each
 * card. Counting and some settings draw from SeededRandom, so adding, dropping or reordering those
 * calls shifts the later draws.
 */
using System.Globalization;
using CustomUtility;
using Gameplay.Units;
using Gorsefall.Engine.Storage;

namespace Gameplay;

/// <summary>Creates new cards on free cells of the hero's board, flying out of the summoning card (group 200).</summary>
public class SummonEffect : Effect
{
    public const string SummonTutorialText = "Summoning cards can <color=#{0}>CREATE</color> other cards.";

    public UnitSummonSetting summonSettings = null!;

    public override UnitType GetUnitType() => UnitType.Summon;

    /// <summary>
    /// The settings are cloned too, so changing rarityModifier on a copy leaves the source effect
    /// alone.
    /// </summary>
    public override Effect Clone()
    {
        var copy = (SummonEffect)base.Clone();
        copy.summonSettings = summonSettings.Clone();
        return copy;
    }

    /// <summary>
    /// Draws from the seeded sequence and may proc the relic, so it is called once per summon and
    /// not for display. A value of 2 becomes 4 when both the relic and the stat add a card.
    /// </summary>
    public double GetSummonCount(Unit unit)
    {
        var hero = EffectBattle.Current?.GetPlayer(unit.PlayerIndex);
        // A fill takes the free cell count as it is, with no bonus and no draw; outside a battle
        // it is 0.
        if (summonSettings is UnitSummonSettingFill) return hero?.Board.AvailableCellCount ?? 0;
        var q = GetValue(unit);
        var relic = hero?.GetRelic(RelicKind.MirrorOfEchoes);
        if (relic != null && relic.Value > SeededRandom.Range(0f, 1f))
        {
            q += 1;
            relic.Proc();
        }
        // Drawn every time, so the seeded sequence does not depend on the stat.
        var e = unit.GetTotalStat(0, StatType.ExtraSummonChance);
        // With e = 0.25, 25 beats the draws 0 to 24, a chance of 25 in 100.
        if (e * 100 > SeededRandom.Range(0, 100)) q += 1;
        return q;
    }

    public override async Task Resolve(Unit unit)
    {
        if (await CancellationTokens.AddCancellationToken(base.Resolve(unit), TaskContext.Game)) return;
        var battle = EffectBattle.Current;
        if (battle == null) return;
        var hero = battle.GetPlayer(unit.PlayerIndex);
        var board = hero.Board;
        var q = GetSummonCount(unit);
        // Clamped before the cast so that a huge value cannot overflow: 2.9 gives 2, -1 gives 0,
        // infinity gives 64, and NaN gives 0 because NaN > 0 is false.
        var count = double.IsFinite(q) ? (int)Math.Clamp(Math.Truncate(q), 0, 64) : q > 0 ? 64 : 0;
        var spawnPos = board.GetCellPosFromCoord(unit.GetCoord());
        var tutorial = battle.Tutorial;
        var cells = new List<Vector2Int>();
        bool placed;
        if (tutorial != null && tutorial.GetCurrentTutorial() != BattleTutorialStep.none
            && ModelProgression.Current?.IsMergeTutorialComplete() == false
            && summonSettings.GetUnitSetting(unit).GetId() == Unit.SwordId)
        {
            Log.Info("prevent sword merge spawn");
            placed = tutorial.TryGetAvailablePositionPreventSwordMerge(count, cells);
        }
        else
        {
            placed = board.TryGetAvailableCells(count, cells);
        }
        // Ends before any visual change, so the card is not marked as used.
        if (!placed) return;

        var view = unit.GetVisual();
        view?.SetSortingLayer("Base2");
        var spawns = new List<Task>();
        // Read once before the waits, so all cards of this summon share it: level 2 with a
        // modifier of 1 creates level 3 cards.
        var level = unit.GetLevel() + summonSettings.rarityModifier;
        var isTutorial = tutorial != null && tutorial.GetCurrentTutorial() == BattleTutorialStep.SummonUnitTrigger;
        Task? gate = null;
        if (isTutorial)
        {
            view?.SetSortingLayer("Tutorial2");
            // Holds back the spawning until the tutorial runs the callback; TrySetResult tolerates
            // being called twice.
            var open = new TaskCompletionSource();
            gate = open.Task;
            tutorial!.ToggleInputBlock(true);
            tutorial.ShowTriggerTutorial(string.Format(SummonTutorialText, CardTextStyle.Highlight), () => open.TrySetResult());
        }

        void SpawnOne(int i)
        {
            var created = hero.Deck.GetNewUnit(summonSettings.GetUnitSetting(unit).GetId());
            created.SetLevel(level);
            spawns.Add(board.SpawnUnit(cells[i], spawnPos, created, 0, false));
            if (isTutorial) created.GetVisual()?.SetSortingLayer("Tutorial1");
        }

        Task play;
        if (view == null)
        {
            play = SpawnAll(cells.Count, SpawnOne, gate);
        }
        else
        {
            play = view.Timeline(cells.Count, 0.2f, SpawnOne, gate);
        }
        if (await CancellationTokens.AddCancellationToken(play, TaskContext.Game)) return;
        if (isTutorial)
        {
            if (await CancellationTokens.AddCancellationToken(tutorial!.CloseTutorialCanvas(), TaskContext.Game)) return;
            tutorial.ToggleInputBlock(false);
            tutorial.IncreaseTutorialIndex();
        }
        // Awaited only after play, because SpawnOne fills the list while play runs; an earlier
        // WhenAll would miss cards.
        if (await CancellationTokens.AddCancellationToken(Task.WhenAll(spawns), TaskContext.Game)) return;
        view?.SetSortingLayer("Base");
        unit.EffectUsedThisTurn = true;
        board.RaiseSummon();
    }

    private static async Task SpawnAll(int count, Action<int> step, Task? gate)
    {
        if (gate != null) await gate;
        for (var i = 0; i < count; i++) step(i);
    }

    /// <summary>
    /// Uses GetValue, as GetSummonCount would draw and could proc the relic. The number appears
    /// only above 1: 3 gives "Summon 3" and the name, 1 just "Summon" and the name.
    /// </summary>
    public override string GetDescription(Unit unit)
    {
        var rc = CardTextStyle.RarityColor(unit.GetLevel() + summonSettings.rarityModifier);
        var name = summonSettings.GetDescription(unit);
        if (summonSettings is UnitSummonSettingFill)
            return CardTextStyle.Keyword("Mass Summon") + " <color=#" + rc + ">" + name + "</color>";
        var q = GetValue(unit);
        var countPart = q > 1
            ? string.Format(CultureInfo.InvariantCulture, "<color=#{0}> {1}</color>", CardTextStyle.Highlight, q)
            : "";
        return "Summon" + countPart + " <color=#" + rc + ">" + name + "</color>";
    }
}
