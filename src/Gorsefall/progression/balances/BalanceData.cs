using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Meta;
using ObserverSystem;

namespace Savables;

/// <summary>The wallet. Gains made without the reward popup are remembered as unflowed, so the
/// currency counters keep showing the old amount until the menu's flight animation delivers it.</summary>
public class BalanceData : Savable
{
    [JsonInclude, JsonConverter(typeof(BalanceMapConverter))]
    private Dictionary<BalanceType, double> _balanceDictionary = new();
    [JsonIgnore] private readonly Dictionary<BalanceType, double> _unflowedBalanceDictionary = new();

    public event Action<BalanceType, double>? OnBalanceChanged;

    protected override void OnFirstLoad()
    {
        base.OnFirstLoad();
        _balanceDictionary[BalanceType.Gold] = 0;
    }

    public double GetBalance(BalanceType type) => _balanceDictionary.GetValueOrDefault(type);

    public double GetUnflowedBalance(BalanceType type) => _unflowedBalanceDictionary.GetValueOrDefault(type);

    public double GetBalanceToShow(BalanceType type) => GetBalance(type) - GetUnflowedBalance(type);

    public void UpdateUnflowedBalance(BalanceType type, double amount)
    {
        // Never more than is held: a listener may already have spent part of the gain (the first copy of a
        // champion turns into its ownership), and a counter must not show a negative balance.
        var value = Math.Min(_unflowedBalanceDictionary.GetValueOrDefault(type) + amount, GetBalance(type));
        _unflowedBalanceDictionary[type] = value < 1 ? 0 : value;
    }

    public void Gain(Reward reward, bool openRewardPopup, bool forceUpdate)
    {
        if (reward.amount == 0 || Refused(reward.amount, "Gain", reward.balanceType)) return;
        var type = reward.balanceType;
        var balance = _balanceDictionary.GetValueOrDefault(type) + reward.amount;
        _balanceDictionary[type] = balance;
        OnBalanceChanged?.Invoke(type, balance);
        if (openRewardPopup || forceUpdate)
        {
            if (openRewardPopup) Bus.Notify(ObserverEvent.Reward.OnRewardGained, reward);
            Bus.Notify(ObserverEvent.Flow.OnForceUpdate);
        }
        else
        {
            UpdateUnflowedBalance(type, reward.amount);
        }
        SetDirty();
    }

    /// <summary>Only called after <see cref="TrySpend"/> found the entry.</summary>
    public void Spend(BalanceType type, double amount)
    {
        if (Refused(amount, "Spend", type)) return;
        var balance = _balanceDictionary[type] - amount;
        _balanceDictionary[type] = balance;
        if (_unflowedBalanceDictionary.ContainsKey(type)) _unflowedBalanceDictionary[type] = 0;
        OnBalanceChanged?.Invoke(type, balance);
        Bus.Notify(ObserverEvent.Flow.OnForceUpdate);
        SetDirty();
    }

    public bool TrySpend(BalanceType type, double amount)
    {
        if (!double.IsFinite(amount))
        {
            Log.Error($"TrySpend of {type} refused: the amount {amount} is not finite");
            return false;
        }
        amount = Math.Abs(amount);
        if (_balanceDictionary.TryGetValue(type, out var balance) && amount <= balance)
        {
            Spend(type, amount);
            return true;
        }
        if (type == BalanceType.Gem) Bus.Notify(ObserverEvent.UI.OnGemPopup);
        else Bus.Notify(ObserverEvent.UI.OnToast, "Not enough " + GetTitle(type));
        return false;
    }

    // A negative gain would spend past every check, and NaN or an infinity would poison the balance for good.
    private static bool Refused(double amount, string operation, BalanceType type)
    {
        if (double.IsFinite(amount) && amount >= 0) return false;
        Log.Error($"{operation} of {type} refused: the amount {amount} is negative or not finite");
        return true;
    }

    public static string GetTitle(BalanceType type)
    {
        var name = type.ToString();
        if (name.Contains("Champ", StringComparison.Ordinal))
            return SaveLoadManager.GetSavable<ChampionData>()!.GetChampionSetting(name).Title;
        return type switch
        {
            BalanceType.Gold => "Gold",
            BalanceType.Gem => "Gem",
            BalanceType.HeroXp => "Hero XP",
            BalanceType.SilverKey => "Silver Key",
            BalanceType.GoldKey => "Gold Key",
            BalanceType.SGradeKey => "S-Grade Key",
            BalanceType.BattlePassXp => "Battle Pass Xp",
            _ => throw new InvalidOperationException($"No title for balance type {type}"),
        };
    }
}
