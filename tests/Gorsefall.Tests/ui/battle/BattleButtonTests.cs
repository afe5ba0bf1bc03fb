/*
 * Tests the battle button against a Run object whose answers each test sets by hand. The
 * constructor builds the button on the fixture's popup canvas, gives it that run and adds a click
 * listener that counts the press and deactivates the button. Tests then call the button's methods,
 * step the clock where dots, layouts or icons take time, and read the resulting state. They cover
 * phase texts, auto battle, the tutorial hint, the layouts and the event choices.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Interface;
using UI;

namespace Gorsefall.Tests.Ui.Battle;

/// <summary>The battle button as the run drives it: the texts of each phase, auto battle and the event layouts.</summary>
public sealed class BattleButtonTests : IDisposable
{
    /// <summary>
    /// Holds plain values with no logic. By default both lessons are complete, auto battle is off
    /// and no turn is starting, so a test sets only what differs.
    /// </summary>
    private sealed class Run : IBattleButtonRun
    {
        public bool AutoPlay { get; set; }
        public void SetAutoPlay(bool on) => AutoPlay = on;
        public bool IsStartTurnState { get; set; }
        public bool IsBattleTutorialComplete { get; set; } = true;
        public bool IsAutoBattleTutorialComplete { get; set; } = true;
        public bool IsAutoBattleStep { get; set; }
        public int StageIndex { get; set; } = 3;
        public int TutorialIndex { get; set; }
    }

    private readonly UiFixture _f = new();
    private readonly Run _run = new();
    private readonly BattleButton _button;
    private int _presses;

    public BattleButtonTests()
    {
        var root = new Node("Screen", _f.Ui.PopupCanvas);
        _button = BattleHudTemplates.BattleButton(root, new System.Numerics.Vector2(0, -130), out _);
        _button.Run = _run;
        _button.button!.onClick.AddListener(() =>
        {
            _presses++;
            // A press disables the button, which is why the tests below expect it disabled after a
            // counted press.
            _button.Deactivate();
        });
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The text ends in a newline even without dots, and a dotted one shows its first dot at once,
    /// before time passes. The size given becomes the label's MaxSize.
    /// </summary>
    [Theory]
    [InlineData("Battle", 100, false, "Battle\n")]
    [InlineData("Deploying", 78, true, "Deploying\n.")]
    [InlineData("Battling", 78, true, "Battling\n.")]
    [InlineData("Selecting", 78, true, "Selecting\n.")]
    [InlineData("Standby", 78, true, "Standby\n.")]
    public void Each_phase_text_shows_with_its_size_and_first_dot(string text, float size, bool dots, string shown)
    {
        _button.UpdateText(text, size, dots);

        Assert.Equal(shown, _button.ShownText);
        Assert.Equal(size, _button.battleTextTmp!.MaxSize);
        Assert.Equal(dots, _button.DotsRunning);
    }

    [Fact]
    public void Dots_count_up_a_second_apart_and_survive_a_text_change_until_battle_stops_them()
    {
        _button.UpdateText("Deploying", 78, true);
        // The extra 0.05 s keeps the checks clear of the moment a dot is added. The count starts
        // at 1 and becomes 2, 3 and 1 again after 1, 2 and 3 s; the text change in between does
        // not restart it.
        _f.Seconds(1.05f);
        Assert.Equal("Deploying\n..", _button.ShownText);

        _button.UpdateText("Battling", 78, true);
        Assert.Equal("Battling\n..", _button.ShownText);
        _f.Seconds(1f);
        Assert.Equal("Battling\n...", _button.ShownText);
        _f.Seconds(1f);
        Assert.Equal("Battling\n.", _button.ShownText);

        _button.UpdateText("Battle", 100, false);
        Assert.Equal("Battle\n", _button.ShownText);
        Assert.False(_button.DotsRunning);
    }

    [Fact]
    public void A_mode_change_stops_the_dots_and_the_next_dotted_text_starts_from_one()
    {
        _button.UpdateText("Standby", 78, true);
        _f.Seconds(1.05f);
        // Two dots are showing when the mode changes, so a count that was kept would show below as
        // more than one.
        _button.ChangeMode(BattleButtonMode.Single);
        Assert.False(_button.DotsRunning);

        _button.UpdateText("Deploying", 78, true);
        Assert.Equal("Deploying\n.", _button.ShownText);
    }

    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)]
    public void Switching_auto_on_starts_the_turn_only_in_the_start_of_turn_phase(bool startTurn, int presses, bool enabledAfter)
    {
        _button.Activate();
        _run.IsStartTurnState = startTurn;
        // Outside the start of a turn the button is disabled already; the switch must leave it so
        // and count no press.
        if (!startTurn) _button.Deactivate();

        _button.OnAutoPlayPressed();

        Assert.True(_run.AutoPlay);
        Assert.Equal(presses, _presses);
        Assert.Equal(enabledAfter, _button.IsMainButtonEnabled);
        Assert.True(_button.autoBattleButton!.IsOn);
    }

    [Fact]
    public void Switching_auto_off_outside_the_start_of_turn_leaves_the_button_as_it_was()
    {
        _run.AutoPlay = true;
        _button.Deactivate();

        // IsStartTurnState is false by default, so the switch changes the setting and its own look
        // but must not enable the main button.
        _button.OnAutoPlayPressed();

        Assert.False(_run.AutoPlay);
        Assert.False(_button.IsMainButtonEnabled);
        Assert.False(_button.autoBattleButton!.IsOn);
    }

    [Fact]
    public void Activate_with_auto_on_presses_itself_and_stays_disabled()
    {
        _run.AutoPlay = true;
        // Auto battle presses the button within Activate, and the listener disables it again, so
        // no frame is needed.
        _button.Activate();

        Assert.Equal(1, _presses);
        Assert.False(_button.IsMainButtonEnabled);
        Assert.False(_button.softTutorial!.ActiveSelf);
    }

    /// <summary>
    /// In these cases the hint shows once the lesson is done, and before that only at stage 0 with
    /// tutorial index 2. In either situation an auto battle step hides it. The button itself is
    /// enabled in all six.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 0, false, true)]
    [InlineData(true, 5, 0, true, false)]
    [InlineData(false, 1, 3, false, false)]
    [InlineData(false, 0, 1, false, false)]
    [InlineData(false, 0, 2, false, true)]
    [InlineData(false, 0, 2, true, false)]
    public void The_hint_follows_the_battle_lesson_stage_and_tutorial_step(bool lessonDone, int stage, int tutorialIndex, bool autoStep, bool shown)
    {
        _run.IsBattleTutorialComplete = lessonDone;
        _run.StageIndex = stage;
        _run.TutorialIndex = tutorialIndex;
        _run.IsAutoBattleStep = autoStep;

        _button.Activate();

        Assert.True(_button.IsMainButtonEnabled);
        Assert.Equal(shown, _button.softTutorial!.ActiveSelf);
    }

    [Fact]
    public void Dual_layout_disables_the_main_button_and_shows_both_halves_when_done()
    {
        _button.Activate();
        _button.ChangeMode(BattleButtonMode.Dual);
        // The main button is off from the start of the change, not only once the halves have
        // replaced it.
        Assert.False(_button.IsMainButtonEnabled);

        _f.Seconds(0.8f);

        Assert.True(_button.leftRt!.ActiveSelf);
        Assert.True(_button.rightRt!.ActiveSelf);
        Assert.False(_button.battleRt!.ActiveSelf);
        Assert.Equal(BattleButton.HalfWidthCap, _button.leftRt.SizeDelta.X);
        Assert.Equal(new System.Numerics.Vector2(800, 187), _button.contentRt!.SizeDelta);
    }

    [Fact]
    public void Dual_to_dual_does_nothing_and_battle_to_single_swaps_at_once()
    {
        // This swap is checked without stepping the clock, unlike the change to Dual below.
        _button.ChangeMode(BattleButtonMode.Single);
        Assert.True(_button.singleRt!.ActiveSelf);
        Assert.False(_button.battleRt!.ActiveSelf);

        _button.ChangeMode(BattleButtonMode.Dual);
        _f.Seconds(0.8f);
        var size = _button.contentRt!.SizeDelta;
        // Asking for the mode already set must not restart the layout, so the size is compared
        // with no step in between.
        _button.ChangeMode(BattleButtonMode.Dual);
        Assert.Equal(BattleButtonMode.Dual, _button.Mode);
        Assert.Equal(size, _button.contentRt.SizeDelta);

        _button.Toggle();
        _f.Seconds(0.8f);
        Assert.Equal(BattleButtonMode.Single, _button.Mode);
        Assert.True(_button.singleRt.ActiveSelf);
        Assert.False(_button.leftRt!.ActiveSelf);
    }

    [Fact]
    public void A_choice_without_an_action_is_disabled_and_its_press_does_nothing()
    {
        var ran = 0;
        // A null action makes the choice disabled, and an empty description hides its text node.
        _button.leftEncounterButton!.Initialize("Fight", "", null, [], false);
        _button.rightEncounterButton!.Initialize("Flee", "50%", () => ran++, [Gameplay.EventOutcomeType.LoseHp], false);
        _button.ChangeMode(BattleButtonMode.Dual);
        _f.Seconds(0.8f);

        _button.OnLeftButtonPressed();
        _button.OnRightButtonPressed();

        Assert.Equal(1, ran);
        // The half a player presses shows which choice can act, also once the layout has settled.
        Assert.True(_button.leftButton!.IsDisabled());
        Assert.False(_button.rightButton!.IsDisabled());
        Assert.False(_button.leftEncounterButton.descriptionTmp!.Node.ActiveSelf);
        Assert.Equal("50%", _button.rightEncounterButton.descriptionTmp!.Text);

        // The next step's choice that can act is pressable again.
        _button.leftEncounterButton.Initialize("Fight", "", () => ran++, [], false);
        Assert.False(_button.leftButton.IsDisabled());
    }

    [Theory]
    [InlineData("Restore 25% HP", false, "Restore 25% HP")]
    [InlineData("50% gold and a blessing", true, "Chance: 50% gold and a blessing")]
    public void Only_a_gamble_reads_as_a_chance(string description, bool chanced, string shown)
    {
        // The chanced flag decides on the "Chance: " label, not a percentage in the description,
        // as the first case shows with its 25%.
        _button.rightEncounterButton!.Initialize("Drink", description, () => { }, [Gameplay.EventOutcomeType.GainHp], chanced);
        Assert.Equal(shown, _button.rightEncounterButton.descriptionTmp!.Text);
    }

    [Fact]
    public void Every_authored_gamble_reads_on_from_its_chance_label_and_fits_its_band()
    {
        // A step may have no buttons, and a chance above zero marks a gamble.
        var gambles = new Gameplay.EventEncounterConfig().EventDatas.SelectMany(e => e.steps)
            .SelectMany(s => s.buttons ?? []).Where(b => b.chance > 0).ToList();
        // Without this, a config with no gambles would let the loop pass unchecked.
        Assert.NotEmpty(gambles);
        var choice = _button.rightEncounterButton!;
        foreach (var b in gambles)
        {
            choice.Initialize(b.mainText, b.secondaryText, () => { }, [], true);
            // The frame lets the layout follow the new text before Fits is read.
            _f.Host.Step();
            var text = choice.descriptionTmp!;
            // The one colon allowed is the label's own, so the authored text must have none.
            Assert.True(text.Text.Count(c => c == ':') == 1, $"\"{text.Text}\" repeats the chance label's colon");
            Assert.True(text.Layout.Fits, $"\"{text.Text}\" overflows its band");
        }
    }

    [Fact]
    public void A_chanced_choice_with_one_outcome_alternates_its_icon_with_the_no_outcome_icon()
    {
        var choice = _button.rightEncounterButton!;
        choice.Initialize("Gamble", "50%", () => { }, [Gameplay.EventOutcomeType.Relic], true);
        var relic = choice.outcomeIcons[Gameplay.EventOutcomeType.Relic].Sprite;
        var none = choice.noOutcomeImage!.Sprite;

        // The first frame shows the relic, and each half second swaps the icon: relic, none,
        // relic. The plain outcome icon stays hidden, as ChancedSprite takes its place.
        _f.Host.Step();
        Assert.Same(relic, choice.ChancedSprite);
        Assert.False(choice.outcomeIcons[Gameplay.EventOutcomeType.Relic].Node.ActiveSelf);
        _f.Seconds(0.5f);
        Assert.Same(none, choice.ChancedSprite);
        _f.Seconds(0.5f);
        Assert.Same(relic, choice.ChancedSprite);
    }
}
