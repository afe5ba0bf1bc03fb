using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta.Unlockables;
using Savables;

namespace UI.Meta;

/// <summary>"New Feature Unlocked": the feature's icon and its rewards; closing it unlocks the feature and flies the icon to its button.</summary>
public class UnlockablePopup : CustomPopup
{
    public const string Title = "New Feature Unlocked";

    public Label? infoTmp, titleTmp;
    public Image? icon;
    public Node? rewardItemParent;
    /// <summary>The frame's nodes that lose <see cref="rewardRowSpace"/> of height when the feature brings no reward.</summary>
    public Node[] frames = [];
    public float rewardRowSpace;

    private UnlockableType _unlockableType;
    private Action? _closeAction;
    private bool _closing;

    public UnlockableType UnlockableType => _unlockableType;

    /// <summary>The name the popup gives a feature; null for a type that is never unlocked from the menu.</summary>
    public static string? InfoText(UnlockableType type) => type switch
    {
        UnlockableType.Talent => "Talents",
        UnlockableType.Shop => "Shop",
        UnlockableType.Champion => "Champions",
        UnlockableType.Heroes => "Heroes",
        UnlockableType.GloryRoad => "Chapter Chest",
        UnlockableType.DailyQuest => "Daily Quests",
        UnlockableType.Achievement => "Achievements",
        UnlockableType.DailyLogin => "Daily Login",
        UnlockableType.Patrol => "Patrol",
        _ => null,
    };

    /// <summary>The feature's icon: the glyph its button wears.</summary>
    public static string IconGlyph(UnlockableType type) => type switch
    {
        UnlockableType.Talent => MenuLook.NavGlyphs[NavBar.Talents],
        UnlockableType.Shop => MenuLook.NavGlyphs[NavBar.Shop],
        UnlockableType.Champion => MenuLook.NavGlyphs[NavBar.Champions],
        UnlockableType.Heroes => MenuLook.NavGlyphs[NavBar.Heroes],
        UnlockableType.GloryRoad => "★",
        UnlockableType.DailyQuest => MenuLook.CheckGlyph,
        UnlockableType.Achievement => MenuLook.InfoGlyph,
        UnlockableType.DailyLogin => "⟳",
        _ => MenuLook.PowerGlyph,
    };

    public void Initialize(UnlockableType unlockableType, Action? closeAction)
    {
        var unlocks = SaveLoadManager.GetSavable<UnlockableData>()!;
        if (icon != null) icon.Sprite = Sprites.Glyph(IconGlyph(unlockableType));
        if (rewardItemParent != null)
        {
            var rewards = unlocks.GetRewards(unlockableType) ?? [];
            foreach (var reward in rewards)
            {
                var item = Node.Instantiate<RewardItem>(RewardItemReferences.GetRewardItemTemplate(reward), rewardItemParent);
                item.Initialize(reward);
            }
            // Without rewards the claim closes up under the name instead of leaving the tile row empty.
            if (rewards.Length == 0)
            {
                rewardItemParent.SetActive(false);
                foreach (var frame in frames) frame.SizeDelta -= new Vector2(0, rewardRowSpace);
            }
        }
        _closeAction = closeAction;
        _unlockableType = unlockableType;
        if (icon != null)
        {
            var iconNode = icon.Node;
            iconNode.LocalScale = new Vector2(2, 2);
            iconNode.SetActive(true);
            iconNode.ScaleTo(1.5f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).SetLink(iconNode);
        }
        if (titleTmp != null) titleTmp.Text = Title;
        if (infoTmp != null) infoTmp.Text = InfoText(unlockableType) ?? unlockableType.ToString();
    }

    public override void Close()
    {
        // The close control and the dim layer may both answer one tap: the unlock happens once.
        if (_closing) return;
        _closing = true;
        base.Close();
        SaveLoadManager.GetSavable<UnlockableData>()?.UnlockFeature(_unlockableType);
        if (icon != null)
            FlowManager.Instance?.CreateFlow(_unlockableType.ToString(), icon.Node, null, Vector2.One, icon.Node.Position, 1, 0);
        MenuQueueManager.Instance?.EnqueueFlow();
        var close = _closeAction;
        _closeAction = null;
        close?.Invoke();
    }
}
