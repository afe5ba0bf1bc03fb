using System.Numerics;

namespace Gameplay;

/// <summary>What a side's board needs from outside the board: clock, random sources, screen, champions, the bus.</summary>
public interface IGridServices : ISpawnPoints
{
    IBattleTime Time { get; }

    IRunRandom Random { get; }

    /// <summary>The scripted deal of the first three stages; null outside a single-player tutorial run.</summary>
    IRunOnboarding? TutorialSpawns { get; }

    /// <summary>Champion ids by slot for a side (equipped for the main player, the opponent's line-up for 1); empty ids are empty slots.</summary>
    IReadOnlyList<string?> GetChampionIds(int playerIndex);

    /// <summary>The champion card of an id, its saved buffs restored when continuing.</summary>
    IBoardUnit CreateChampion(string id, int slot, bool canContinue);

    /// <summary>The duel's extra maximum health of a champion placed on that side (rarity and level bonus).</summary>
    double GetChampionBonusHp(int playerIndex, string championId);

    /// <summary>Subscribes the board to its side's trigger-effect bus id.</summary>
    void SubscribeTrigger(int playerIndex, Action<string> handler);

    void UnsubscribeTrigger(int playerIndex, Action<string> handler);

    void LogError(string message);
}
