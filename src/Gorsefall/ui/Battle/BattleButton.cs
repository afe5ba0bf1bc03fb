/*
 * Runs the battle screen's main button, which has three layouts: the battle text, two event
 * choices side by side, or one final choice. The scene sets Run, calls Initialize, and then uses
 * Activate and Deactivate as turns open and close, while UpdateText sets the state text and its
 * dots. ChangeMode swaps layouts, with one tween sequence at a time held in _changeModeSequence;
 * ToDual and FromDual build it. Auto-play lives in Run, and this class mirrors it on the toggle
 * and presses the main button itself when a turn can start.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The large button at the bottom of the battle screen: starts the turn and shows what the turn is doing with
/// running dots; in an event encounter it becomes two choice halves or one final choice.
/// </summary>
public sealed class BattleButton : Behaviour
{
    /// <summary>Widest a choice half grows: two of them fit between the AUTO toggle and the deck icon.</summary>
    public const float HalfWidthCap = 250;
    /// <summary>The AUTO toggle's height while the choices show: below the bottom edge.</summary>
    public const float HiddenAutoY = 85;

    /// <summary>
    /// ChangeMode ignores the current mode, so the nodes must start out in the Battle layout:
    /// battleRt shown, the single and half nodes hidden.
    /// </summary>
    private BattleButtonMode _currentMode = BattleButtonMode.Battle;
    public CustomButton? button;
    public CustomButton? rightButton;
    public CustomButton? leftButton;
    public EncounterButton? leftEncounterButton;
    public EncounterButton? rightEncounterButton;
    /// <summary>The one choice of a final event step, shown on the single layout.</summary>
    public EncounterButton? singleEncounterButton;
    public Node? battleTextRt;
    public Label? battleTextTmp;
    public Node? singleRt;
    public Node? battleRt;
    public Node? leftRt;
    public Node? rightRt;
    public CanvasGroup? leftContentCg;
    public CanvasGroup? rightContentCg;
    public Node? contentRt;
    public Node? softTutorial;
    public AutoBattleButton? autoBattleButton;
    private Sequence? _dotsSequence;
    private string _battleStr = "";
    private int _numberOfDots;
    /// <summary>
    /// These two flags hold the halves' own disabled states while ToDual blocks both of them during
    /// the opening.
    /// </summary>
    private bool _rightButtonDisabled;
    private bool _leftButtonDisabled;
    private Sequence? _changeModeSequence;
    /// <summary>Where the AUTO toggle stands outside events; it drops out of sight for the choices and comes back here.</summary>
    private float? _autoHomeY;

    /// <summary>The run and saved data the button reads; set by the scene.</summary>
    public IBattleButtonRun? Run { get; set; }

    public BattleButtonMode Mode => _currentMode;
    public CustomButton? Button => button;
    public AutoBattleButton? AutoBattleButton => autoBattleButton;
    public string ShownText => battleTextTmp?.Text ?? "";
    public int NumberOfDots => _numberOfDots;
    public bool DotsRunning => _dotsSequence is { IsActive: true };
    /// <summary>True while the button is still turning into its new mode.</summary>
    public bool ModeChanging => _changeModeSequence is { IsActive: true };
    public bool IsMainButtonEnabled => button != null && !button.IsDisabled();

    protected override void Start()
    {
        // The toggle only appears once its lesson has been taught.
        autoBattleButton?.Node.SetActive(Run?.IsAutoBattleTutorialComplete ?? true);
    }

    /// <summary>
    /// Run should be set first, since a null Run counts as auto-play off. With auto-play on and a
    /// turn ready to start, this call already presses the button.
    /// </summary>
    public void Initialize() => ToggleAutoBattleButton(Run?.AutoPlay ?? false);

    /// <summary>
    /// Opens the button for a new turn. Under auto-play it is pressed at once and the hint stays
    /// hidden; otherwise it is enabled and waits for the player.
    /// </summary>
    public void Activate()
    {
        if (Run?.AutoPlay == true)
        {
            Press();
            softTutorial?.SetActive(false);
            return;
        }
        SetMainEnabled(true);
        softTutorial?.SetActive(ShowHint());
    }

    /// <summary>
    /// Until the battle tutorial is done, the hint shows only in stage 0 from tutorial index 2 on:
    /// index 1 gives false, index 2 gives true. The auto-battle step hides it in either case.
    /// </summary>
    private bool ShowHint()
    {
        if (Run == null) return false;
        if (Run.IsBattleTutorialComplete) return !Run.IsAutoBattleStep;
        if (Run.StageIndex != 0) return false;
        if (Run.TutorialIndex < 2) return false;
        return !Run.IsAutoBattleStep;
    }

    public void Deactivate()
    {
        softTutorial?.SetActive(false);
        SetMainEnabled(false);
    }

    private void SetMainEnabled(bool on)
    {
        button?.ToggleDisabled(!on);
    }

    /// <summary>Fires the main button's click as a release would.</summary>
    private void Press() => button?.InvokeOnClick();

    public void UpdateText(string str, float size, bool addDots)
    {
        _battleStr = str;
        if (battleTextTmp != null) battleTextTmp.MaxSize = size;
        if (!addDots)
        {
            StopDots();
            _numberOfDots = 0;
            ShowText();
            return;
        }
        // Dots that are already running carry on with the new text, so frequent calls do not throw
        // the count back to one.
        if (_dotsSequence is { IsActive: true })
        {
            ShowText();
            return;
        }
        // One, two, three dots a second apart on the game clock, forever.
        _numberOfDots = 0;
        _dotsSequence = Tweens.Sequence()
            .AppendCallback(() => SetDots(1)).AppendInterval(1f)
            .AppendCallback(() => SetDots(2)).AppendInterval(1f)
            .AppendCallback(() => SetDots(3)).AppendInterval(1f)
            .SetLoops(-1)
            .SetLink(Node);
        // Shows the first dot at once instead of waiting for the sequence to run its first
        // callback.
        SetDots(1);
    }

    private void SetDots(int count)
    {
        _numberOfDots = count;
        ShowText();
    }

    private void StopDots()
    {
        _dotsSequence?.Kill();
        _dotsSequence = null;
    }

    private void ShowText()
    {
        // The line break stays even with no dots, so the text keeps two lines and does not jump
        // when dots appear. "Battle" with two dots becomes "Battle", a break and "..".
        if (battleTextTmp != null) battleTextTmp.Text = _battleStr + "\n" + new string('.', _numberOfDots);
    }

    /// <summary>
    /// Swaps the two event layouts only; in Battle mode it does nothing.
    /// </summary>
    public void Toggle()
    {
        if (_currentMode == BattleButtonMode.Dual) ChangeMode(BattleButtonMode.Single);
        else if (_currentMode == BattleButtonMode.Single) ChangeMode(BattleButtonMode.Dual);
    }

    public void ChangeMode(BattleButtonMode mode)
    {
        if (mode == _currentMode || !Enum.IsDefined(mode)) return;
        var from = _currentMode;
        // Set before any tween runs, so Mode already gives the new layout while ModeChanging is
        // still true.
        _currentMode = mode;
        StopDots();
        // An unfinished change is taken to its end before it is dropped, so the next one does not
        // start from a half-way layout. The end of ToDual also gives the halves back their saved
        // disabled states.
        _changeModeSequence?.Complete();
        _changeModeSequence?.Kill();
        _changeModeSequence = null;

        if (mode == BattleButtonMode.Dual) ToDual();
        else if (from == BattleButtonMode.Dual) FromDual(mode);
        else
        {
            // Battle and Single share one body size, so they swap at once without a tween.
            singleRt?.SetActive(mode == BattleButtonMode.Single);
            battleRt?.SetActive(mode == BattleButtonMode.Battle);
        }
    }

    private void ToDual()
    {
        SetMainEnabled(false);
        // Must be read before SetHalvesEnabled(false), or both halves would be saved as disabled
        // and come back that way.
        _leftButtonDisabled = leftButton?.IsDisabled() ?? false;
        _rightButtonDisabled = rightButton?.IsDisabled() ?? false;
        SetHalvesEnabled(false);
        var seq = Tweens.Sequence();
        if (autoBattleButton?.rt is { } toggle)
        {
            // Kept from the first opening only. Reading it again while the toggle is still moving
            // would store a half-way height as its home.
            _autoHomeY ??= toggle.AnchoredPosition.Y;
            seq.Insert(0, toggle.AnchorMoveYTo(HiddenAutoY, 0.2f).SetEase(Ease.InBack));
        }
        if (contentRt != null)
        {
            // The body first draws in to 332 wide and bulges to 227 high, then springs out to 800
            // from 0.4 to 0.7 s. The halves appear at 0.48 s, during that spring.
            seq.Insert(0.2f, contentRt.SizeTo(new Vector2(332, 227), 0.2f).SetEase(Ease.OutSine));
            seq.Insert(0.4f, contentRt.SizeTo(new Vector2(800, 187), 0.3f).SetEase(Ease.OutBack));
        }
        if (battleTextTmp != null) seq.Insert(0.2f, battleTextTmp.FadeTo(0, 0.2f));
        seq.InsertCallback(0.48f, () =>
        {
            leftRt?.SetActive(true);
            rightRt?.SetActive(true);
            singleRt?.SetActive(false);
            battleRt?.SetActive(false);
        });
        if (leftContentCg != null) seq.Insert(0.48f, leftContentCg.FadeTo(1, 0.2f).SetEase(Ease.InSine));
        if (rightContentCg != null) seq.Insert(0.48f, rightContentCg.FadeTo(1, 0.2f).SetEase(Ease.InSine));
        seq.OnUpdate(FollowBodyWidth).OnComplete(() =>
        {
            FollowBodyWidth();
            leftButton?.ToggleDisabled(_leftButtonDisabled);
            rightButton?.ToggleDisabled(_rightButtonDisabled);
        });
        _changeModeSequence = seq.SetLink(Node);
    }

    private void FromDual(BattleButtonMode mode)
    {
        SetHalvesEnabled(false);
        var seq = Tweens.Sequence();
        if (contentRt != null)
        {
            seq.Insert(0, contentRt.SizeTo(new Vector2(332, 227), 0.3f).SetEase(Ease.InBack));
            // Ends at 448 x 187, the size BattleHudTemplates gives the body at rest; change both
            // together.
            seq.Insert(0.3f, contentRt.SizeTo(new Vector2(448, 187), 0.3f).SetEase(Ease.OutBack));
        }
        // The halves are switched off at this same 0.3 s mark, so the fade serves to bring their
        // alpha back to 0 for the next opening.
        if (leftContentCg != null) seq.Insert(0.3f, leftContentCg.FadeTo(0, 0.2f).SetEase(Ease.InSine));
        if (rightContentCg != null) seq.Insert(0.3f, rightContentCg.FadeTo(0, 0.2f).SetEase(Ease.InSine));
        if (battleTextTmp != null) seq.Insert(0.3f, battleTextTmp.FadeTo(1, 0.3f).SetEase(Ease.InSine));
        if (autoBattleButton?.rt is { } toggle && _autoHomeY is { } home) seq.Insert(0.3f, toggle.AnchorMoveYTo(home, 0.2f).SetEase(Ease.OutBack));
        seq.InsertCallback(0.3f, () =>
        {
            singleRt?.SetActive(mode == BattleButtonMode.Single);
            battleRt?.SetActive(mode == BattleButtonMode.Battle);
            leftRt?.SetActive(false);
            rightRt?.SetActive(false);
        });
        seq.OnUpdate(FollowBodyWidth).OnComplete(FollowBodyWidth);
        _changeModeSequence = seq.SetLink(Node);
    }

    private void SetHalvesEnabled(bool on)
    {
        leftButton?.ToggleDisabled(!on);
        rightButton?.ToggleDisabled(!on);
    }

    private void FollowBodyWidth()
    {
        if (contentRt == null) return;
        // The tweens aim for bodies 332, 448 and 800 wide, which the cap turns into 250. A body of
        // 200 would give halves of 200.
        var width = Math.Min(contentRt.SizeDelta.X, HalfWidthCap);
        // The halves keep their own height; only the width follows the body.
        if (leftRt != null) leftRt.SizeDelta = new Vector2(width, leftRt.SizeDelta.Y);
        if (rightRt != null) rightRt.SizeDelta = new Vector2(width, rightRt.SizeDelta.Y);
    }

    public void OnAutoPlayPressed()
    {
        if (Run == null) return;
        var on = !Run.AutoPlay;
        Run.SetAutoPlay(on);
        ToggleAutoBattleButton(on);
    }

    public void OnLeftButtonPressed() => leftEncounterButton?.InvokeAction();
    public void OnRightButtonPressed() => rightEncounterButton?.InvokeAction();

    public void ToggleAutoBattleButton(bool autoPlay)
    {
        var startTurn = Run?.IsStartTurnState ?? false;
        if (autoPlay)
        {
            // The press comes before the disabling, so the button ends up disabled whatever its
            // click handlers do to it. Turning auto-play off outside the start of a turn leaves
            // the button as it is, until Activate enables it.
            if (startTurn) Press();
            SetMainEnabled(false);
        }
        else if (startTurn) SetMainEnabled(true);
        autoBattleButton?.Toggle(autoPlay);
    }
}
