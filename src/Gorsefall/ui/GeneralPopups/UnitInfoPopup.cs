using Gameplay.Units;
using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>A card's details: its row (level, rarity, rules text) and one box per keyword of the card, in order.</summary>
public class UnitInfoPopup : CustomPopup
{
    public UnitInfo? unitInfo;
    public Node? infoGo;
    public Func<Node>? extraInfoBoxTemplate;
    public Node? extraInfoRt;
    private Action? _onClosedAction;
    /// <summary>Optional look: the content is sized to the boxes shown, and the keywords title hides without any.</summary>
    public Node? fitContent, keywordsTitle;
    public float baseHeight, boxHeight;

    public void Initialize(Unit unit, bool inGame, Action? onClosedAction)
    {
        _onClosedAction = onClosedAction;
        unitInfo?.Initialize(unit, inGame, null);
        if (extraInfoBoxTemplate == null || extraInfoRt == null) return;
        var refs = UIReferences.Instance;
        var boxes = 0;
        foreach (var keyword in unit.Setting?.keywords ?? [])
        {
            // The glossary is read in card order; the first keyword it lacks ends the list.
            if (!refs.TryGetKeyword(keyword, out var entry)) break;
            var box = Node.Instantiate(extraInfoBoxTemplate, extraInfoRt).GetBehaviour<ExtraInfoBox>();
            box?.Initialize(UIReferences.GetColorParsedString(entry.title), UIReferences.GetColorParsedString(entry.description));
            boxes++;
        }
        keywordsTitle?.SetActive(boxes > 0);
        if (fitContent != null) Fit(fitContent, baseHeight + boxes * boxHeight - (boxes == 0 ? 90 : 0));
    }

    public override void OnClosed() => _onClosedAction?.Invoke();

    // The content, its panel and the panel's shadow (a sibling) grow or shrink together.
    private static void Fit(Node content, float height)
    {
        var delta = height - content.SizeDelta.Y;
        content.SizeDelta += new System.Numerics.Vector2(0, delta);
        foreach (var child in content.Children)
            if (child.AnchorMin == child.AnchorMax) child.SizeDelta += new System.Numerics.Vector2(0, delta);
    }
}
