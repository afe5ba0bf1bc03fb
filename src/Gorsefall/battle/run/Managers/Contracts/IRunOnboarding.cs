using CustomUtility;
using System.Numerics;

namespace Gameplay;

/// <summary>
/// The in-battle tutorial steps the turn loop and the deal call on the first three stages, beside the lessons that
/// cards show when they act (<see cref="IEffectTutorial"/>).
/// </summary>
public interface IRunOnboarding : IEffectTutorial
{
    /// <summary>Shows the welcome text; <paramref name="onDismissed"/> runs when it is closed.</summary>
    void ShowWelcomeTutorial(Action onDismissed);

    /// <summary>Completes at once outside the champion step.</summary>
    Task TryShowChampionTutorial();

    void TryShowBattleTutorial();

    void TryShowAutoTutorial();

    /// <summary>
    /// Shows a card tutorial or the game-speed tutorial when one is due; <paramref name="resolve"/> is called when
    /// the turn may go on to its effects (at once when nothing is due).
    /// </summary>
    void AfterSpawnTutorials(Action resolve);

    /// <summary>Advances the run's tutorial analytics step (called when an enemy has died).</summary>
    void CheckTutorialEvents();

    /// <summary>
    /// Places the scripted cards of the current step before the normal deal: removes each cell it uses from
    /// <paramref name="positions"/> and adds each spawn task to <paramref name="tasks"/>.
    /// </summary>
    void HandleOnboardingTutorialSpawns(Grid grid, List<Vector2Int> positions, List<Task> tasks, int count, Vector2 spawnPos);
}
