/*
 * Drives the event encounter popup and the tutorial overlay on a headless PopupFixture and checks
 * their state after set stretches of simulated time. The event tests replace the static
 * EventEncounterPopup.Pictures, let the slot machine settle and then add description items; the
 * tutorial tests call the overlay directly and press its buttons in code. Animation advances when
 * a test steps the host or calls Seconds, so the waits between calls and assertions are part of
 * what is tested. An assertion with no wait before it demands an immediate effect.
 */
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Tests.Battle.Run.Fakes;
using ObserverSystem;
using UI;

namespace Gorsefall.Tests.Interface.Battle.Popups;

public sealed class EventPopupTests : IDisposable
{
    private readonly PopupFixture _f = new();
    private readonly List<string> _sounds = new();
    /// <summary>
    /// Read by the field initialiser, before a test can replace the static source, so that Dispose
    /// can put it back.
    /// </summary>
    private readonly Func<IReadOnlyList<EventPicture>> _pictures = EventEncounterPopup.Pictures;

    /// <summary>
    /// Subscribed before a popup opens, so the very first spin sound is counted too.
    /// </summary>
    public EventPopupTests() => _f.Ui.Bus.Subscribe<string>(ObserverEvent.Sound.OnPlaySound, _sounds.Add);

    public void Dispose()
    {
        EventEncounterPopup.Pictures = _pictures;
        _f.Dispose();
    }

    private static EventPicture P(string id) => new() { id = id, glyph = "dice" };

    /// <summary>
    /// Returns a popup whose slot machine has already stopped. The callback is set before
    /// Initialize starts the spins, and the assertion fails if it has not run within three seconds
    /// or has run twice.
    /// </summary>
    private EventEncounterPopup Open(string id, params EventPicture[] pictures)
    {
        EventEncounterPopup.Pictures = () => pictures;
        var popup = _f.Open<EventEncounterPopup>(EventTemplates.EventEncounterPopup);
        var settled = 0;
        popup.onSlotsSettled = () => settled++;
        popup.Initialize(id, "A Gamble");
        _f.Seconds(3);
        Assert.Equal(1, settled);
        return popup;
    }

    [Fact]
    public void The_slot_machine_spins_fourteen_times_and_stops_on_the_event()
    {
        // The target lies between two others, so a machine that simply stopped on the first or
        // last picture would fail.
        var popup = Open("b", P("a"), P("b"), P("c"));
        Assert.Equal(EventEncounterPopup.Spins, popup.SpinCount);
        Assert.Equal("b", popup.ShownPictures[0]!.id);
        // The literal pins the number in the test's name; the comparison with Spins above would
        // still pass if that constant changed.
        Assert.Equal(14, _sounds.Count(s => s == "EventSpin"));
        Assert.Equal(["EventSpinEnd"], _sounds.Where(s => s == "EventSpinEnd"));
        Assert.Equal(1, popup.titleCanvasGroup!.Alpha, 3);
    }

    [Fact]
    public void An_event_without_a_picture_stops_on_none()
    {
        var popup = Open("missing", P("a"), P("c"));
        Assert.Equal(EventEncounterPopup.Spins, popup.SpinCount);
        Assert.Null(popup.ShownPictures[0]);
    }

