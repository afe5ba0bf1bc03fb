using System.Numerics;
using Gorsefall.Engine.Scenes;
using Meta;

namespace UI.Meta;

/// <summary>Collects every reward gained while it is open; the tiles appear one after another, 0.2 s each, in the order gained.</summary>
public class RewardsPopup : CustomPopup
{
    public const float AppearDuration = 0.2f;
    public const string AppearSound = "RewardsPopup";

    public Node? rewardItemParent;
    /// <summary>The tile template of a reward; the reward references' choice when unset.</summary>
    public Func<Reward, Func<Node>>? rewardItemTemplate;

    private readonly List<RewardItem> _rewardItems = new();
    private CustomTweens.TweenChain? _tweenChain;
    private bool _skipped;

    public IReadOnlyList<RewardItem> RewardItems => _rewardItems;
    public bool IsAppearing => _tweenChain?.IsRunning() ?? false;

    public void Initialize(Reward reward)
    {
        _tweenChain ??= new CustomTweens.TweenChain();
        var item = CreateRewardItem(reward);
        item.Initialize(reward);
        _tweenChain.AddAndPlay(item.Appear(AppearDuration, () =>
        {
            if (!_skipped) UiBus.PlaySound(AppearSound);
        }), Node);
        if (!IsOpen) Open();
    }

    public RewardItem CreateRewardItem(Reward reward)
    {
        var template = rewardItemTemplate?.Invoke(reward) ?? RewardItemReferences.GetRewardItemTemplate(reward);
        var node = Node.Instantiate(template, rewardItemParent ?? Node);
        node.SetActive(false);
        var item = node.GetBehaviour<RewardItem>() ?? throw new InvalidOperationException($"Reward tile '{node.Name}' has no RewardItem.");
        _rewardItems.Add(item);
        return item;
    }

    /// <summary>While tiles are still appearing the first close only shows them all at once, silently.</summary>
    public override void Close()
    {
        if (_tweenChain != null && _tweenChain.IsRunning())
        {
            _skipped = true;
            _tweenChain.Complete();
            return;
        }
        base.Close();
    }

    public override void OnClosed()
    {
        for (var i = _rewardItems.Count - 1; i >= 0; i--) Node.Destroy(_rewardItems[i].Node);
        _rewardItems.Clear();
        if (rewardItemParent != null) rewardItemParent.LocalScale = Vector2.One;
        _skipped = false;
    }
}
