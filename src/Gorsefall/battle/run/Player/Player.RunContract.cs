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

    Grid IPlayer.Grid => _runGrid ?? throw new InvalidOperationException("The hero has no board yet.");
    Deck IPlayer.Deck => RunDeck ?? throw new InvalidOperationException("The hero has no deck.");
    Drafter IPlayer.Drafter => RunDrafter ?? throw new InvalidOperationException("The hero has no drafter.");
    public double PersistChance => GetStat(StatType.PersistChance);

    void IPlayer.Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp)
    {
        _runGrid = playerGrid as Grid ?? (playerGrid as GridHeroBoard)?.Grid;
        Initialize(playerIndex, playerGrid, canContinue, isPvp);
    }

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
