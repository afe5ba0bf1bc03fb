/*
 * Answers the battle popups' questions for a duel by forwarding to two objects: the manager gives
 * the hero, the turn count and the quit, the HUD gives the deck icon's position and moves it in
 * and out of the draft popup. What only a single run has gets a fixed answer.
 */
using System.Numerics;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Tutorial;

namespace UI;

/// <summary>The duel as the battle popups see it: the user's hero, the deck icon and the quit; no tutorial, no adverts.</summary>
public sealed class DuelPopupHost(GameManagerPvp manager, GameUIManager hud) : IBattlePopupHost
{
    /// <summary>
    /// Fetched again on each access, not cached; a player 0 of another type makes the cast throw.
    /// </summary>
    private Player Hero => (Player)manager.GetPlayer(0);

    public IPlayer? Player => Hero;
    public HeroType HeroType => Hero.HeroType;
    public void OnDraftSkipped() => Hero.OnDraftSkipped();
    public bool IsSingleRun => false;
    public bool IsTutorialRun => false;
    public bool IsTutorialStage => false;
    public GameTutorialType CurrentTutorial => GameTutorialType.none;
    public IBoardUnit? GetTutorialUnit() => null;
    public void IncreaseTutorialIndex() { }
    /// <summary>
    /// Neither callback runs; the false result is the caller's only sign.
    /// </summary>
    public bool TryShowRewarded(string placement, Action onSuccess, Action? onFailed) => false;
    public int CurrentStage => 0;
    public int CurrentEncounterIndex => manager.GetTurnCount();
    public double LevelSeconds => 0;
    public Vector2 DeckIconPosition => hud.GetSpawnPos(true);
    public void OnDraftPopupOpen(Node draftPopup) => hud.OnDraftPopupOpen(draftPopup);
    public void OnDraftPopupClose() => hud.OnDraftPopupClose();
    public void EndAsQuit() => manager.OnGameOver(false, true);

    public void LoadScene(string sceneName) => BattlePopupHost.LoadBehindLoadingScreen(sceneName);
}
