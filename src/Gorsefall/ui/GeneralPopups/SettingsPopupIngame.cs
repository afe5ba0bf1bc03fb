using Gameplay;

namespace UI;

/// <summary>The battle's settings popup: the battle stays paused from its opening until its close animation has ended.</summary>
public class SettingsPopupIngame : SettingsPopup
{
    private bool _paused;

    public override void Open()
    {
        var wasOpen = IsOpen;
        base.Open();
        if (wasOpen || _paused || GameManager.Instance == null) return;
        GameManager.Instance.PauseGame();
        _paused = true;
    }

    public override void OnClosed()
    {
        base.OnClosed();
        if (!_paused) return;
        _paused = false;
        GameManager.Instance?.UnpauseGame();
    }
}
