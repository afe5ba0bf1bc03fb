namespace Gameplay;

/// <summary>
/// What relics reach of the running battle beyond its manager: the notifications they listen to, the owner's
/// side and the relic popups. The battle's composition makes one and gives it to every relic its heroes and
/// champions gain. Cards are opaque here: the deck and board hand them back to the interface that shows them.
/// </summary>
public interface IRelicBattle
{
    /// <summary>The battle manager: opponent damage and health, the turn count, the turn end.</summary>
    IGameManager Manager { get; }

    /// <summary>Subscribes to the notification of a trigger for a side; false when that trigger has no source here.</summary>
    bool Subscribe(int playerIndex, RelicTriggerType trigger, Action handler);
    void Unsubscribe(int playerIndex, RelicTriggerType trigger, Action handler);

    Player GetPlayer(int playerIndex);
    IRelicDeck GetDeck(int playerIndex);
    IRelicGrid GetGrid(int playerIndex);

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
