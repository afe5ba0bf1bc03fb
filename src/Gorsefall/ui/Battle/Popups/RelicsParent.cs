/*
 * Keeps the battle's relic row in step with the player's Relics object: Initialize subscribes to
 * its OnRelicAdded, and each event adds one clickable icon. Only that event creates icons, and
 * after OnDisable the row hears nothing until Initialize runs again.
 */
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>The battle screen's relic strip: one icon per owned relic, shrinking the row past nine icons.</summary>
public class RelicsParent : Behaviour
{
    public const int IconsBeforeShrink = 9;
    public const float ShrinkFactor = 0.92f;

    public Node? containerRt;
    public Func<Node>? relicVisualTemplate;
    public Func<Node>? relicInfoPopup;

    private Relics? _relics;

    public void Initialize()
    {
        containerRt?.SetActive(false);
        // Dropping the old subscription first keeps a repeated Initialize from adding two icons
        // per relic.
        Unsubscribe();
        _relics = BattlePopups.Host?.Player?.GetRelics();
        if (_relics != null) _relics.OnRelicAdded += OnRelicAdded;
    }

    public void OnRelicAdded(BaseRelic baseRelic)
    {
        if (containerRt == null || relicVisualTemplate == null) return;
        var visual = Node.Instantiate<RelicVisual>(relicVisualTemplate, containerRt);
        visual.Initialize(baseRelic, () => OpenRelicInfoPopup(baseRelic));
        containerRt.SetActive(true);
        // The factor compounds per icon past the ninth: the tenth gives 0.92 of the starting
        // scale, the eleventh about 0.846.
        if (containerRt.ChildCount > IconsBeforeShrink) containerRt.LocalScale *= ShrinkFactor;
    }

    public void OpenRelicInfoPopup(BaseRelic relic)
    {
        if (relicInfoPopup == null || PopupManager.Instance == null) return;
        var popup = PopupManager.Instance.OpenPopup<RelicInfoPopup>(relicInfoPopup);
        popup.Initialize(relic);
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_relics != null) _relics.OnRelicAdded -= OnRelicAdded;
        _relics = null;
    }
}
