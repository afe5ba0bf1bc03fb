using System.Runtime.CompilerServices;
using CustomUtility;

namespace Savables;

/// <summary>The loaded records as the foundation's services reach them, read at each call like the records themselves.</summary>
public sealed class ProgressionServiceRecords : IServiceRecords
{
    public T? GetSavable<T>() where T : Savable => SaveLoadManager.GetSavable<T>();

    public void SaveAllDirty() => SaveLoadManager.SaveAllDirty();

    public IStageProgress? Stages => SaveLoadManager.GetSavable<StageData>();

    public ISoundVolumes? Volumes => SaveLoadManager.GetSavable<SettingsData>();

    public IAdvertProfile? Profile => SaveLoadManager.GetSavable<UserData>();

    public bool IsGameStepsComplete => SaveLoadManager.GetSavable<TutorialEventData>()?.IsGameStepsComplete() ?? false;

    public string GetFinalBossName(int stage) => ProgressionServices.StageSettings.GetFinalBossName(stage);

    // Before any service of the foundation runs, so none of them ever sees the records missing.
    [ModuleInitializer]
    internal static void Install() => ServiceRecords.Current = new ProgressionServiceRecords();
}
