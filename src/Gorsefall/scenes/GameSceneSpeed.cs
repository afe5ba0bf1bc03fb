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
/// The advert and store behind the speed offer: a local advert that is always ready and grants its reward, and
/// the store's purchase front for prices and passes.
/// </summary>
public sealed class LocalSpeedOffers : ISpeedOffers
{
    private static GameData? Game => SaveLoadManager.GetSavable<GameData>();

    public bool IsRewardedReady(string placement) => true;
    public double GetRewardedRemainingSeconds(string placement) => 0;

    public bool TryShowRewarded(string placement, Action onSuccess)
    {
        onSuccess();
        return true;
    }

    public string GetLocalizedPrice(string productId) => IAP.IAPManager.Instance?.GetLocalizedString(productId) is { Length: > 0 } price ? price : "...";

    public void Purchase(string productId, string purchaseType, Action<bool> onResult)
    {
        if (IAP.IAPManager.Instance is { } store) store.OnPurchaseClicked(productId, purchaseType, onResult);
        else onResult(false);
    }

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
