/*
 * Connects relics to a running battle: it turns a RelicTriggerType into an event on the board,
 * player, battle manager or enemy manager, and hands out the targets their effects act on.
 * Subscribe and Unsubscribe are mirror images and must pick the same event for the same arguments,
 * or a removed relic would go on reacting. Whether an enemy manager was given decides which player
 * is looked up and where hits and deaths are heard. The nested targets wrap a deck or a grid and
 * pass buffs on to its units.
 */
namespace Gameplay;

/// <summary>
/// The single-player run as relics see it: the notifications of the hero's board, the hero, the enemy manager
/// and the battle manager. Every source is a multicast delegate, so a relic removed inside its own handler
/// unsubscribes without disturbing the notification being raised.
/// </summary>
public sealed class RunRelicBattle : IRelicBattle
{
    private readonly IGameManager _manager;
    /// <summary>
    /// Called at each lookup, not stored as a Player, so relics see whichever hero it returns at
    /// that moment.
    /// </summary>
    private readonly Func<Player> _hero;
    /// <summary>
    /// Null when the opponent is another player; hits are then heard from that player, and enemy
    /// deaths have no source.
    /// </summary>
    private readonly EnemyManager? _enemies;
    private readonly IRunScreen? _screen;

    public RunRelicBattle(IGameManager manager, Func<Player> hero, EnemyManager? enemies, IRunScreen? screen)
    {
        _manager = manager;
        _hero = hero;
        _enemies = enemies;
        _screen = screen;
    }

    public IGameManager Manager => _manager;

    private Grid Board(int playerIndex) => ((IPlayer)GetPlayer(playerIndex)).Grid;

