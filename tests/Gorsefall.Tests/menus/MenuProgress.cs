using DefaultNamespace;
using CustomUtility;
using Meta;
using Objective;
using Savables;

namespace Gorsefall.Tests.Menus;

/// <summary>Shapes the progression records the objective and reward-track screens show, on a clock the test moves.</summary>
internal static class MenuProgress
{
    /// <summary>Puts the timers on a fake clock for the test's life.</summary>
    public static Progression.FakeClock UseClock()
    {
        var clock = new Progression.FakeClock();
        ServerTime.Clock = clock;
        return clock;
    }

    /// <summary>
    /// Puts the timers on the host's stepped clock from a fixed morning, so a menu session played the same way
    /// sees the same days, countdowns and patrol hours however fast the machine runs it.
    /// </summary>
    public static void UseSteppedClock() => ServerTime.Clock = new SteppedClock(new DateTime(2026, 3, 10, 8, 0, 0));

    private sealed class SteppedClock(DateTime start) : IDeviceClock
    {
        public DateTime Now => start.AddSeconds(Gorsefall.Engine.Time.GameTime.UnscaledTimeAsDouble);
        public bool IsOnline => true;
    }

    public static void RestoreClock() => ServerTime.Clock = SystemDeviceClock.Shared;

    /// <summary>Starts the local ad network as the start-up chain would, every ad watched to the end.</summary>
    public static void StartAds()
    {
        var net = (Gorsefall.Engine.Services.Ads.LocalAdNetwork)PlatformServices.Ads;
        net.Scripted = Gorsefall.Engine.Services.Ads.ScriptedAdOutcome.Watched;
        net.Initialize(PlatformSettings.InterstitialAdUnitId, PlatformSettings.RewardedAdUnitId);
    }

    /// <summary>Quests and achievements partly done, XP on the pass, a patrol running, a glory road point reached.</summary>
    public static void Shape()
    {
        var quests = SaveLoadManager.GetSavable<DailyQuestData>()!;
        var objectives = quests.GetObjectives();
        foreach (var quest in objectives.Take(2)) ObjectiveEventTracker.GainProgress(quest.GetObjectiveType(), quest.GetCurrentTarget());
        if (objectives.Count > 2) ObjectiveEventTracker.GainProgress(objectives[2].GetObjectiveType(), 1);
        new Reward(BalanceType.DailyQuestXp, 45, false).Gain(false, false);
        var achievements = SaveLoadManager.GetSavable<AchievementData>()!.GetObjectives();
        foreach (var a in achievements.Take(3)) ObjectiveEventTracker.GainProgress(a.GetObjectiveType(), 1);
        MenuPlayer.Grant(BalanceType.BattlePassXp, 250);
        SaveLoadManager.GetSavable<PatrolData>()!.OnUnlocked();
        SaveLoadManager.GetSavable<StageData>()!.TryIncreaseBestProgress(3, 9);
    }
}