    [Fact]
    public void With_one_other_picture_every_spin_shows_it()
    {
        // Set up by hand because Open returns only after the spins have ended, and this test has
        // to look at the slots between steps.
        EventEncounterPopup.Pictures = () => [P("only"), P("target")];
        var popup = _f.Open<EventEncounterPopup>(EventTemplates.EventEncounterPopup);
        popup.Initialize("target", "t");
        var seen = new HashSet<string?>();
        for (var i = 0; i < 30; i++)
        {
            _f.Ui.Host.Step();
            // Sampling stops once the count reaches Spins, as the last spin is the one that brings
            // the target. An empty slot would add null to the set and fail the comparison.
            if (popup.SpinCount < EventEncounterPopup.Spins) seen.Add(popup.ShownPictures[1]?.id);
        }
        Assert.Equal(["only"], seen);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_separator_shows_only_after_something_the_step_brought(bool withStats, bool separator)
    {
        var popup = Open("a", P("a"));
        var item = popup.CreateDescriptionItem("The dice roll.", null, null, withStats ? ["+5 Max HP"] : null, null)!;
        _f.Seconds(1);
        Assert.Equal(separator, item.separator!.ActiveSelf);
        Assert.Equal(withStats, item.statsTmp!.Node.ActiveSelf);
        // Equal counts mean the typing has finished, so the separator and stats were judged on a
        // complete item.
        Assert.Equal(item.tmp!.CharacterCount, item.tmp.MaxVisibleCharacters);
    }

    [Theory]
    [InlineData("Lost <color=#FF4B4BFF>30 HP</color>")]
    [InlineData("Restored <color=#5BE36AFF>15% HP</color>")]
    [InlineData("Crit Chance: <color=#5BE36AFF>+5%</color>")]
    public void A_stat_line_keeps_its_words_neutral_and_colours_only_its_value(string line)
    {
        var popup = Open("a", P("a"));
        var item = popup.CreateDescriptionItem("The dice roll.", null, null, [line], null)!;
        _f.Seconds(1);
        var stats = item.statsTmp!;
        var glyphs = stats.Layout.Glyphs;
        // A glyph without its own colour takes the text's colour. In "Lost 30 HP" the L falls back
        // to stats.Color, while the final P carries the tag's red.
        Color Drawn(PlacedGlyph g) => g.Style.Color ?? stats.Color;
        Assert.Equal(item.tmp!.Color, Drawn(glyphs[0]));
        Assert.NotEqual(Drawn(glyphs[0]), Drawn(glyphs[^1]));
    }

    [Fact]
    public void Items_added_while_one_types_each_ask_for_the_end_and_the_last_wins()
    {
        var popup = Open("a", P("a"));
        popup.CreateDescriptionItem("One.", null, null, null, null);
        // Taken with no step since the first item was added, so the second arrives while the first
        // is still typing.
        var first = popup.ScrollTween;
        popup.CreateDescriptionItem("Two.", null, null, null, null);
        _f.Ui.Host.Step();
        Assert.NotNull(popup.ScrollTween);
        Assert.NotSame(first, popup.ScrollTween);
        // A missing first tween is accepted; one that exists must have been stopped by the second
        // request.
        Assert.False(first?.IsActive ?? false);
    }
    [Fact]
    public void A_later_step_starts_clear_of_a_long_earlier_step()
    {
        var popup = Open("a", P("a"));
        var first = popup.CreateDescriptionItem(
            "A hooded merchant blocks the road, a cart of glittering curios behind him. \"Coin is no good here,\" he rasps. \"I trade in vigour.\"",
            null, null, null, null)!;
        _f.Seconds(1);
        var second = popup.CreateDescriptionItem("He draws a thin line across your palm and presses a trinket into it.", null, null, ["Lost 15% HP"], null)!;
        _f.Seconds(1);
        var text = first.tmp!;
        // Guards the test itself: a text that did not wrap to three lines would prove little about
        // overlap.
        Assert.True(text.Layout.LineCount >= 3, $"lines {text.Layout.LineCount}");
        Assert.True(text.Layout.Height <= text.Node.Size.Y + 0.5f, $"text {text.Layout.Height} in a node of {text.Node.Size.Y}");
        var a = text.Node.WorldRect;
        var b = second.Node.WorldRect;
        // Either vertical order passes, with half a unit of tolerance. If a ends at 300, b may
        // start at 299.6 but not at 299.
        Assert.True(a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f, $"{a} overlaps {b}");
    }
}

public sealed class TutorialOverlayTests : IDisposable
{
    private readonly PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_text_without_a_continue_action_never_arms_the_tap()
    {
        _f.Tutorial.ShowTutorialText("Hello", null, -600);
        // Longer than the 1.3 seconds in which the next test sees the tap armed, so a late arming
        // would show here.
        _f.Seconds(2);
        Assert.True(_f.Tutorial.tutorialTextGo!.ActiveSelf);
        Assert.Equal(0, _f.Tutorial.tutorialContinueCg!.Alpha);
        Assert.False(_f.Tutorial.IsWaitingForTap);
    }

