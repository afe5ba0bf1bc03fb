/*
 * Checks the relic draft, relic gained and relic info popups and the relic strip against a
 * PopupFixture that supplies the host, relic pool, popup stack and battle manager. xUnit builds a
 * new instance of the class for each test, so the fixture starts fresh and Dispose tears it down.
 * A test sets up the host or rebuilds the fixture, opens a popup, calls its handlers directly and
 * runs simulated time with Seconds. It then compares popup state, owned relic ids, pause counts or
 * on-screen rectangles. Time has to run before a rectangle is measured or a closing popup is
 * checked.
 */
using Gorsefall.Tests.Scenes;
using System.Numerics;
using Gameplay;
using UI;

namespace Gorsefall.Tests.Interface.Battle.Popups;

public sealed class RelicPopupTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Rebuild swaps in a fixture with a different pool size.
    /// </summary>
    private PopupFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Call this before opening anything: the current fixture is disposed first, so popups opened
    /// from it would belong to a torn-down one. Dispose reads the field when it runs and so
    /// releases the replacement.
    /// </summary>
    private void Rebuild(int relicCount)
    {
        _f.Dispose();
        _f = new PopupFixture(relicCount: relicCount);
    }

    /// <summary>
    /// Yields one entry per choice slot, with null for a hidden view, so that two lists can be
    /// compared slot by slot. Callers that read the id straight away rely on each slot being shown.
    /// </summary>
    private static List<BaseRelic?> Offered(RelicDraftPopup popup) =>
        popup.choices.Select(c => c.Node.ActiveSelf ? c.Relic : null).ToList();

    [Fact]
    public void A_relic_draft_gives_the_pressed_relic_and_closes()
    {
        var popup = _f.Open<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        var view = popup.choices[1];

        // Both presses land before any time passes. The owned list must still hold the one id, so
        // the second press may not grant again.
        view.button!.InvokeOnClick();
        view.button.InvokeOnClick();
        // IsOpen is read after half a second, which leaves room for a close that takes time.
        _f.Seconds(0.5f);

        Assert.Equal([view.Relic!.id], _f.Relics.GetOwnedRelicIds());
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void A_rerolled_relic_draft_offers_new_relics_once()
    {
        var popup = _f.Open<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        var first = Offered(popup).Select(r => r!.id).ToList();
        Assert.True(popup.rerollGo!.ActiveSelf);

        var redraws = 0;
        // A random reroll can draw the same relics in the same order, so it is repeated up to 20
        // times until the ids differ. The first pass is certain to run, since the offers still
        // equal the list just taken from them. SequenceEqual minds order, so the same relics in
        // other slots count as a change.
        for (var i = 0; i < 20 && first.SequenceEqual(Offered(popup).Select(r => r!.id)); i++, redraws++)
        {
            // A reroll hides its button, as the check after the loop expects, so the button is
            // shown again before each further try.
            popup.rerollGo.SetActive(true);
            popup.OnReroll();
        }

        Assert.False(popup.rerollGo.ActiveSelf);
        Assert.NotEqual(first, Offered(popup).Select(r => r!.id));
        // The number of ads depends on how many tries the draw took, so the placement name is
        // checked on each entry instead of a count.
        Assert.All(_f.Host.AdsShown, p => Assert.Equal("passiveReroll", p));
        Assert.Empty(_f.Relics.GetOwnedRelicIds());
    }

    /// <summary>
    /// Neither outcome counts as a paid ad, so OnReroll must leave the button up for another try
    /// and the same relics in the same slots.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Failed)]
    [InlineData(AdOutcome.Unavailable)]
    public void A_reroll_whose_ad_does_not_pay_keeps_the_button_and_the_offers(AdOutcome outcome)
    {
        var popup = _f.Open<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        var before = Offered(popup);
        _f.Host.Ad = outcome;

        popup.OnReroll();

        Assert.True(popup.rerollGo!.ActiveSelf);
        Assert.Equal(before, Offered(popup));
    }

    /// <summary>
    /// In these rows the expected value is single and not tutorial: a single run in the tutorial
    /// gives false, and so does a run that is not single.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_reroll_is_offered_only_in_a_single_run_outside_the_tutorial(bool single, bool tutorial, bool shown)
    {
        _f.Host.IsSingleRun = single;
        _f.Host.IsTutorialRun = tutorial;
        var draft = _f.Open<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        // Initialize is not called here, so opening the popup must by itself settle whether its
        // reroll button shows.
        var gained = _f.Open<RelicGainedPopup>(RelicTemplates.RelicGainedPopup);
        Assert.Equal(shown, draft.rerollGo!.ActiveSelf);
        Assert.Equal(shown, gained.rerollGo!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_relic_gained_buttons_sit_centred_under_the_panel_with_or_without_the_reroll(bool tutorial)
    {
        _f.Host.IsTutorialRun = tutorial;
        var popup = _f.Open<RelicGainedPopup>(RelicTemplates.RelicGainedPopup);
        popup.Initialize(1);
        // A second is run first so that the rectangles are taken after opening motion and layout
        // have had time to finish.
        _f.Seconds(1f);
        var panel = popup.Node.FindInDescendants("Panel")!;
        var cont = DrawnFrame.OnScreen(popup.Node.FindInDescendants("Continue")!);
        // With the reroll hidden, Continue alone must sit on this centre. With both buttons shown,
        // the midpoint of the pair must: a reroll starting at 100 and a Continue ending at 500
        // give (100 + 500) / 2 = 300. The 1f is a tolerance in screen units.
        var centre = DrawnFrame.OnScreen(panel).Center.X;
        if (tutorial)
        {
            Assert.False(popup.rerollGo!.ActiveSelf);
            Assert.Equal(centre, cont.Center.X, 1f);
        }
        else
        {
            var reroll = DrawnFrame.OnScreen(popup.rerollGo!);
            Assert.True(reroll.XMax < cont.X, "the reroll and continue buttons overlap");
            Assert.Equal(centre, (reroll.X + cont.XMax) / 2, 1f);
        }
    }

    /// <summary>
    /// The button is missing in the second and third rows for different reasons, the tutorial and a
    /// spent reroll. The panel must fit its content in both, including when the button goes away
    /// after opening.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_relic_draft_panel_ends_just_under_its_last_row(bool tutorial, bool rerolled)
    {
        _f.Host.IsTutorialRun = tutorial;
        var popup = _f.Open<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        if (rerolled) popup.OnReroll();
        _f.Seconds(1f);
        var panelNode = popup.Node.FindInDescendants("Panel")!;
        var panel = DrawnFrame.OnScreen(panelNode);
        var shadow = DrawnFrame.OnScreen(popup.Node.FindInDescendants("PanelShadow")!);
        var choices = DrawnFrame.OnScreen(popup.choices[^1].Node);
        // The lowest row is the reroll button while it shows, otherwise the last choice. The
        // bottom margin is measured from whichever applies.
        var last = popup.rerollGo!.ActiveSelf ? DrawnFrame.OnScreen(popup.rerollGo) : choices;
        Assert.Equal(!tutorial && !rerolled, popup.rerollGo.ActiveSelf);
        Assert.True(last.Y >= choices.Y, "the reroll sits above the last choice");
        // Ratio of drawn height to the panel's own height. Dividing screen distances by it turns
        // them back into panel units, so the limits hold at any canvas scale: a panel of 800 drawn
        // 400 high gives 0.5, and a 20 px gap counts as 40.
        var scale = panel.Height / panelNode.SizeDelta.Y;
        Assert.InRange((panel.YMax - last.YMax) / scale, 30, 80);
        // The drop shadow keeps its 18 px spread on both edges whatever the panel's height.
        Assert.Equal(36, (shadow.Height - panel.Height) / scale, 1f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void The_relic_gained_panel_holds_its_relics_and_its_buttons_without_an_empty_band(int count, bool rerolled)
    {
        var popup = _f.Open<RelicGainedPopup>(RelicTemplates.RelicGainedPopup);
        popup.Initialize(count);
        if (rerolled) popup.OnReroll();
        _f.Seconds(1f);
        var panelNode = popup.Node.FindInDescendants("Panel")!;
        var panel = DrawnFrame.OnScreen(panelNode);
        var scale = panel.Height / panelNode.SizeDelta.Y;
        // Hidden views are dropped and the rest sorted from top to bottom, so the first entry is
        // the one nearest the heading and the last the one nearest Continue, whatever order the
        // popup keeps them in.
        var views = popup.Views.Where(v => v.Node.ActiveSelf).Select(v => DrawnFrame.OnScreen(v.Node)).OrderBy(r => r.Y).ToList();
        var cont = DrawnFrame.OnScreen(popup.Node.FindInDescendants("Continue")!);
        var heading = DrawnFrame.OnScreen(popup.Node.FindInDescendants("Heading")!);
        Assert.Equal(count, views.Count);
        Assert.True(heading.YMax <= views[0].Y + 1, $"the heading {heading} runs into the first relic {views[0]}");
        Assert.InRange((views[0].Y - heading.YMax) / scale, 0, 40);
        Assert.InRange((cont.Y - views[^1].YMax) / scale, 30, 100);
        Assert.True(cont.YMax <= panel.YMax, $"Continue {cont} hangs out of the panel {panel}");
        var shadow = DrawnFrame.OnScreen(popup.Node.FindInDescendants("PanelShadow")!);
        // 36 is the 18 px spread of the shadow counted at the top and the bottom, as on the draft
        // panel.
        Assert.Equal(36, (shadow.Height - panel.Height) / scale, 1f);
    }

    [Fact]
    public void With_one_relic_left_the_draft_shows_one_view()
    {
        // With a single relic in the pool, the draft has to hide its spare views rather than show
        // them empty.
        Rebuild(relicCount: 1);
        var popup = _f.Open<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        Assert.Equal(1, popup.choices.Count(c => c.Node.ActiveSelf));
    }

    [Fact]
    public void A_relic_gained_popup_rerolls_into_the_same_views_and_grants_them_on_continue()
    {
        var popup = _f.Open<RelicGainedPopup>(RelicTemplates.RelicGainedPopup);
        popup.Initialize(2);
        // A copy taken before the reroll. Comparing it with popup.Views afterwards shows that the
        // reroll refills the existing views in place instead of building others.
        var views = popup.Views.ToList();
        Assert.Equal(2, views.Count);

        popup.OnReroll();
        Assert.Equal(views, popup.Views);
        Assert.Equal(2, popup.Relics.Count);
        Assert.All(views, v => Assert.True(v.Node.ActiveSelf));
        // View and relic lists must stay in step by position after the reroll, or the player would
        // see one relic and receive another.
        Assert.Equal(popup.Relics, views.Select(v => v.Relic));

        // The second call must grant nothing more: the owned ids have to equal the popup's relics
        // once, in the same order.
        popup.OnContinue();
        popup.OnContinue();
        Assert.Equal(popup.Relics.Select(r => r.id), _f.Relics.GetOwnedRelicIds());
    }

    [Fact]
    public void An_exhausted_pool_grants_only_the_relics_it_had()
    {
        Rebuild(relicCount: 1);
        var popup = _f.Open<RelicGainedPopup>(RelicTemplates.RelicGainedPopup);
        // Three are asked for and the pool holds one, so the popup must cut the count down to one
        // view and one grant.
        popup.Initialize(3);
        Assert.Single(popup.Views);
        popup.OnContinue();
        Assert.Single(_f.Relics.GetOwnedRelicIds());
    }

    [Fact]
    public void The_strip_adds_an_icon_per_relic_and_shrinks_past_nine()
    {
        // Twelve relics in the pool leave enough for the eleven distinct ones drawn below.
        Rebuild(relicCount: 12);
        var strip = RelicTemplates.RelicStrip(_f.Ui.Ui.PopupCanvas, Vector2.Zero, Vector2.Zero);
        strip.Initialize();
        var row = strip.containerRt!;
        Assert.False(row.ActiveSelf);

        var scales = new List<float>();
        foreach (var relic in _f.Relics.GetRandomRelics(11))
        {
            // Nothing tells the strip to refresh, so it has to follow the relic collection by
            // itself.
            _f.Relics.AddRelic(relic!, false);
            scales.Add(row.LocalScale.X);
        }

        Assert.True(row.ActiveSelf);
        Assert.Equal(11, row.ChildCount);
        // Entry i is the row's scale once i + 1 relics are owned. Nine relics keep full size, the
        // tenth multiplies by 0.92 and the eleventh does so again: 0.92 × 0.92 = 0.8464.
        Assert.Equal(1f, scales[8]);
        Assert.Equal(0.92f, scales[9], 4);
        Assert.Equal(0.8464f, scales[10], 4);
    }

    [Fact]
    public void An_icon_opens_its_relic_info_which_holds_the_battle_until_closed()
    {
        var strip = RelicTemplates.RelicStrip(_f.Ui.Ui.PopupCanvas, Vector2.Zero, Vector2.Zero);
        strip.Initialize();
        var relic = _f.Relics.GetRandomRelics(1)[0]!;
        _f.Relics.AddRelic(relic, false);
        var icon = strip.containerRt!.Children[0].GetBehaviour<RelicVisual>()!;

        icon.OnClick();
        var info = _f.Ui.Popups.GetPopup<RelicInfoPopup>()!;
        Assert.Equal(relic.title, info.title!.Text);
        // Opening the info popup takes one pause on the battle, and closing it must give that
        // pause back.
        Assert.Equal(1, _f.Manager.Pauses);

        info.Close();
        _f.Seconds(0.3f);
        Assert.Equal(0, _f.Manager.Pauses);
    }

    [Fact]
    public void A_relic_that_procs_twice_restarts_its_bounce_from_the_settled_place()
    {
        var strip = RelicTemplates.RelicStrip(_f.Ui.Ui.PopupCanvas, Vector2.Zero, Vector2.Zero);
        strip.Initialize();
        var relic = _f.Relics.GetRandomRelics(1)[0]!;
        _f.Relics.AddRelic(relic, false);
        var icon = strip.containerRt!.Children[0].GetBehaviour<RelicVisual>()!;
        // One step runs before the resting height is read, so that layout has had a chance to
        // place the new icon.
        _f.Ui.Host.Step();
        var rest = icon.icon!.Node.AnchoredPosition.Y;

        relic.Proc();
        _f.Seconds(0.1f);
        Assert.True(icon.icon.Node.AnchoredPosition.Y < rest - 5);
        // The second proc arrives while the icon is still displaced. A bounce that took the
        // current height as its base would settle there, for example 8 units off, so the last
        // check demands the first resting height to three decimals.
        relic.Proc();
        _f.Seconds(0.1f);
        Assert.True(icon.icon.Node.AnchoredPosition.Y < rest - 5);
        _f.Seconds(1f);
        Assert.Equal(rest, icon.icon.Node.AnchoredPosition.Y, 3);
    }
}