    /// <summary>
    /// Returns true when the handler was attached. OnGained, the obsolete trigger, and OnEnemyDeath
    /// without an enemy manager have no event here and return false.
    /// </summary>
    public bool Subscribe(int playerIndex, RelicTriggerType trigger, Action handler)
    {
        switch (trigger)
        {
            case RelicTriggerType.OnCardSummoned: Board(playerIndex).OnSummon += handler; return true;
            case RelicTriggerType.OnGridUpdate: Board(playerIndex).OnGridUpdated += handler; return true;
            case RelicTriggerType.OnMerge: Board(playerIndex).OnUnitMerged += handler; return true;
            case RelicTriggerType.OnCardConsumed: Board(playerIndex).OnUnitConsumed += handler; return true;
            case RelicTriggerType.OnSkipDraft: Board(playerIndex).OnSkipDraft += handler; return true;
            case RelicTriggerType.OnCrit: Board(playerIndex).OnCrit += handler; return true;
            case RelicTriggerType.OnAfterCardsDealt: Board(playerIndex).OnAfterCardsDealt += handler; return true;
            case RelicTriggerType.OnInjured: GetPlayer(playerIndex).OnInjured += handler; return true;
            case RelicTriggerType.OnStartOfEnemyEncounter: _manager.OnStartEnemyEncounter += handler; return true;
            case RelicTriggerType.OnTurnStart: _manager.OnTurnStart += handler; return true;
            case RelicTriggerType.OnCombatStart: _manager.OnCombatStart += handler; return true;
            case RelicTriggerType.OnCombatEnd: _manager.OnCombatEnd += handler; return true;
            case RelicTriggerType.OnEvery10Hit:
                // Hits are counted on the side that receives them. Without an enemy manager that
                // is the other player: XOR with 1 turns index 0 into 1 and 1 into 0.
                if (_enemies != null) _enemies.OnGotHit10Times += handler;
                else GetPlayer(playerIndex ^ 1).OnGotHit10Times += handler;
                return true;
            case RelicTriggerType.OnEnemyDeath:
                if (_enemies == null) return false;
                _enemies.OnEnemyDeath += handler;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Looks the source up again, so GetPlayer must still return the player that was used in
    /// Subscribe. Removing a handler that was never attached does nothing, which makes a trigger
    /// without an event harmless here.
    /// </summary>
    public void Unsubscribe(int playerIndex, RelicTriggerType trigger, Action handler)
    {
        switch (trigger)
        {
            case RelicTriggerType.OnCardSummoned: Board(playerIndex).OnSummon -= handler; break;
            case RelicTriggerType.OnGridUpdate: Board(playerIndex).OnGridUpdated -= handler; break;
            case RelicTriggerType.OnMerge: Board(playerIndex).OnUnitMerged -= handler; break;
            case RelicTriggerType.OnCardConsumed: Board(playerIndex).OnUnitConsumed -= handler; break;
            case RelicTriggerType.OnSkipDraft: Board(playerIndex).OnSkipDraft -= handler; break;
            case RelicTriggerType.OnCrit: Board(playerIndex).OnCrit -= handler; break;
            case RelicTriggerType.OnAfterCardsDealt: Board(playerIndex).OnAfterCardsDealt -= handler; break;
            case RelicTriggerType.OnInjured: GetPlayer(playerIndex).OnInjured -= handler; break;
            case RelicTriggerType.OnStartOfEnemyEncounter: _manager.OnStartEnemyEncounter -= handler; break;
            case RelicTriggerType.OnTurnStart: _manager.OnTurnStart -= handler; break;
            case RelicTriggerType.OnCombatStart: _manager.OnCombatStart -= handler; break;
            case RelicTriggerType.OnCombatEnd: _manager.OnCombatEnd -= handler; break;
            case RelicTriggerType.OnEvery10Hit:
                if (_enemies != null) _enemies.OnGotHit10Times -= handler;
                else GetPlayer(playerIndex ^ 1).OnGotHit10Times -= handler;
                break;
            case RelicTriggerType.OnEnemyDeath:
                if (_enemies != null) _enemies.OnEnemyDeath -= handler;
                break;
        }
    }

    /// <summary>
    /// With an enemy manager the index is ignored and the single hero is returned. Otherwise the
    /// manager's player must be a Player, or the cast throws.
    /// </summary>
    public Player GetPlayer(int playerIndex) =>
        _enemies != null ? _hero() : (Player)_manager.GetPlayer(playerIndex);

    /// <summary>
    /// Each call wraps the deck the player has now, so a caller that keeps the target would miss a
    /// later change of deck.
    /// </summary>
    public IRelicDeck GetDeck(int playerIndex) => new DeckRelicTarget(((IPlayer)GetPlayer(playerIndex)).Deck);
    public IRelicGrid GetGrid(int playerIndex) => new GridRelicTarget(Board(playerIndex));

    /// <summary>
    /// Without a screen, this and CardToast do nothing.
    /// </summary>
    public void OpenRelicGainedPopup(int relicCount) => _screen?.OpenRelicGainedPopup(relicCount);
    public void CardToast(object card) => _screen?.CardToast(card);

    private static void AddTo(IBoardUnit? unit, StatBuff buff)
    {
        // A null unit, or one that cannot take buffs, is skipped silently.
        if (unit is IBuffable b) b.IAddBuff(buff, false);
    }

    private sealed class DeckRelicTarget(Deck deck) : IRelicDeck
    {
        public void DuplicateCard() => deck.DuplicateCard();
        public void Merge() => deck.Merge();

        /// <summary>
        /// OfType drops nulls and anything that is not a board unit. The deck receives a new list,
        /// not the caller's.
        /// </summary>
        public object? LevelUpRandomUnit(List<object> alreadyUpgraded) =>
            deck.LevelUpRandomUnit(alreadyUpgraded.OfType<IBoardUnit>().ToList());

        public void AddStatBuffToAllUnits(StatBuff buff)
        {
            // The same StatBuff object is passed for every unit, so it should not be altered for
            // one of them on the way.
            foreach (var u in deck.GetUnits()) AddTo(u, buff);
        }

        public int GetUnitCount() => deck.GetUnitCount();
    }

    private sealed class GridRelicTarget(Grid grid) : IRelicGrid
    {
        public void AddStatBuffToAllUnits(StatBuff buff, bool withAnimation)
        {
            foreach (var u in grid.GetUnits()) AddTo(u, buff);
        }

        public void AddStatBuffToAllChampions(StatBuff buff, bool withAnimation)
        {
            // Same path as for all units, limited to what GetChampions returns.
            foreach (var u in grid.GetChampions()) AddTo(u, buff);
        }

        public int GetWeaponsOnField() => grid.GetWeaponsOnField();
    }
}
