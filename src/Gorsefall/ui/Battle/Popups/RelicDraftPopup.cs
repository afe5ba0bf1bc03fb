using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;

namespace UI;

/// <summary>The relic draft after an elite fight: pick one of the offered relics; one reroll for a rewarded ad.</summary>
public class RelicDraftPopup : CustomPopup
{
    public const string RewardedPlacement = "passiveReroll";

    public RelicDraftItem[] choices = [];
    public Node? rerollGo;

    private bool _picked;

    public override void Open()
    {
        base.Open();
        var host = BattlePopups.Host;
        rerollGo?.SetActive(host is { IsSingleRun: true, IsTutorialRun: false });
        InitializeChoices();
    }

    public void InitializeChoices()
    {
        var relics = BattlePopups.Host?.Player?.GetRelics();
        if (relics == null)
        {
            Log.Error("draftedRelics list is null");
            return;
        }
        var drawn = relics.GetRandomRelics(choices.Length);
        for (var i = 0; i < choices.Length; i++)
        {
            var view = choices[i];
            var relic = i < drawn.Count ? drawn[i] : null;
            if (relic == null)
            {
                view.Node.SetActive(false);
                continue;
            }
            view.Node.SetActive(true);
            view.Initialize(relic, () =>
            {
                if (_picked) return;
                _picked = true;
                relics.AddRelic(relic, false);
                Close();
            });
        }
    }

    public void OnReroll()
    {
        var host = BattlePopups.Host;
        host?.TryShowRewarded(RewardedPlacement, () =>
        {
            rerollGo?.SetActive(false);
            InitializeChoices();
        }, null);
    }
}
