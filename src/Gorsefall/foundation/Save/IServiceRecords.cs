namespace CustomUtility;

/// <summary>
/// The player's records as the foundation's services read and change them: the loaded records of the
/// foundation's own types, saving the changed ones, the stage reached, the sound volumes, the advert profile,
/// the onboarding steps and the stages' boss names. The save orchestration implements it.
/// </summary>
public interface IServiceRecords
{
    /// <summary>The loaded record of that type, or null before the records load.</summary>
    T? GetSavable<T>() where T : Savable;

    /// <summary>Writes every changed record.</summary>
    void SaveAllDirty();

    IStageProgress? Stages { get; }

    ISoundVolumes? Volumes { get; }

    IAdvertProfile? Profile { get; }

    /// <summary>The first game's onboarding steps are all done.</summary>
    bool IsGameStepsComplete { get; }

    /// <summary>The name of a stage's final boss, as the level names of the analytics carry it.</summary>
    string GetFinalBossName(int stage);
}

/// <summary>The stage record as the loader, the analytics and the ad pacing read it.</summary>
public interface IStageProgress
{
    int GetCurrentStage();

    /// <summary>Every stage's attempts together.</summary>
    int GetCumulativeAttempts();

    /// <summary>Seconds played in the current level.</summary>
    int GetLevelSeconds();

    /// <summary>Counts an attempt of the current stage and starts its level clock.</summary>
    void OnLevelStart();
}

/// <summary>The player's volume settings, 0 to 1.</summary>
public interface ISoundVolumes
{
    float MusicVolume { get; }
    float EffectVolume { get; }
}

/// <summary>The player's profile as the adverts read and mark it.</summary>
public interface IAdvertProfile
{
    /// <summary>The no-ads purchase is owned.</summary>
    bool HasNoAds { get; }

    void SetAsPayer();
}

public static class ServiceRecords
{
    // Stays static: it is the save orchestration singleton, installed as the module loads, for services beside every scene.
    public static IServiceRecords? Current { get; set; }
}
