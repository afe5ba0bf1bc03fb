using System.Diagnostics.CodeAnalysis;

namespace Gameplay;

/// <summary>The hero as the run, the board, the deck and the drafter see it.</summary>
public partial class Player
{
    private Grid? _runGrid;

    /// <summary>The side's deck and drafter, created with the hero by the battle scene.</summary>
    public Deck? RunDeck { get; set; }
    public Drafter? RunDrafter { get; set; }

    /// <summary>Fills the deck and drafter for the hero (its cards at its level), where the hero's set-up initialises them.</summary>
    public Action<Player, bool>? InitializeDeckAndDrafter { get; set; }

    int IPlayer.PlayerIndex => Index;
    Grid IPlayer.Grid => _runGrid ?? throw new InvalidOperationException("The hero has no board yet.");
    Deck IPlayer.Deck => RunDeck ?? throw new InvalidOperationException("The hero has no deck.");
    Drafter IPlayer.Drafter => RunDrafter ?? throw new InvalidOperationException("The hero has no drafter.");
    bool IPlayer.IsDead => IsDead();
    public double PersistChance => GetStat(StatType.PersistChance);

    void IPlayer.Initialize(int index, Grid grid, bool canContinue, bool isBot)
    {
        _runGrid = grid;
        Initialize(index, new GridHeroBoard(grid), canContinue, isBot);
    }

    public bool TryGetRelic(string relicId, [MaybeNullWhen(false)] out IRunRelic relic)
    {
        relic = null;
        if (!Enum.TryParse<RelicId>(relicId, out var id) || !_relics.TryGetRelic(id, out var owned)) return false;
        relic = owned;
        return true;
    }

    IReadOnlyList<string> IPlayer.GetOwnedRelicIds() => _relics.GetOwnedRelicIds().Select(i => i.ToString()).ToList();

    Task IPlayer.ExecuteEffects(int? priority) => priority is { } p ? ExecuteEffects(p) : ExecuteEffects();

    void IPlayer.MoveToEnemy() => _ = MoveToEnemy();

    void IPlayer.Revive(double healthFraction) => Revive((float)healthFraction);

    public void AddOneTimeDamageMultiplier(string additiveGroup, double value) => AddBuff(new StatBuff
    {
        StatType = StatType.Damage,
        CalculationType = StatCalculationType.Multiplier,
        AdditiveGroupId = additiveGroup,
        Value = value,
        OneTime = true,
    });
}

/// <summary>The side's board as the hero raises its notifications.</summary>
public sealed class GridHeroBoard(Grid grid) : IHeroBoard
{
    public Grid Grid { get; } = grid;
    public void Initialize(int playerIndex, bool canContinue) => Grid.Initialize(playerIndex, canContinue);

    public Task RaiseAfterCardsDealt()
    {
        Grid.OnAfterCardsDealt?.Invoke();
        return Task.CompletedTask;
    }

    public void RaisePlayerHpChanged() => Grid.OnPlayerHpChanged?.Invoke();
    public void RaiseSkipDraft() => Grid.OnSkipDraft?.Invoke();
    public void RaiseCrit() => Grid.OnCrit?.Invoke();
    public double GetTotalBonusHpFromChampions() => 0;
}
