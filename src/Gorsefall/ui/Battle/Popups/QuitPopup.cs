using CustomUtility;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>Asks before leaving the battle; confirming ends it as a quit (a duel counts as a loss).</summary>
public class QuitPopup : CustomPopup
{
    /// <summary>The loading indicator's spin: the one tween a quit leaves running.</summary>
    public const string LoadingTweenId = "loadingRotate";
    public const string PvpWarning = "This match will count as a loss.";

    public Label? infoTmp;

    private bool _quitting;

    public override void Open()
    {
        if (BattlePopups.Host is { IsSingleRun: false }) SetPvp();
        base.Open();
    }

    public void SetPvp()
    {
        if (infoTmp != null) infoTmp.Text = PvpWarning;
    }

    /// <summary>Stops every battle flow, settles every tween but the loading spinner, closes the popups and ends the battle once.</summary>
    public void OnQuit()
    {
        if (_quitting) return;
        _quitting = true;
        CancellationTokens.CancelTasks(TaskContext.Game);
        Tweens.KillAll(complete: true, LoadingTweenId);
        PopupManager.Instance?.CloseAllPopups();
        BattlePopups.Host?.EndAsQuit();
    }
}
