using CustomUtility;

namespace Gameplay;

/// <summary>A board card as the heroes' rules touch it.</summary>
public sealed class BoardHeroCard(IBoardUnit unit) : IHeroCard
{
    public IBoardUnit Unit { get; } = unit;
    public string Id => Unit.ID;

    public void LoadBuffableSaveData(BuffableSaveData data)
    {
        if (Unit is not IBuffable b) return;
        b.Buffs = [.. data.Buffs];
        b.Stats = data.Stats.ToDictionary(kv => kv.Key, kv => kv.Value.Clone());
        b.TempStats = data.TempStats.ToDictionary(kv => kv.Key, kv => kv.Value.Clone());
    }

    public void SetLevel(int level) => Unit.SetLevel(level);
    public void SetCooldownCounter(int counter) => Unit.SetCooldownCounter(counter);

    /// <summary>The card's own cooldown rule runs when it is dealt; nothing more to do for a board card here.</summary>
    public void SetCooldown() { }

    public bool HasAttackEffect() => Unit.HasAttackEffect;

    public void AddBuff(StatBuff buff, bool playAnimation) => Unit.AddBuff(buff, playAnimation);

    public void ToggleHeadshotGo(bool on) { }
    public Task ZoomEffect() => Task.CompletedTask;
}

/// <summary>The Soldier's board over the side's grid: the headshot cell drawn from the seeded generator.</summary>
public sealed class GridSoldierBoard(Grid grid) : ISoldierBoard
{
    public readonly HashSet<(int, int)> Marked = [];
    public readonly List<(int x, int y, int color)> Borders = [];

    public void AddBorder(int x, int y, int laneColorIndex) => Borders.Add((x, y, laneColorIndex));

    public void ToggleHeadshot(int x, int y, bool on)
    {
        if (on) Marked.Add((x, y));
        else Marked.Remove((x, y));
    }

    /// <summary>A card cell: the row first, then a column that skips the corners on the first and last row.</summary>
    public (int x, int y) GetHeadshotPos()
    {
        int y = SeededRandom.Range(0, 5);
        int x = y is 0 or 4 ? SeededRandom.Range(1, 4) : SeededRandom.Range(0, 5);
        return (x, y);
    }

    public Task HeadshotSequence(int row, int column) => Task.CompletedTask;
    public void HideCellOverlay() { }

    public IHeroCard? GetUnitAt(int x, int y) =>
        grid.TryGetUnit(new Vector2Int(x, y), out var unit) ? new BoardHeroCard(unit) : null;
}

/// <summary>The Necro's deck: its Abomination from the card's own definition, added to the side's deck.</summary>
public sealed class DeckNecroDeck(Deck deck, IUnitDefinition abomination) : INecroDeck
{
    public IHeroCard CreateAbomination() => new BoardHeroCard(abomination.GetUnit());
    public void AddUnit(IHeroCard card, bool drafted) => deck.AddUnit(((BoardHeroCard)card).Unit, drafted);
}
