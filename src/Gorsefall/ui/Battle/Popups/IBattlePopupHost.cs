using System.Numerics;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Tutorial;

namespace UI;

/// <summary>
/// What the battle popups ask of the battle around them beyond the battle manager contract: the hero's relic set,
/// class and skip hook, the run's tutorial state, rewarded ads, the run-end numbers, the deck icon and the quit.
/// The battle screen sets <see cref="BattlePopups.Host"/> when it wakes.
/// </summary>
public interface IBattlePopupHost
{
    /// <summary>The main hero (player 0); null without a battle.</summary>
    IPlayer? Player { get; }

    HeroType HeroType { get; }

    /// <summary>The hero reacts to a skipped draft (the Rogue gains stealth).</summary>
    void OnDraftSkipped();

    /// <summary>A single run is playing (false in a duel).</summary>
    bool IsSingleRun { get; }

    /// <summary>The single run is one of the tutorial stages' runs.</summary>
    bool IsTutorialRun { get; }

    bool IsTutorialStage { get; }

    GameTutorialType CurrentTutorial { get; }

    IBoardUnit? GetTutorialUnit();

    void IncreaseTutorialIndex();

    /// <summary>False, calling neither action, when no ad can show; else shows it and calls one action when it closes.</summary>
    bool TryShowRewarded(string placement, Action onSuccess, Action? onFailed);

    int CurrentStage { get; }

    int CurrentEncounterIndex { get; }

    /// <summary>Seconds played in this level.</summary>
    double LevelSeconds { get; }

    /// <summary>Where a picked card flies to: the deck icon's world position.</summary>
    Vector2 DeckIconPosition { get; }

    /// <summary>Parks the deck icon inside the open draft popup.</summary>
    void OnDraftPopupOpen(Node draftPopup);

    /// <summary>Puts the deck icon back among the bottom buttons.</summary>
    void OnDraftPopupClose();

    /// <summary>Ends the battle as a quit: the run's or the duel's game over with win false, quit true.</summary>
    void EndAsQuit();

    /// <summary>Loads a scene behind the loading screen.</summary>
    void LoadScene(string sceneName);
}

/// <summary>The popups' way to the battle around them.</summary>
public static class BattlePopups
{
    public static IBattlePopupHost? Host { get; set; }
}