    [Fact]
    public void A_continue_action_runs_on_one_tap_only()
    {
        var taps = 0;
        _f.Tutorial.ShowTutorialText("Hello", () => taps++, -939);
        _f.Seconds(1.3f);
        Assert.True(_f.Tutorial.IsWaitingForTap);
        Assert.Equal(1, _f.Tutorial.tutorialContinueCg!.Alpha, 3);

        // No step follows the press, so the action, the cleared wait and the hidden text must all
        // happen within the click.
        _f.Tutorial.tutorialButton!.InvokeOnClick();
        Assert.Equal(1, taps);
        Assert.False(_f.Tutorial.IsWaitingForTap);
        Assert.False(_f.Tutorial.tutorialTextGo!.ActiveSelf);
    }

    [Fact]
    public void An_instant_close_runs_its_action_before_any_fade()
    {
        _f.Tutorial.OpenTutorialCanvas(true);
        var ran = false;
        // The null result and the flag are checked without a step: an instant close leaves nothing
        // to wait for.
        Assert.Null(_f.Tutorial.CloseTutorialCanvas(true, () => ran = true));
        Assert.True(ran);
        Assert.False(_f.Tutorial.tutorialCanvas!.ActiveSelf);
    }

    [Fact]
    public void A_trigger_tutorial_closes_the_open_popups_and_shows_its_text_after_the_fade_and_wait()
    {
        _f.Open<RelicInfoPopup>(RelicTemplates.RelicInfoPopup);
        _f.Tutorial.ShowTriggerTutorial("Merge!", () => { });
        Assert.False(_f.Ui.Popups.AnyPopupOpen());
        // Together the two waits bracket the fade: the text is still invisible at 0.6 seconds and
        // almost opaque at 1.0.
        _f.Seconds(0.6f);
        Assert.True(_f.Tutorial.tutorialTextCg!.Alpha < 0.05f);
        _f.Seconds(0.4f);
        Assert.True(_f.Tutorial.tutorialTextCg.Alpha > 0.9f);
        Assert.Equal(GameTutorialManager.FaderAlpha, _f.Tutorial.tutorialFader!.Color.A, 3);
    }

    [Fact]
    public void Pressing_a_handed_over_copy_removes_it_and_hides_the_layer_at_once()
    {
        var real = UiLook.Button(_f.Ui.Ui.PopupCanvas, "Battle", "Battle", UiLook.Centre, default, new(300, 120), UiLook.Style.Gold);
        var pressed = 0;
        // Answers every request with the same real button, which the overlay copies into its
        // content.
        _f.Tutorial.ButtonSource = _ => real;
        ((ITutorialOverlay)_f.Tutorial).ShowButtonLesson(TutorialButton.Battle, "Time to battle!", -600, () => pressed++);
        _f.Seconds(0.5f);
        // Single throws when there is no copy or more than one, so this line also checks that
        // exactly one was made.
        var copy = _f.Tutorial.content!.Children.Select(c => c.GetBehaviour<CustomButton>()).Single(b => b != null)!;
        Assert.True(_f.Tutorial.bg!.Color.A > 0.8f);

        copy.InvokeOnClick();

        Assert.Equal(1, pressed);
        Assert.True(copy.Node.IsDestroyed);
        Assert.False(_f.Tutorial.content.ActiveSelf);
        Assert.Equal(0, _f.Tutorial.bg.Color.A);
        // Only the copy may go; the real button belongs to the popup canvas and must outlive the
        // lesson.
        Assert.False(real.Node.IsDestroyed);
    }
}
