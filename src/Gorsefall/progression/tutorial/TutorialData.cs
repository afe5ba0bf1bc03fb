/*
 * Remembers completed battle tutorials and can mark those configured for a stage in one go.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Tutorial;

namespace Savables;

/// <summary>The battle tutorials already done.</summary>
public class TutorialData : Savable
{
    [JsonInclude] private HashSet<GameTutorialType> _completedTutorials = new();

    public bool IsTutorialComplete(GameTutorialType type) => _completedTutorials.Contains(type);

    public bool CanShowTutorial(GameTutorialType type) => !IsTutorialComplete(type);

    public void OnTutorialComplete(GameTutorialType type)
    {
        _completedTutorials.Add(type);
        SetDirty();
    }

    /// <summary>
    /// StageData.IncreaseStage calls this before raising the stage, so the tutorials marked belong
    /// to the stage being left. PickUnit is left out and needs its own OnTutorialComplete call.
    /// </summary>
    public void SaveCurrentStageTutorials()
    {
        var stage = SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0;
        foreach (var type in ProgressionServices.StageSettings.GetTutorials(stage))
            if (type != GameTutorialType.PickUnit) OnTutorialComplete(type);
    }
}
