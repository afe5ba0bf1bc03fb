namespace Gameplay;

public enum TutorialButton { Battle, AutoBattle, GameSpeed }

/// <summary>
/// The battle tutorial overlay: dim backdrop, text, continue prompt, and a copy of a control the player must press.
/// The overlay calls back when the player continues or presses the copy.
/// </summary>
public interface ITutorialOverlay
{
    /// <summary>Opens the canvas (fading the main interface out when asked) and shows a text with a continue prompt.</summary>
    void ShowWelcomeText(string text, float height, Action onContinue);
    void ShowTriggerTutorial(string text, Action onContinue);
    /// <summary>Shows a text above a copy of the control; the copy's press calls <paramref name="onPress"/>.</summary>
    void ShowButtonLesson(TutorialButton button, string text, float height, Action onPress);
    void CloseTutorialCanvas(bool instant, Action onComplete);
    /// <summary>Lifts a card above the backdrop ("Tutorial") or puts it back ("Base").</summary>
    void SetCardLayer(IBoardUnit card, string layer);
    /// <summary>Blocks the interface's input for one owner until the result is disposed.</summary>
    IDisposable BlockInput();
}

/// <summary>An overlay that continues at once: headless runs and the balancing harness.</summary>
public sealed class InstantTutorialOverlay : ITutorialOverlay
{
    public readonly List<string> Shown = [];
    public void ShowWelcomeText(string text, float height, Action onContinue) { Shown.Add(text); onContinue(); }
    public void ShowTriggerTutorial(string text, Action onContinue) { Shown.Add(text); onContinue(); }
    public void ShowButtonLesson(TutorialButton button, string text, float height, Action onPress) { Shown.Add(text); onPress(); }
    public void CloseTutorialCanvas(bool instant, Action onComplete) => onComplete();
    public void SetCardLayer(IBoardUnit card, string layer) { }
    public IDisposable BlockInput() => NoBlock;

    /// <summary>A block with nothing to release (no interface to block).</summary>
    public static readonly IDisposable NoBlock = new Released();

    private sealed class Released : IDisposable
    {
        public void Dispose() { }
    }
}
