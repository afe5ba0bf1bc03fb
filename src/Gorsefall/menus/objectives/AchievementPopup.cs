using Gorsefall.Engine.Scenes;
using Savables;

namespace UI.Meta;

/// <summary>The long-term objectives, each with its reward; claimed rows move to their place in the order.</summary>
public class AchievementPopup : ObjectivePopup
{
    public Func<Node>? achievementItemTemplate;
    public Node? objectiveParent;

    public override void Open()
    {
        var data = SaveLoadManager.GetSavable<AchievementData>();
        base.Open();
        if (data == null || achievementItemTemplate == null || objectiveParent == null || _items.Count > 0) return;
        _items = ObjectiveRows.Build(achievementItemTemplate, objectiveParent, data.GetObjectives());
    }
}
