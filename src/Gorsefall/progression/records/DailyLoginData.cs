// The save file reader fills these fields; the rules that change them come with their feature.
#pragma warning disable CS0169, CS0649
using System.Text.Json.Serialization;
using CustomUtility;

namespace Savables;

/// <summary>The seven-day login calendar's state; its rules come with the login calendar.</summary>
public class DailyLoginData : Savable
{
    public const int MaxDays = 7;

    [JsonInclude] private int _currentDay;
    [JsonInclude] private int _currentWeek;
    [JsonInclude] private DateTime _lastClaimTime = DateTime.MinValue;

    [JsonIgnore] public int CurrentDay => _currentDay;
    [JsonIgnore] public int CurrentWeek => _currentWeek;
    [JsonIgnore] public DateTime LastClaimTime => _lastClaimTime;
}
