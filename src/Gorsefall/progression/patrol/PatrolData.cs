using System.Text.Json.Serialization;
using CustomUtility;
using Meta;
using RemoteSettings.Patrol;

namespace Savables;

/// <summary>Idle income: idle seconds are logged per stage, capped at 24 hours, and paid on a claim.</summary>
public class PatrolData : Savable
{
    public const float MaxHoursInSeconds = 86400;
    public const double HeadStartSeconds = 21600;

    [JsonInclude] private DateTime _lastSaveTime = DateTime.MinValue;
    [JsonInclude] private Dictionary<int, double> _stageLog = new();
    [JsonInclude] private List<Reward> _remainingRewards = new();
    [JsonInclude] private int _lastStage;
    [JsonInclude] private bool _clickedOnce;

    private static PatrolConfig Config => RemoteConfigManager.GetConfig<PatrolConfig>() ?? new PatrolConfig();

    private static int CurrentStage => SaveLoadManager.GetSavable<StageData>()?.GetCurrentStage() ?? 0;

    public void OnUnlocked()
    {
        _stageLog.Clear();
        _lastStage = CurrentStage;
        _lastSaveTime = Clock.Now - TimeSpan.FromSeconds(HeadStartSeconds);
        SetDirty();
    }

    public void CheckLastStage()
    {
        if (_lastStage != CurrentStage) SaveStage();
    }

    public void SaveStage()
    {
        // A stage seen again (the stage went down and back up) adds to its logged time instead of failing.
        _stageLog[_lastStage] = _stageLog.GetValueOrDefault(_lastStage) + TimePassed(false).TotalSeconds;
        _lastSaveTime = Clock.Now;
        _lastStage = CurrentStage;
        SetDirty();
    }

    private double LoggedSeconds => _stageLog.Values.Sum();

    public TimeSpan TimeToMax() => TimeSpan.FromSeconds(Math.Max(0, MaxHoursInSeconds - LoggedSeconds));

    public TimeSpan TimePassed(bool total)
    {
        // The clock may have been set back: the current span is never negative.
        var elapsed = Math.Max(0, (Clock.Now - _lastSaveTime).TotalSeconds);
        var span = Math.Min(TimeToMax().TotalSeconds, elapsed);
        if (total) span += LoggedSeconds;
        return TimeSpan.FromSeconds(span);
    }

    public bool HasNotification() => TimePassed(true).TotalSeconds >= HeadStartSeconds;

    public static double GetMultiplier(double timePassed) => timePassed / MaxHoursInSeconds;

    public List<Reward> GetFullTimeRewards()
    {
        var stage = CurrentStage;
        return Reward.CombineRewards(Config.Rewards.Select(r =>
            new Reward(r.balanceType, r.amount * (r.balanceType == BalanceType.Gold ? stage * 50 : 1), false)));
    }

    public double GetGoldPerHour() => GetFullTimeRewards().First(r => r.balanceType == BalanceType.Gold).amount * (1 / 24f);

    public double GetXpPerHour() => GetFullTimeRewards().First(r => r.balanceType == BalanceType.HeroXp).amount * (1 / 24f);

    public List<Reward> CalculateRewards(bool isRemainingRewards)
    {
        var t = TimePassed(false).TotalSeconds;
        var log = new SortedDictionary<int, double>(_stageLog);
        if (!isRemainingRewards) log[_lastStage] = log.GetValueOrDefault(_lastStage) + t;
        var shares = new List<Reward>();
        foreach (var (stage, seconds) in log)
        {
            foreach (var r in Config.Rewards)
            {
                var share = seconds / MaxHoursInSeconds * r.amount * (r.balanceType == BalanceType.Gold ? (double)(stage * 50) : 1);
                if (isRemainingRewards) shares.Add(new Reward(r.balanceType, share % 1, false));
                else if (share >= 1) shares.Add(new Reward(r.balanceType, share, false));
            }
        }
        if (!isRemainingRewards)
            shares.AddRange(_remainingRewards.Where(r => r.amount >= 1).Select(r => new Reward(r.balanceType, r.amount, r.bonus)));
        return Reward.CombineRewards(shares);
    }

    public List<Reward> GetRewards() => CalculateRewards(false);

    public bool TryClaim()
    {
        var rewards = CalculateRewards(false);
        if (rewards.Count == 0) return false;
        foreach (var reward in rewards) reward.Gain(true, false);
        // Logging the span first puts it into the remainders of the shares just paid.
        SaveStage();
        SetPreviousRewards();
        _stageLog.Clear();
        SetDirty();
        return true;
    }

    public void SetPreviousRewards()
    {
        _remainingRewards = CalculateRewards(true);
        SetDirty();
    }

    public void TrySendFirstOpenEvent()
    {
        if (_clickedOnce) return;
        if (!(SaveLoadManager.GetSavable<TutorialEventData>()?.IsStepComplete(TutorialEventData.LastGameStep) ?? false)) return;
        EventManager.SendEvent(new OnFirstOpenFeature("patrol"), true);
        _clickedOnce = true;
        SetDirty();
    }
}
