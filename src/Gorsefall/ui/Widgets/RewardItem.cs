using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Meta;

namespace UI;

/// <summary>Base of the reward tiles: one <see cref="Reward"/> of any screen, with highlight, lock, dot and claimed markers.</summary>
public class RewardItem : Behaviour
{
    public Node? highlightGo, lockGo, notificationGo, claimedGo;
    public Node? buttonGo;
    public BalanceType BalanceType;

    public virtual void Initialize(Reward reward)
    {
        BalanceType = reward.balanceType;
        ToggleFeatures(false, false, false, false);
    }

    public void ToggleFeatures(bool highlight, bool locked, bool notification, bool claimed)
    {
        highlightGo?.SetActive(highlight);
        lockGo?.SetActive(locked);
        notificationGo?.SetActive(notification);
        claimedGo?.SetActive(claimed);
    }

    public void ToggleButton(bool on) => buttonGo?.SetActive(on);

    /// <summary>The tile pops in from 1.35 to 1 over <paramref name="duration"/> on game time; <paramref name="action"/> runs as it appears.</summary>
    public Sequence Appear(float duration, Action? action)
    {
        var seq = Tweens.Sequence().SetLink(Node);
        seq.AppendCallback(() =>
        {
            Node.LocalScale = new Vector2(1.35f, 1.35f);
            Node.SetActive(true);
            action?.Invoke();
        });
        seq.Join(Node.ScaleTo(1f, duration));
        return seq;
    }

    public virtual void OnClick() { }
}
