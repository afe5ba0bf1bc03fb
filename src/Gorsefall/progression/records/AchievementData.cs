// The save file reader fills these fields; the rules that change them come with their feature.
#pragma warning disable CS0169, CS0649
using System.Text.Json.Serialization;
using CustomUtility;
using Objective;

namespace Savables;

/// <summary>The state of every achievement ever built, one per objective type.</summary>
public class AchievementData : Savable
{
    [JsonInclude] private Dictionary<ObjectiveType, ObjectiveData> _objectiveDataDict = new();

    [JsonIgnore] public Dictionary<ObjectiveType, ObjectiveData> ObjectiveDataDict => _objectiveDataDict;
}
