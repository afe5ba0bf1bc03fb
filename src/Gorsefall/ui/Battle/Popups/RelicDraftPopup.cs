/*
 * Runs the relic draft: opening it sets the reroll's visibility, fits the panel to that and draws
 * one relic per choice view. A pick adds the relic to the player's set and closes the popup. A
 * rewarded reroll hides its button, refits the panel and draws again.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;

namespace UI;

/// <summary>The relic draft after an elite fight: pick one of the offered relics; one reroll for a rewarded ad.</summary>
public class RelicDraftPopup : CustomPopup
{
    /// <summary>
    /// RelicGainedPopup uses this placement for its reroll too.
    /// </summary>
    public const string RewardedPlacement = "passiveReroll";

    public RelicDraftItem[] choices = [];
    public Node? rerollGo;
    /// <summary>The framed panel, cut by <see cref="rerollRowHeight"/> while the reroll is hidden so no empty band is left.</summary>
    public Node? panelRt;
    public float rerollRowHeight;

    private bool _picked;
    private float? _fullHeight;

    public override void Open()
    {
        base.Open();
        var host = BattlePopups.Host;
        // Must come before FitPanel, which reads the button's active state. Without a host the
        // button is hidden.
        rerollGo?.SetActive(host is { IsSingleRun: true, IsTutorialRun: false });
        FitPanel();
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
            // The draw may return fewer relics than there are views; the views left over are
            // hidden.
            var relic = i < drawn.Count ? drawn[i] : null;
            if (relic == null)
            {
                view.Node.SetActive(false);
                continue;
            }
            view.Node.SetActive(true);
            view.Initialize(relic, () =>
            {
                // The flag is shared by all the choices, so a second press before the popup has
                // gone adds nothing.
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
            FitPanel();
            InitializeChoices();
        }, null);
    }

    private void FitPanel()
    {
        if (panelRt == null || rerollGo == null) return;
        var full = _fullHeight ??= panelRt.SizeDelta.Y;
        // Works from the height remembered at the first call, so repeated calls do not shrink the
        // panel again: 1120 with a 172 row gives 948, and the next change is 0.
        var change = (rerollGo.ActiveSelf ? full : full - rerollRowHeight) - panelRt.SizeDelta.Y;
        PopupLook.GrowPanel(panelRt, change);
    }
}
