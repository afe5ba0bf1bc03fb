/*
 * Shows relics the player receives without choosing. Initialize stores the count and draws, a
 * rewarded reroll draws the same count again, and OnContinue grants whatever was drawn last. Item
 * views are kept and reused between draws, and the panel is resized after each draw.
 */
using Gameplay;
using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>Relics given outright (event rewards, relic effects), granted on continue; one reroll for a rewarded ad.</summary>
public class RelicGainedPopup : CustomPopup
{
    public Func<Node>? relicDraftItemTemplate;
    public Node? relicDraftItemHolder;
    public Node? rerollGo;
    /// <summary>The framed panel, sized to the relics it shows: <see cref="panelChrome"/> (its top, the gap and the
    /// buttons' row) plus the holder's rows.</summary>
    public Node? panelRt;
    public float panelChrome;

    private int _count;
    private readonly List<RelicDraftItem> _relicDraftItems = new();
    private List<BaseRelic> _relics = new();
    private bool _granted;

    public IReadOnlyList<BaseRelic> Relics => _relics;
    public IReadOnlyList<RelicDraftItem> Views => _relicDraftItems;

    public override void Open()
    {
        base.Open();
        var host = BattlePopups.Host;
        rerollGo?.SetActive(host is { IsSingleRun: true, IsTutorialRun: false });
    }

    public void Initialize(int count)
    {
        _count = count;
        Draw();
    }

    private void Draw()
    {
        var set = BattlePopups.Host?.Player?.GetRelics();
        // Empty slots are dropped, so the list can be shorter than the count asked for.
        _relics = set == null ? new() : set.GetRandomRelics(_count).OfType<BaseRelic>().ToList();
        // Hides views left from a larger earlier draw; FitPanel counts only active children.
        for (var i = 0; i < _relicDraftItems.Count; i++) _relicDraftItems[i].Node.SetActive(i < _relics.Count);
        for (var i = 0; i < _relics.Count; i++)
        {
            RelicDraftItem view;
            if (i < _relicDraftItems.Count) view = _relicDraftItems[i];
            else
            {
                if (relicDraftItemTemplate == null || relicDraftItemHolder == null) break;
                view = Node.Instantiate<RelicDraftItem>(relicDraftItemTemplate, relicDraftItemHolder);
                // Index 0 is the holder's heading, so a new view goes right below it and above the
                // views added earlier.
                view.Node.SetSiblingIndex(1);
                _relicDraftItems.Add(view);
            }
            view.Node.SetActive(true);
            view.Initialize(_relics[i], null);
        }
        FitPanel();
    }

    private void FitPanel()
    {
        if (panelRt == null || relicDraftItemHolder == null) return;
        var rows = relicDraftItemHolder.Children.Where(c => c.ActiveSelf).ToList();
        var spacing = relicDraftItemHolder.GetBehaviour<Gorsefall.Engine.UI.VerticalLayoutGroup>()?.Spacing ?? 0;
        // The heading counts as a row: with two relics, 56 + 2 × 230 plus two gaps of 20 gives
        // 556, and a chrome of 342 makes the panel 898 tall.
        var height = rows.Sum(r => r.SizeDelta.Y) + spacing * Math.Max(0, rows.Count - 1);
        relicDraftItemHolder.SizeDelta = relicDraftItemHolder.SizeDelta with { Y = height };
        var change = panelChrome + height - panelRt.SizeDelta.Y;
        PopupLook.GrowPanel(panelRt, change);
    }

    public void OnContinue()
    {
        // Once set, the flag blocks a second grant and any new reroll request.
        if (_granted) return;
        _granted = true;
        // Relics are added only here, so a reroll has nothing to take back.
        if (GameManager.Instance != null && _relics.Count > 0) BattlePopups.Host?.Player?.GetRelics()?.AddRelics(_relics, false);
        Close();
    }

    public void OnReroll()
    {
        if (_granted) return;
        BattlePopups.Host?.TryShowRewarded(RelicDraftPopup.RewardedPlacement, () =>
        {
            rerollGo?.SetActive(false);
            Draw();
        }, null);
    }
}
