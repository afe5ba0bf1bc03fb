using Gameplay;

namespace UI;

public enum RevivePopupState
{
    Waiting = 0,
    WatchingAd = 1,
    Revived = 2,
    Dead = 3,
}

/// <summary>
/// The once-a-run revive offer when the hero falls: revive for a rewarded ad, or decline. The battle waits while
/// it is open; the run reads <see cref="State"/> until the player has chosen.
/// </summary>
public class RevivePopup : CustomPopup, IRevivePopup
{
    public const string RewardedPlacement = "revive";

    private bool _selected;
    private bool _paused;

    public RevivePopupState State { get; private set; }

    public bool IsPending => State is RevivePopupState.Waiting or RevivePopupState.WatchingAd;

    public bool Revived => State == RevivePopupState.Revived;

    public override void Open()
    {
        var wasOpen = IsOpen;
        base.Open();
        if (wasOpen) return;
        if (!_paused && GameManager.Instance != null)
        {
            GameManager.Instance.PauseGame();
            _paused = true;
        }
        State = RevivePopupState.Waiting;
    }

    public void Initialize() => State = RevivePopupState.Waiting;

    /// <summary>Only the first press counts. No ad available leaves the state waiting: declining is what is left.</summary>
    public void OnRevivePressed()
    {
        if (_selected) return;
        _selected = true;
        BattlePopups.Host?.TryShowRewarded(RewardedPlacement,
            () => { if (IsPending) State = RevivePopupState.Revived; },
            () => { if (IsPending) State = RevivePopupState.Dead; });
    }

    /// <summary>Always accepted, also while an ad started by a revive press is showing.</summary>
    public void OnCancelPressed()
    {
        _selected = true;
        State = RevivePopupState.Dead;
    }

    public override void OnClosed()
    {
        base.OnClosed();
        if (!_paused) return;
        _paused = false;
        GameManager.Instance?.UnpauseGame();
    }
}
