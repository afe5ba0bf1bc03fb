using Gorsefall.Engine.Time;
using Savables;
using Tutorial;

namespace Gameplay;

/// <summary>The game speed's records: the chosen speed and the speed pass in the game record, the stage, the speed lesson.</summary>
public sealed class RunSpeedRecords : ISpeedRecords
{
    private static GameData? Game => SaveLoadManager.GetSavable<GameData>();

    public int GameSpeedIndex => Game?.GetGameSpeedIndex() ?? 0;
    public void SetGameSpeedIndex(int index) => Game?.SetGameSpeedIndex(index);
    public bool HasSpeedPurchased() => Game?.HasSpeedPurchased() ?? false;
    public bool IsInfiniteSpeedPurchased() => Game?.IsInfiniteSpeedPurchased() ?? false;
    public void OnSpeedPurchased(TimeSpan duration) => Game?.OnSpeedPurchased(duration);
    public int CurrentStage => SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0;

    public bool IsSpeedLessonComplete =>
        SaveLoadManager.GetSavable<TutorialData>()?.IsTutorialComplete(GameTutorialType.GameSpeed) ?? false;
}

/// <summary>The single run as the game speed sees it: the battle clock's scale, the manager's pause count, the tutorial stages.</summary>
public sealed class RunSpeedBattle(Func<GameManagerSingle?> manager, IBattleTime time, IRunProgress progress) : ISpeedBattle
{
    public float TimeScale
    {
        get => time.TimeScale;
        set => time.TimeScale = value;
    }

    public bool IsPaused => (manager()?.PauseCount ?? 0) > 0;
    public bool IsTutorialRun => progress.IsTutorialStage;
    public float GameTime => Gorsefall.Engine.Time.GameTime.Time;
}
