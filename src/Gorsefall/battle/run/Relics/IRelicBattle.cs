namespace Gameplay;

/// <summary>
/// What relics reach of the running battle: the notifications they listen to and the owner's side.
/// The battle's composition makes one and gives it to every relic its heroes and champions gain.
/// Cards are opaque here: the deck and board hand them back to the interface that shows them.
/// </summary>
public interface IRelicBattle
{
    bool IsDuel { get; }

    /// <summary>Subscribes to the notification of a trigger for a side; false when that trigger has no source here.</summary>
    bool Subscribe(int playerIndex, RelicTriggerType trigger, Action handler);
    void Unsubscribe(int playerIndex, RelicTriggerType trigger, Action handler);

    void SubscribeTurnEnd(Action handler);
    void UnsubscribeTurnEnd(Action handler);

    Player GetPlayer(int playerIndex);
    IRelicDeck GetDeck(int playerIndex);
    IRelicGrid GetGrid(int playerIndex);

    double GetOpponentMaxHp(int playerIndex);
    void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion);
    int GetTurnCount();

    void OpenRelicGainedPopup(int relicCount);
    void CardToast(object card);
}

public interface IRelicDeck
{
    void DuplicateCard();
    void Merge();
    object? LevelUpRandomUnit(List<object> alreadyUpgraded);
    void AddStatBuffToAllUnits(StatBuff buff);
    int GetUnitCount();
}

public interface IRelicGrid
{
    void AddStatBuffToAllUnits(StatBuff buff, bool withAnimation);
    void AddStatBuffToAllChampions(StatBuff buff, bool withAnimation);
    int GetWeaponsOnField();
}
