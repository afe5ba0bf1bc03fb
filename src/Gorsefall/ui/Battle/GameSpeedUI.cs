using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using CustomUtility;

namespace UI;

/// <summary>
/// The speed control: a spinning gear, the speed label and the time left of a timed boost. A press toggles the
/// speed when the boost is owned (or in the tutorial run), otherwise opens the speed offer.
/// </summary>
public sealed class GameSpeedUI : Behaviour
{
    public PopupTemplate? speedPopup;
    public Label? speedText;
    public Label? speedRemainingText;
    public Node? speedRotator;
    public Node? remainingTimeGo;
    public CustomButton? button;
    private bool _speedPurchased;
    private float _updateSpeedRemainingTime;
    private Tween? _spin;
    private SpeedManager? _subscribedTo;

    /// <summary>The single run's tutorial run flag: a press then toggles without a boost.</summary>
    public Func<bool> IsTutorialRun { get; set; } = () => false;

    private static ISpeedOffers? Offers => SpeedOffers.Current;
    private static bool Infinite => Offers?.IsInfiniteSpeedPurchased ?? false;

    protected override void OnEnable()
    {
        _subscribedTo = SpeedManager.Instance;
        if (_subscribedTo != null) _subscribedTo.OnSpeedUpdated += OnSpeedUpdated;
        if (speedRotator != null)
            _spin = Tweens.To(() => speedRotator.LocalRotation, r => speedRotator.LocalRotation = r, -360f, 3f)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetLink(Node, LinkBehaviour.KillOnDisable);
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.OnSpeedUpdated -= OnSpeedUpdated;
        _subscribedTo = null;
        _spin?.Kill();
    }

    public void OnSpeedUpdated(SpeedSetting speedSetting)
    {
        _speedPurchased = Offers?.HasSpeedPurchased ?? false;
        if (!_speedPurchased || Infinite)
            if (speedRemainingText != null) speedRemainingText.Text = "";
        remainingTimeGo?.SetActive(_speedPurchased && !Infinite);
        if (speedText != null) speedText.Text = speedSetting.DisplayStr;
    }

    public void OnClickedSpeed()
    {
        if (Offers?.HasSpeedPurchased == true || IsTutorialRun()) SpeedManager.Instance?.ToggleSpeed();
        else OpenPopup();
    }

    public void OnClickRemainingTime()
    {
        if (!Infinite) OpenPopup();
    }

    public void OnSpeedButtonPressed() => SpeedManager.Instance?.ToggleSpeed();

    private void OpenPopup()
    {
        if (speedPopup != null) PopupManager.Instance?.OpenPopup(speedPopup);
    }

    public CustomButton? GetButton() => button;

    protected override void Update()
    {
        var offers = Offers;
        var owned = offers?.HasSpeedPurchased ?? false;
        // The boost owned now, not only as of the last speed change: a boost carried in from an earlier session counts too.
        if (owned && !Infinite && GameTime.Time > _updateSpeedRemainingTime && offers != null)
        {
            _updateSpeedRemainingTime = GameTime.Time + 1f;
            if (speedRemainingText != null)
                speedRemainingText.Text = Language.GetShortRemainingTimeString(offers.SpeedRemaining.TotalSeconds);
        }
        remainingTimeGo?.SetActive(owned && !Infinite);
    }
}
