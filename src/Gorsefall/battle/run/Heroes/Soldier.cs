/*
 * Draws the lane borders once in Initialize, then picks a new headshot cell at the start of each
 * encounter. OnEncounterStartAsync stores that cell, and OnAfterCardsDealt later looks up the card
 * lying on it and buffs it if it attacks. SoldierBoard must be set before Initialize for the
 * borders to appear; without a board the hero skips its own steps.
 */
using CustomUtility;
using Gameplay.Heroes;

namespace Gameplay;

/// <summary>Marks three lanes and, each encounter, a headshot cell whose attack card triples its damage.</summary>
public sealed class Soldier : Player
{
    public ISoldierBoard? SoldierBoard { get; set; }

    /// <summary>The battle's clock for the pause after the headshot sweep; none: no pause.</summary>
    public IBattleTime? Time { get; set; }

    private (int x, int y) _headshotCellCoord;

    public override HeroType HeroType => HeroType.Soldier;

    public (int x, int y) HeadshotCell => _headshotCellCoord;

    public override void Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp)
    {
        base.Initialize(playerIndex, playerGrid, canContinue, isPvp);
        if (SoldierBoard == null) return;
        foreach (int y in (int[])[0, 2, 4])
        {
            // Mirrors the colours for the other side: rows 0, 2, 4 get colours 0, 1, 2 when Index
            // is 0, and 2, 1, 0 otherwise.
            int d = Index == 0 ? y : 4 - y;
            int color = d / 2;
            // The middle row spans columns 0 to 4; the outer rows span 1 to 3, leaving out the
            // corners.
            int from = y == 2 ? 0 : 1, to = y == 2 ? 4 : 3;
            for (int x = from; x <= to; x++) SoldierBoard.AddBorder(x, y, color);
        }
    }

    public override async Task OnEncounterStartAsync()
    {
        if (SoldierBoard == null) return;
        // Unmarks the previous cell before the field is overwritten, as its position is kept
        // nowhere else in the hero.
        SoldierBoard.ToggleHeadshot(_headshotCellCoord.x, _headshotCellCoord.y, false);
        _headshotCellCoord = SoldierBoard.GetHeadshotPos();
        // The sequence takes the row first, so y is passed before x. A true result ends the method
        // here, before the overlay is hidden and the new cell is marked.
        if (await CancellationTokens.AddCancellationToken(
                SoldierBoard.HeadshotSequence(_headshotCellCoord.y, _headshotCellCoord.x), TaskContext.Game)) return;
        if (await CancellationTokens.AddCancellationToken(Time?.Delay(0.5f) ?? Task.CompletedTask, TaskContext.Game)) return;
        SoldierBoard.HideCellOverlay();
        SoldierBoard.ToggleHeadshot(_headshotCellCoord.x, _headshotCellCoord.y, true);
    }

    public override Task OnAfterCardsDealt()
    {
        var unit = SoldierBoard?.GetUnitAt(_headshotCellCoord.x, _headshotCellCoord.y);
        // An empty cell or a card without an attack effect gets nothing; the cell stays stored, so
        // the next deal is checked again.
        if (unit != null && unit.HasAttackEffect)
        {
            unit.AddBuff(new StatBuff
            {
                StatType = StatType.Damage,
                CalculationType = StatCalculationType.Multiplier,
                Value = 3,
                OneTime = true,
            }, true);
            unit.ToggleHeadshotGo(true);
            // Discarded on purpose: the deal goes on without waiting for the zoom.
            _ = unit.ZoomEffect();
        }
        return base.OnAfterCardsDealt();
    }
}
