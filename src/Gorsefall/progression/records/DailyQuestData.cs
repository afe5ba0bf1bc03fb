// The save file reader fills these fields; the rules that change them come with their feature.
#pragma warning disable CS0169, CS0649
using System.Text.Json.Serialization;
using CustomUtility;
using Objective;

namespace Savables;

/// <summary>Today's daily quests, their XP and the claimed XP chests. Daily-quest XP rewards arrive in <see cref="GainXp"/>.</summary>
public class DailyQuestData : Savable
{
    [JsonInclude] private DateTime _initializeDate = DateTime.MinValue;
    [JsonInclude] private Dictionary<ObjectiveType, ObjectiveData> _objectiveDataDict = new();
    [JsonInclude] private double _dailyXp;
    [JsonInclude] private HashSet<int> _chestClaims = new();

    [JsonIgnore] public Dictionary<ObjectiveType, ObjectiveData> ObjectiveDataDict => _objectiveDataDict;
    [JsonIgnore] public DateTime InitializeDate => _initializeDate;
    [JsonIgnore] public HashSet<int> ChestClaims => _chestClaims;

    public void GainXp(double amount)
    {
        _dailyXp += amount;
        SetDirty();
    }

    public double GetDailyXp() => _dailyXp;
}
