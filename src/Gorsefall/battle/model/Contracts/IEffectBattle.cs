using CustomUtility;
using System.Numerics;

namespace Gameplay;

/// <summary>
/// The active battle manager as cards and effects see it; the battle run's manager contract extends it. The
/// single-player and duel managers register themselves in <see cref="EffectBattle.Current"/> for the battle's
/// lifetime. Where cards fly from (<see cref="ISpawnPoints"/>) is the deck icon's or the opponent's spawn point.
/// </summary>
public interface IEffectBattle : ISpawnPoints
{
    /// <summary>The hero of that index; a single-player run answers with its only hero for any index.</summary>
    IEffectHero GetPlayer(int index);

    /// <summary>A PvP duel is running (the duel manager is the active manager).</summary>
    bool IsPvp { get; }

    /// <summary>Raised at the start of every turn.</summary>
    event Action OnTurnStart;

    /// <summary>Raised when an encounter is finished; single-player runs only.</summary>
    event Action OnEncounterCompleted;

    void PauseGame();
    void UnpauseGame();
    double GetChampionScaling();
    double GetAttackChampionScaling();
    void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion);
    bool TryExecuteOpponent(int playerIndex);
    float GetOpponentHpPercentage(int playerIndex);
    bool IsOpponentDead(int playerIndex);
    Vector2 GetOpponentPos(int playerIndex);

    /// <summary>The run's enemy manager; null in a duel.</summary>
    IEffectEnemies? Enemies { get; }

    /// <summary>The single-player run's onboarding steps and overlay; null in a duel.</summary>
    IEffectTutorial? Tutorial { get; }
}

/// <summary>Holds the active battle for the battle model; null outside a battle (menus show card texts then).</summary>
public static class EffectBattle
{
    // Stays static: it is the GameManager singleton as the model sees it, read by shared card effects and by card texts off the board.
    public static IEffectBattle? Current { get; set; }
}

/// <summary>The run's enemy side as effects see it.</summary>
public interface IEffectEnemies
{
    /// <summary>The current enemy is a mini boss or a boss.</summary>
    bool IsBossLike { get; }
    void HalveEnemyDamage();
    double GetEnemyMaxHp();
}

/// <summary>In-battle onboarding as cards see it: the run's tutorial step, the overlay and the input block.</summary>
public interface IEffectTutorial
{
    BattleTutorialStep GetCurrentTutorial();
    void IncreaseTutorialIndex();
    /// <summary>Free cells where that many "Sword" cards join no group of three; false when impossible.</summary>
    bool TryGetAvailablePositionPreventSwordMerge(int count, List<Vector2Int> coords);
    void ToggleInputBlock(bool on);
    void ShowTriggerTutorial(string text, Action continueAction);
    /// <summary>Fades the overlay out; completes when it is hidden.</summary>
    Task CloseTutorialCanvas();
}

/// <summary>The in-battle tutorial steps the cards react to (the run's tutorial type values).</summary>
public enum BattleTutorialStep
{
    BuffUnitTrigger = 1,
    SummonUnitTrigger = 2,
    MergeTrigger = 3,
    none = 14,
}
