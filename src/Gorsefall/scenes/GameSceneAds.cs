using Gameplay;

namespace Gorsefall.Scenes;

/// <summary>
/// The battle's ads, all through <see cref="AdManager"/>: the run's rewarded checks and interstitials, the
/// popups' rewarded offers, the pacing's view of the running encounter, and the battle paused while an ad shows.
/// </summary>
public static class GameSceneAds
{
    public static bool CanShowRewarded(string placement) => AdManager.Instance?.CanShowRewarded(placement) ?? false;

    public static bool TryShowRewarded(string placement, Action onSuccess, Action? onFailed) =>
        AdManager.Instance?.TryShowRewarded(placement, onSuccess, onFailed) ?? false;

    public static bool TryShowInterstitial(string placement) => AdManager.Instance?.TryShowInterstitial(placement) ?? false;

    public static void TryStartInterstitialTimers() => AdManager.Instance?.Data?.TryStartInterstitialTimers();

    /// <summary>The pacing reads the running encounter; an ad pauses the manager that was running when it opened.</summary>
    public static void Attach(EncounterManager encounters, Func<GameManagerSingle?> manager)
    {
        AdBattle.EncounterIndex = () => encounters.CurrentEncounterIndex;
        IGameManager? pausedBy = null;
        AdManager.PauseGame = paused =>
        {
            if (paused && pausedBy == null)
            {
                pausedBy = manager();
                pausedBy?.PauseGame();
            }
            else if (!paused)
            {
                pausedBy?.UnpauseGame();
                pausedBy = null;
            }
        };
    }

    public static void Detach()
    {
        AdBattle.EncounterIndex = () => null;
        AdManager.PauseGame = _ => { };
    }
}
