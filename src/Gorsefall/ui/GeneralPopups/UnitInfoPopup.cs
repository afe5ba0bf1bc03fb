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

    public void Initialize(Unit unit, bool inGame, Action? onClosedAction)
    {
        _onClosedAction = onClosedAction;
        unitInfo?.Initialize(unit, inGame, null);
        if (extraInfoBoxTemplate == null || extraInfoRt == null) return;
        var refs = UIReferences.Instance;
        foreach (var keyword in unit.Setting?.keywords ?? [])
        {
            // The glossary is read in card order; the first keyword it lacks ends the list.
            if (!refs.TryGetKeyword(keyword, out var entry)) break;
            var box = Node.Instantiate(extraInfoBoxTemplate, extraInfoRt).GetBehaviour<ExtraInfoBox>();
            box?.Initialize(UIReferences.GetColorParsedString(entry.title), UIReferences.GetColorParsedString(entry.description));
        }
    }

    public override void OnClosed() => _onClosedAction?.Invoke();
}
