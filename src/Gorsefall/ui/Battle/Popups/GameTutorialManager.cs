using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The battle tutorial overlay: a text layer (a dark fader, a message and a tap-to-continue prompt) and a hand-over
/// layer (a second backdrop with a live copy of one control and a pointing hand). It decides nothing: callers pass
/// the texts and what a tap or a press of the copy means.
/// </summary>
public class GameTutorialManager : Singleton<GameTutorialManager>, ITutorialOverlay
{
    public const float FaderAlpha = 0.85f;

    public Node? tutorialCanvas;
    public Image? tutorialFader;
    public CustomButton? tutorialButton;
    public Node? tutorialTextGo, tutorialTextRt;
    public CanvasGroup? tutorialTextCg;
    public CanvasGroup? tutorialContinueCg;
    public Label? tutorialText;
    public CanvasGroup? mainCanvasCg;
    public Node? content;
    public Image? bg;
    public Image? tutorialHand;

    private Sequence? _bgTween;
    private Tween? _handTween, _pointTween;

    /// <summary>The battle screen's real controls that button lessons copy.</summary>
    public Func<TutorialButton, CustomButton?>? ButtonSource { get; set; }

    protected override void OnAwake()
    {
        tutorialCanvas?.SetActive(false);
        content?.SetActive(false);
        tutorialButton?.Node.SetActive(false);
    }

    // ----- text layer -----

    /// <summary>Closes every popup, fades the canvas in, waits 0.4 s and shows the text with its continue prompt.</summary>
    public void ShowTriggerTutorial(string text, Action continueAction)
    {
        PopupManager.Instance?.CloseAllPopups();
        Tweens.Sequence().SetUpdate(true).SetLink(Node)
            .Append(OpenTutorialCanvas(true))
            .AppendInterval(0.4f)
            .Append(ShowTutorialText(text, continueAction, TriggerTextTop));
    }

    /// <summary>A lesson's cards are lifted above the backdrop, so its text sits over the battle line, clear of the board.</summary>
    public const int TriggerTextTop = -540;

