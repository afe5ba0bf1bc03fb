/*
 * Shows one relic's icon, title and rule, and pauses the game from Initialize until OnClosed.
 */
using Gameplay;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The rule of one owned relic, opened from the relic strip; the battle waits while it is open.</summary>
public class RelicInfoPopup : CustomPopup
{
    public Image? icon;
    public Label? title, description;

    private bool _paused;

    public void Initialize(BaseRelic relic)
    {
        // A repeated Initialize swaps the content without pausing again, so the single unpause in
        // OnClosed matches it. The flag also prevents an unpause when no pause was taken.
        if (!_paused && GameManager.Instance != null)
        {
            GameManager.Instance.PauseGame();
            _paused = true;
        }
        if (icon != null)
        {
            icon.Sprite = PopupLook.RelicIcon(relic.icon);
            icon.Color = PopupLook.RelicTint(relic.icon);
            icon.PreserveAspect = true;
        }
        if (title != null) title.Text = relic.title;
        if (description != null) description.Text = relic.GetDescription();
    }

    public override void OnClosed()
    {
        base.OnClosed();
        if (!_paused) return;
        _paused = false;
        GameManager.Instance?.UnpauseGame();
    }
}
