using System.Numerics;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace Gorsefall.Scenes;

/// <summary>
/// Runs the showcase: the hero strikes on a beat (or when Fight is pressed), the enemy flinches with a
/// spark burst when the clip's "Attack" event lands, falls on the fourth hit and gets up again; the
/// quote types itself on; the Fight button pulses; the cooldown ring turns.
/// </summary>
public sealed class ShowcaseDirector : Behaviour
{
    public Puppet Hero = null!;
    public Puppet Enemy = null!;
    public Animator EnemyAnimator = null!;
    public ParticleBurst Burst = null!;
    public Image HeroBar = null!, EnemyBar = null!, Cooldown = null!;
    public Label HeroState = null!, EnemyState = null!, DamageText = null!, TypeOn = null!;
    public Button FightButton = null!;
    public Node Popup = null!;
    public CanvasGroup PopupContent = null!;

    float _beat = 0.9f;
    int _hits;

    protected override void Start()
    {
        Hero.SetAnimation(0, "idle", true);
        EnemyAnimator.SetInteger("State", 1);
        Hero.AnimationEvent += OnHeroEvent;
        Hero.TimeScale = 1.2f;

        // The Fight button breathes: a quick out-back swell and a slow settle, for ever.
        var fight = FightButton.Node;
        Tweens.Sequence()
            .Append(fight.ScaleTo(1.06f, 0.3f).SetEase(Ease.OutBack))
            .Append(fight.ScaleTo(1f, 0.5f).SetEase(Ease.InOutSine))
            .AppendInterval(0.4f)
            .SetLoops(-1)
            .SetUpdate(true)
            .SetLink(fight);

        Tweens.To(() => TypeOn.MaxVisibleCharacters, v => TypeOn.MaxVisibleCharacters = v, TypeOn.CharacterCount, 1.6f).SetDelay(0.2f).SetEase(Ease.Linear);
    }

    /// <summary>Opens the reward popup the way every popup opens: from 1.05 scale and clear, on real time.</summary>
    public void OpenPopup()
    {
        var content = PopupContent.Node;
        Tweens.Kill(content);
        Popup.SetActive(true);
        Popup.SetAsLastSibling();
        content.LocalScale = new Vector2(1.05f, 1.05f);
        PopupContent.Alpha = 0;
        Tweens.Sequence()
            .Append(content.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack))
            .Join(Tweens.To(() => PopupContent.Alpha, v => PopupContent.Alpha = v, 1f, 0.2f))
            .SetUpdate(true)
            .SetTarget(content);
    }

    public void ClosePopup()
    {
        var content = PopupContent.Node;
        Tweens.Kill(content);
        Tweens.Sequence()
            .Append(content.ScaleTo(1.2f, 0.1f).SetEase(Ease.InBack))
            .Join(Tweens.To(() => PopupContent.Alpha, v => PopupContent.Alpha = v, 0f, 0.1f))
            .AppendCallback(() => Popup.SetActive(false))
            .SetUpdate(true)
            .SetTarget(content);
    }

    public void Strike()
    {
        if (Hero.GetCurrent(0)?.Animation == "attack") return;
        Hero.SetAnimation(0, "attack", false);
        Hero.AddAnimation(0, "idle", true);
    }

    void OnHeroEvent(string name)
    {
        if (name != "Attack") return;
        _hits++;
        Burst.Play();
        EnemyBar.FillAmount = Math.Max(0.08f, 1 - 0.22f * (_hits % 4));
        if (_hits % 4 == 0)
        {
            EnemyAnimator.SetInteger("State", 9);
            Tweens.DelayedCall(1.6f, () => { EnemyAnimator.SetInteger("State", 1); EnemyBar.FillAmount = 1; });
        }
        else
        {
            Enemy.SetAnimation(0, "behit", false);
            Enemy.AddAnimation(0, "idle", true);
        }
        // Floating damage: pop in with an overshoot, rise and fade.
        var node = DamageText.Node;
        var start = new Vector2(765, 520);
        node.AnchoredPosition = start;
        DamageText.Alpha = 1;
        node.LocalScale = new Vector2(1.5f, 1.5f);
        Tweens.Kill(node);
        Tweens.Sequence()
            .Append(node.ScaleTo(0.9f, 0.4f).SetEase(Ease.OutBack))
            .Join(node.AnchorMoveYTo(start.Y - 110, 0.5f).SetEase(Ease.OutQuart))
            .Insert(0.5f, Tweens.To(() => DamageText.Alpha, v => DamageText.Alpha = v, 0f, 0.3f))
            .SetTarget(node)
            .SetLink(node);
    }

    protected override void Update()
    {
        _beat -= GameTime.DeltaTime;
        if (_beat <= 0)
        {
            _beat = 1.5f;
            Strike();
        }
        Cooldown.FillAmount = 1 - (GameTime.Time * 0.25f % 1);
        HeroState.Text = Hero.GetCurrent(0)?.Animation ?? "";
        EnemyState.Text = Enemy.GetCurrent(0)?.Animation ?? "";
    }
}
