namespace Gameplay;

public readonly record struct SpeedSetting(string DisplayStr, float TimeScale);

/// <summary>The saved game data and battle state the game speed reads.</summary>
public interface ISpeedRecords
{
    int GameSpeedIndex { get; }
    void SetGameSpeedIndex(int index);
    bool HasSpeedPurchased();
    bool IsInfiniteSpeedPurchased();
    void OnSpeedPurchased(TimeSpan duration);
    int CurrentStage { get; }
    bool IsSpeedLessonComplete { get; }
}

/// <summary>The battle the speed applies to: its time scale, whether a popup holds it paused, and the tutorial run.</summary>
public interface ISpeedBattle
{
    float TimeScale { get; set; }
    bool IsPaused { get; }
    bool IsTutorialRun { get; }
    /// <summary>Game time in seconds (advances with the time scale).</summary>
    float GameTime { get; }
}
