/*
 * Answers the records' questions about a stage from the game settings singleton; every member
 * resolves the settings through Stage on each call, so this class keeps no state.
 */
using Gameplay;
using Meta;
using Tutorial;

namespace Savables;

/// <summary>The stage settings of the battle run's game settings asset, as the records read them.</summary>
public sealed class GameSettingsStages : IStageSettingsSource
{
    private static StageSettings Stage(int stage)
    {
        // Without a tutorial record the speed tutorial counts as not complete.
        var speedDone = SaveLoadManager.GetSavable<TutorialData>()?.IsTutorialComplete(GameTutorialType.GameSpeed) ?? false;
        return GameSettings.Instance.GetStageSettings(stage, speedDone);
    }

    public IReadOnlyDictionary<int, List<Reward>> GetProgressRewards(int stage) => Stage(stage).GetProgressRewards(stage);

    public IEnumerable<GameTutorialType> GetTutorials(int stage) =>
        Stage(stage).tutorials.OrderBy(e => e.Key).Select(e => e.Value);

    public string GetFinalBossName(int stage) => Stage(stage).finalBossName;
}