    public Sequence OpenTutorialCanvas(bool fadeUI)
    {
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node);
        if (tutorialFader != null)
        {
            tutorialFader.Color = new Color(0, 0, 0, 0);
            seq.Insert(0, tutorialFader.FadeTo(FaderAlpha, 0.25f));
        }
        tutorialCanvas?.SetActive(true);
        if (fadeUI && mainCanvasCg != null) seq.Insert(0, mainCanvasCg.FadeTo(0, 0.25f));
        return seq;
    }

    /// <summary>
    /// Shows <paramref name="text"/> with its top <paramref name="yPos"/> reference pixels from the canvas top (given
    /// negative, as the callers pass it). With a continue action the prompt appears and one tap anywhere confirms.
    /// </summary>
    public Sequence ShowTutorialText(string text, Action? continueAction, int yPos)
    {
        if (tutorialTextCg != null) tutorialTextCg.Alpha = 0;
        if (tutorialContinueCg != null) tutorialContinueCg.Alpha = 0;
        if (tutorialText != null) tutorialText.Text = text;
        tutorialTextGo?.SetActive(true);
        if (tutorialTextRt != null) tutorialTextRt.AnchoredPosition = new Vector2(0, -yPos);
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node);
        if (tutorialTextCg != null) seq.Append(tutorialTextCg.FadeTo(1, 0.3f));
        else seq.AppendInterval(0.3f);
        if (continueAction == null) return seq;
        seq.AppendInterval(0.75f);
        if (tutorialContinueCg != null) seq.Append(tutorialContinueCg.FadeTo(1, 0.15f));
        seq.AppendCallback(() => WaitForTutorialInput(() =>
        {
            continueAction();
            tutorialTextGo?.SetActive(false);
        }));
        return seq;
    }

    /// <summary>Arms the full-screen tap target for one tap.</summary>
    public void WaitForTutorialInput(Action onClickAction)
    {
        if (tutorialButton == null) return;
        var button = tutorialButton;
        // Shown first: a button wakes on its first activation, and waking resets its listeners.
        button.Node.SetActive(true);
        button.RemoveAllListeners();
        button.AddOnClick(() =>
        {
            onClickAction();
            button.Node.SetActive(false);
        });
    }

    public bool IsWaitingForTap => tutorialButton is { Node.ActiveSelf: true };

    /// <summary>Instant: hides the layer and runs the action now (returns null). Otherwise fades it out first.</summary>
    public Sequence? CloseTutorialCanvas(bool instant, Action? onCompleteAction)
    {
        if (instant)
        {
            HideTextLayer();
            onCompleteAction?.Invoke();
            return null;
        }
        var seq = Tweens.Sequence().SetUpdate(true).SetLink(Node);
        if (tutorialFader != null) seq.Insert(0, tutorialFader.FadeTo(0, 0.25f));
        if (mainCanvasCg != null) seq.Insert(0, mainCanvasCg.FadeTo(1, 0.25f));
        if (seq.Count == 0) seq.AppendInterval(0.25f);
        seq.OnComplete(() =>
        {
            HideTextLayer();
            onCompleteAction?.Invoke();
        });
        return seq;
    }

    /// <summary>Fades the text layer out; completes when it is hidden.</summary>
    public Task CloseTutorialCanvasAsync()
    {
        var done = new TaskCompletionSource();
        CloseTutorialCanvas(false, () => done.TrySetResult());
        return done.Task;
    }

    public void CloseTutorialText() => HideTextLayer();

    private void HideTextLayer()
    {
        tutorialCanvas?.SetActive(false);
        tutorialTextGo?.SetActive(false);
        tutorialButton?.Node.SetActive(false);
    }

    // ----- hand-over layer -----

    /// <summary>Lifts a live copy of a control above the backdrop with the hand over it; pressing the copy ends the layer.</summary>
    public void SetupClone(CustomButton button, Node clone, Vector2 handOffset)
    {
        content?.SetActive(true);
        FadeInBackground();
        if (content != null)
        {
            clone.SetParent(content, worldPositionStays: true);
            clone.SetSiblingIndex(1);
        }
        button.AddOnClick(() =>
        {
            OnTutorialEnd();
            if (!clone.IsDestroyed) Node.Destroy(clone);
        });
        if (tutorialHand == null) return;
        var hand = tutorialHand.Node;
        // At the control's middle, whatever its pivot (the speed control pivots on its top-right corner).
        hand.Position = Vector2.Transform(button.Node.Rect.Center, button.Node.LocalToWorld);
        // Offsets are given y up; the canvas runs y down.
        hand.AnchoredPosition += new Vector2(handOffset.X, -handOffset.Y);
        _handTween?.Kill();
        _handTween = tutorialHand.FadeTo(1, 0.2f).SetDelay(0.1f).SetLink(hand);
        // The hand taps at the control: a quick press and a springy release, for as long as it shows.
        _pointTween?.Kill();
        hand.LocalScale = Vector2.One;
        _pointTween = Tweens.Sequence().SetLink(hand, LinkBehaviour.KillOnDisable).SetUpdate(true).SetLoops(-1)
            .Append(hand.ScaleTo(0.84f, 0.3f).SetEase(Ease.OutSine))
            .Append(hand.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack));
    }

    public void FadeInBackground()
    {
        _bgTween?.Kill();
        var seq = Tweens.Sequence().SetLink(Node);
        if (bg != null)
        {
            seq.Append(bg.FadeTo(0, 0.1f));
            seq.Append(bg.FadeTo(FaderAlpha, 0.2f));
        }
        if (tutorialHand != null) seq.Insert(0, tutorialHand.FadeTo(0, 0.1f));
        _bgTween = seq;
    }

    public void OnTutorialEnd()
    {
        _bgTween?.Kill();
        _handTween?.Kill();
        if (bg != null) bg.Color = new Color(0, 0, 0, 0);
        _pointTween?.Kill();
        if (tutorialHand != null) tutorialHand.Color = new Color(1, 1, 1, 0);
        content?.SetActive(false);
    }

    // ----- the run's onboarding -----

    void ITutorialOverlay.ShowWelcomeText(string text, float height, Action onContinue) =>
        Tweens.Sequence().SetUpdate(true).SetLink(Node)
            .Append(OpenTutorialCanvas(true))
            .Append(ShowTutorialText(text, onContinue, (int)height));

    void ITutorialOverlay.ShowButtonLesson(TutorialButton button, string text, float height, Action onPress)
    {
        var real = ButtonSource?.Invoke(button);
        if (real == null || real.Node.IsDestroyed)
        {
            // No control to copy: the lesson still reads, and a tap goes on.
            OpenTutorialCanvas(false);
            ShowTutorialText(text, onPress, (int)height);
            return;
        }
        // The auto-battle toggle stays hidden until its lesson: show the real one, so the copy has a place and a look.
        if (button == TutorialButton.AutoBattle) real.Node.SetActive(true);
        // A control drawn as a fill of its holder (the battle button's body, with its label beside it) is copied
        // with the holder, so the copy keeps the label; either way the copy keeps its size and place.
        var source = FillsParent(real.Node) && real.Node.Parent is { } holder ? holder : real.Node;
        var copy = Node.Instantiate(source, source.Parent, worldPositionStays: true);
        PinRect(copy, source);
        copy.SetActive(true);
        var copyButton = (ReferenceEquals(source, real.Node) ? copy : copy.Find(real.Node.Name)!).GetBehaviour<CustomButton>()!;
        copyButton.RemoveAllListeners();
        copyButton.AddOnClick(onPress);
        copyButton.SetIgnoreInputBlock(true);
        SetupClone(copyButton, copy, button == TutorialButton.AutoBattle ? new Vector2(70, 0) : Vector2.Zero);
        ShowTutorialText(text, null, (int)height);
    }

    private static bool FillsParent(Node node) => node.AnchorMin == Vector2.Zero && node.AnchorMax == Vector2.One;

    /// <summary>Fixes a copy at its source's size and place, so a new parent's size no longer stretches it.</summary>
    private static void PinRect(Node copy, Node source)
    {
        var size = source.Rect.Size;
        var at = source.Position;
        copy.AnchorMin = copy.AnchorMax = new Vector2(0.5f, 0.5f);
        copy.Pivot = source.Pivot;
        copy.SizeDelta = size;
        copy.Position = at;
    }

    void ITutorialOverlay.CloseTutorialCanvas(bool instant, Action onComplete) => CloseTutorialCanvas(instant, onComplete);

    void ITutorialOverlay.SetCardLayer(IBoardUnit card, string layer) => (card as Unit)?.GetVisual()?.SetSortingLayer(layer);

    IDisposable ITutorialOverlay.BlockInput() => (IDisposable?)UIManager.Instance?.Block() ?? InstantTutorialOverlay.NoBlock;
}
