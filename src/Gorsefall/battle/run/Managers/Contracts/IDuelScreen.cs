namespace Gameplay;

/// <summary>The duel's battle screen and popups as the duel drives them.</summary>
public interface IDuelScreen : ISpawnPoints
{
    void UpdateDeckCount(int count);

    /// <summary>Opens the card draft popup initialised with <paramref name="level"/> (-1: the drafter decides).</summary>
    void OpenDraftPopup(int level);

    bool IsDraftPopupOpen { get; }

    /// <summary>Opens the duel result popup, which records the result in the league.</summary>
    void OpenPvPEndgamePopup(bool win);
}
