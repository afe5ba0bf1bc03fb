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

    /// <summary>
    /// Per balance type, the exact shares of the logged time (and, unless <paramref name="isRemainingRewards"/>,
    /// the current span) plus the rest carried from earlier claims. A claim pays the whole units of each sum;
    /// the remaining list is the exact rest of each sum after those whole units, carried to the next claim.
    /// </summary>
    public List<Reward> CalculateRewards(bool isRemainingRewards)
    {
        var t = TimePassed(false).TotalSeconds;
        var log = new SortedDictionary<int, double>(_stageLog);
        if (!isRemainingRewards) log[_lastStage] = log.GetValueOrDefault(_lastStage) + t;
        var sums = new List<Reward>();
        foreach (var (stage, seconds) in log)
        {
            foreach (var r in Config.Rewards)
            {
                var share = seconds / MaxHoursInSeconds * r.amount * (r.balanceType == BalanceType.Gold ? (double)(stage * 50) : 1);
                sums.Add(new Reward(r.balanceType, share, false));
            }
        }
        sums.AddRange(_remainingRewards.Select(r => new Reward(r.balanceType, r.amount, r.bonus)));
        var result = new List<Reward>();
        foreach (var sum in Reward.CombineRewards(sums))
        {
            // Rounded to a billionth so that shares that add up to a whole unit pay it.
            var exact = Math.Round(sum.amount, 9);
            var whole = exact >= 1 ? Math.Floor(exact) : 0;
            if (isRemainingRewards)
                result.Add(new Reward(sum.balanceType, Math.Round(exact - whole, 9), sum.bonus));
            else if (whole >= 1)
                result.Add(new Reward(sum.balanceType, whole, sum.bonus));
        }
        return result;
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
