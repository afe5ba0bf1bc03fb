using System.Numerics;
using Meta;

namespace Gameplay;

/// <summary>The battle screen and battle popups as the single run drives them.</summary>
public interface IRunScreen : ISpawnPoints
{
    /// <summary>Spawns the selected hero at the world position and returns it.</summary>
    IPlayer SpawnHero(Vector2 position);

    void InitializeRelicStrip();

    void InitializeBattleButton(bool autoPlay);

    void UpdateBattleText(string text, float size, bool addDots);

    /// <summary>Activates the battle button; with auto-play on it presses itself.</summary>
    void ActivateBattleButton();

    void DeactivateBattleButton();

    void UpdateDeckCount(int count);

    /// <summary>Opens the card draft popup initialised with <paramref name="level"/> (-1: the drafter decides).</summary>
    void OpenDraftPopup(int level);

    bool IsDraftPopupOpen { get; }

    void OpenRelicDraftPopup();

    bool IsRelicDraftPopupOpen { get; }

    void OpenRelicGainedPopup(int count);

    bool IsRelicGainedPopupOpen { get; }

    IRevivePopup OpenRevivePopup();

    void OpenGameOverPopup(bool win, IReadOnlyList<Reward> rewards);

    /// <summary>Shows a card the run just changed (a relic's upgrade) in the toast column over the board.</summary>
    void CardToast(object card);
}

/// <summary>The revive offer while it is shown.</summary>
public interface IRevivePopup
{
    /// <summary>True while the player has not decided (waiting, or watching the advert).</summary>
    bool IsPending { get; }

    /// <summary>True when the player was revived through the advert.</summary>
    bool Revived { get; }

    void Close();
}
