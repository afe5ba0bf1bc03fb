/*
 * Shows the consent question or the privacy settings and gives the caller a task that ends when
 * the window has closed. Initialize writes the texts and creates the task, OnAnswer stores the
 * choice and asks to close, and OnClosed completes the task.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The local consent window: the consent question, or the privacy settings with the current answer.</summary>
public class ConsentDialogPopup : CustomPopup
{
    public enum Kind { Consent, Privacy }

    public Label? bodyTmp;
    public Label? stateTmp;
    private TaskCompletionSource? _answered;

    public Task Initialize(Kind kind)
    {
        var title = UiLook.TitleOf(this);
        if (title != null) title.Text = kind == Kind.Consent ? "Your Privacy" : "Privacy Settings";
        if (bodyTmp != null)
            bodyTmp.Text = kind == Kind.Consent
                ? "We use your data to show " + UIReferences.GetColorString("personalised ads", ColorType.Highlight)
                  + " and to improve the game. You can change this at any time in the settings."
                : "Personalised ads use your play data to choose the ads you see. Turn them off to see general ads only.";
        // With no stored answer the default of 1 makes the state read On.
        if (stateTmp != null)
            stateTmp.Text = Preferences.GetInt(LocalConsentDialog.ConsentKey, 1) == 1
                ? "Personalised ads: " + UIReferences.GetColorString("On", ColorType.Positive)
                : "Personalised ads: " + UIReferences.GetColorString("Off", ColorType.Negative);
        _answered = new TaskCompletionSource();
        return _answered.Task;
    }

    public void OnAnswer(bool personalisedAds)
    {
        LocalConsentDialog.Answer(personalisedAds);
        Close();
    }

    /// <summary>
    /// The task carries no answer, only the end of the window; TrySetResult makes a repeated call
    /// harmless.
    /// </summary>
    public override void OnClosed() => _answered?.TrySetResult();
}
