using System.Text.Json.Serialization;
using CustomUtility;
using Objective;
using RemoteSettings.Objective;

namespace Savables;

/// <summary>The permanent achievements: every configured objective, each a ladder of gem rewards. The saved
/// dictionary is the truth; the list is its view in configuration order, rebuilt at every load.</summary>
public class AchievementData : Savable
{
    [JsonIgnore] private AchievementConfig? _config;
    [JsonIgnore] private readonly List<ObjectiveData> _objectives = new();
    [JsonInclude] private Dictionary<ObjectiveType, ObjectiveData> _objectiveDataDict = new();

    [JsonIgnore] public Dictionary<ObjectiveType, ObjectiveData> ObjectiveDataDict => _objectiveDataDict;

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        _config = RemoteConfigManager.GetConfig<AchievementConfig>();
        Initialize();
    }

    public void Initialize()
    {
        ObjectiveList.Release(_objectives);
        if (_config == null) return;
        foreach (var config in _config.Objectives) _objectives.Add(ObjectiveList.Bind(_objectiveDataDict, config, SetDirty));
    }

    public bool HasAnythingToClaim() => _objectives.Any(o => o.CanClaim());

    public List<ObjectiveData> GetObjectives() => ObjectiveList.DisplayOrder(_objectives);
}
