using Gameplay;
using Gorsefall.Engine.Time;
using Savables;
using Tutorial;
using UI;

namespace Gorsefall.Scenes;

/// <summary>The game speed's saved data: the player's game record and tutorial progress.</summary>
public sealed class GameSceneSpeedRecords : ISpeedRecords
{
    private static GameData? Game => SaveLoadManager.GetSavable<GameData>();

    public int GameSpeedIndex => Game?.GetGameSpeedIndex() ?? 0;
    public void SetGameSpeedIndex(int index) => Game?.SetGameSpeedIndex(index);
    public bool HasSpeedPurchased() => Game?.HasSpeedPurchased() ?? false;
    public bool IsInfiniteSpeedPurchased() => Game?.IsInfiniteSpeedPurchased() ?? false;
    public void OnSpeedPurchased(TimeSpan duration) => Game?.OnSpeedPurchased(duration);
    public int CurrentStage => SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0;
    public bool IsSpeedLessonComplete => SaveLoadManager.GetSavable<TutorialData>()?.IsTutorialComplete(GameTutorialType.GameSpeed) ?? false;
}

/// <summary>The battle the speed applies to: the engine's time scale and the run's pause count.</summary>
public sealed class GameSceneSpeedBattle(Func<GameManagerSingle?> manager) : ISpeedBattle
{
    public float TimeScale
    {
        get => Engine.Time.GameTime.TimeScale;
        set => Engine.Time.GameTime.TimeScale = value;
    }

    public bool IsPaused => manager()?.PauseCount > 0;
    public bool IsTutorialRun => manager()?.IsTutorialRun() ?? false;
    public float GameTime => Engine.Time.GameTime.Time;
}

/// <summary>
/// The offers behind the speed control: the "speed" rewarded ad through the ad manager, and a local stand-in
/// of the store whose purchases succeed, so the offer can be tried without the platform store.
/// </summary>
public sealed class LocalSpeedOffers : ISpeedOffers
{
    private static GameData? Game => SaveLoadManager.GetSavable<GameData>();

    public bool IsRewardedReady(string placement) => AdManager.Instance?.Data?.IsRewardedReady(placement) ?? false;

    public double GetRewardedRemainingSeconds(string placement) =>
        AdManager.Instance?.GetRewardedRemainingTime(placement).TotalSeconds ?? 0;

    public bool TryShowRewarded(string placement, Action onSuccess) => GameSceneAds.TryShowRewarded(placement, onSuccess, null);

    public string GetLocalizedPrice(string productId) => productId switch
    {
        SpeedPopup.Product24H => "$0.99",
        SpeedPopup.Product72H => "$1.99",
        _ => "$4.99",
    };

    public void Purchase(string productId, string purchaseType, Action<bool> onResult) => onResult(true);

    public bool HasSpeedPurchased => Game?.HasSpeedPurchased() ?? false;
    public bool IsInfiniteSpeedPurchased => Game?.IsInfiniteSpeedPurchased() ?? false;
    public TimeSpan SpeedRemaining => Game?.GetSpeedPurchaseRemainingTime() ?? TimeSpan.Zero;
}

/// <summary>Ticks the game speed once a frame.</summary>
public sealed class GameSceneTicker : Engine.Scenes.Behaviour
{
    public SpeedManager? Speed;

    protected override void Update() => Speed?.Update();
}
