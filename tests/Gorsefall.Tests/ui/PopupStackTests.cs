/*
 * Tests the popup manager's stack: which popup is on top, where the dim layer sits and how dark it
 * is, and what closing, reopening and destroying do to both. Probe popups count their own closes,
 * hooks and finished openings, while the fixture records the open counts in PopupCounts. State
 * such as the list of open popups changes at the call itself, but fades and destruction need host
 * time, so tests read some results at once and others after Seconds.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using UI;

namespace Gorsefall.Tests.Interface;

public sealed class PopupStackTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The defaults describe a windowed popup that dims the screen, closes on a press beside it and
    /// is destroyed after closing; tests override just the trait they are about.
    /// </summary>
    private ProbePopup Open(bool fade = true, bool fullScreen = false, bool closeOnFader = true, bool destroyOnClose = true) =>
        _f.Popups.OpenPopup<ProbePopup>(() => ProbeTemplates.Probe(fade, fullScreen, closeOnFader, destroyOnClose));

    private int FaderIndex => _f.Fader.Node.GetSiblingIndex();

    [Fact]
    public void The_dim_layer_follows_the_top_popup_and_fades_out_after_the_last()
    {
        var a = Open();
        var b = Open();
        var c = Open();
        _f.Seconds(0.5f);
        // Later siblings are drawn on top, so one place below the top popup dims the rest of the
        // stack but not that popup.
        Assert.Equal(c.Node.GetSiblingIndex() - 1, FaderIndex);
        Assert.True(_f.Popups.IsFaded);
        Assert.Equal(PopupManager.FadedAlpha, _f.Fader.Alpha, 3);

        // As drawn: no group over the dim layer thins it further.
        var drawn = _f.Fader.Alpha;
        for (var n = _f.Fader.Node; n != null; n = n.Parent)
            foreach (var g in n.Behaviours.OfType<Gorsefall.Engine.UI.CanvasGroup>())
                if (g.Enabled) drawn *= g.Alpha;
        Assert.Equal(PopupManager.FadedAlpha, drawn, 3);

        c.Close();
        // Straight under the second, still fully dimmed: no fade out between popups.
        Assert.True(FaderIndex < b.Node.GetSiblingIndex());
        // The closed popup has already left the list, before its closing animation has had time to
        // run.
        Assert.Equal(b.Node.GetSiblingIndex(), _f.Popups.OpenPopups[^1].Node.GetSiblingIndex());
        _f.Seconds(0.05f);
        Assert.Equal(PopupManager.FadedAlpha, _f.Fader.Alpha, 3);

        b.Close();
        a.Close();
        // Halfway through the 0.2 s fade the layer is still active and partly clear; the further
        // 0.15 s brings the total to 0.25 s, past its end.
        _f.Seconds(0.1f);
        Assert.True(_f.Fader.Node.ActiveSelf, "the dim layer fades for 0.2 s");
        Assert.InRange(_f.Fader.Alpha, 0.01f, 0.9f);
        _f.Seconds(0.15f);
        Assert.False(_f.Fader.Node.ActiveSelf);
        Assert.False(_f.Popups.IsFaded);
    }

    [Fact]
    public void A_popup_without_fade_makes_the_dim_layer_transparent_at_once_and_the_next_fades_it_in_from_zero()
    {
        Open();
        _f.Seconds(0.5f);
        Open(fade: false);
        Assert.Equal(0f, _f.Fader.Alpha);
        Assert.True(_f.Fader.Node.ActiveSelf, "a transparent dim layer still catches presses");
        Open();
        _f.Host.Step();
        // One frame after opening, the alpha must still be low. A layer that kept its old darkness
        // or jumped to full would fail here.
        Assert.InRange(_f.Fader.Alpha, 0.01f, 0.5f);
        _f.Seconds(0.3f);
        Assert.Equal(PopupManager.FadedAlpha, _f.Fader.Alpha, 3);
    }

    /// <summary>
    /// The first case closes. A full-screen popup stays open even with closeOnFader set, and a
    /// windowed one stays when the flag is off.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void Pressing_the_dim_layer_closes_only_a_windowed_popup_that_allows_it(bool fullScreen, bool closeOnFader, bool expectOpen)
    {
        var p = Open(fullScreen: fullScreen, closeOnFader: closeOnFader);
        _f.Seconds(0.5f);
        _f.Host.PointerDown(new Vector2(20, 20));
        _f.Host.Step();
        _f.Host.PointerUp();
        _f.Host.Step();
        Assert.Equal(expectOpen, p.IsOpen);
        Assert.Equal(expectOpen ? 0 : 1, p.Closes);
    }

    [Fact]
    public void Closing_all_sends_the_count_down_and_runs_each_popups_own_close_step()
    {
        var home = new Node("Buttons");
        var deckIcon = new Node("DeckIcon", home);
        var popups = Enumerable.Range(0, 4).Select(_ => Open()).ToList();
        // Parks a node from outside in the last popup. Its close step must hand the node back to
        // its home before the popup is destroyed, or the icon would be destroyed with it.
        deckIcon.SetParent(popups[3].Node);
        popups[3].Parked = deckIcon;
        popups[3].ParkedHome = home;
        // Drops the counts sent by the four openings, leaving just those of the closing.
        _f.PopupCounts.Clear();

        _f.Popups.CloseAllPopups();
        _f.Seconds(0.5f);

        Assert.Equal([3, 2, 1, 0], _f.PopupCounts);
        Assert.All(popups, p => Assert.Equal(1, p.Closes));
        Assert.All(popups, p => Assert.True(p.Node.IsDestroyed));
        Assert.False(deckIcon.IsDestroyed);
        Assert.Same(home, deckIcon.Parent);
        Assert.False(_f.Popups.AnyPopupOpen());
    }

    [Fact]
    public void Get_popup_by_type_is_exact_and_generic_get_finds_subclasses()
    {
        Assert.Null(_f.Popups.GetPopup<ProbePopup>());
        var derived = _f.Popups.OpenPopup<ProbePopupDerived>(ProbeTemplates.Derived);
        Assert.True(_f.Popups.AnyPopupOpen());
        // The look-up by Type object compares exact types, so an open subclass doesn't answer for
        // its base.
        Assert.Null(_f.Popups.GetPopup(typeof(ProbePopup)));
        Assert.Same(derived, _f.Popups.GetPopup(typeof(ProbePopupDerived)));
        Assert.Same(derived, _f.Popups.GetPopup<ProbePopup>());
        var plain = Open();
        Assert.Same(plain, _f.Popups.GetPopup(typeof(ProbePopup)));
        // Both popups now fit the generic look-up, and it returns the one opened first, whereas
        // the exact look-up above picks the plain one.
        Assert.Same(derived, _f.Popups.GetPopup<ProbePopup>());
    }

    [Fact]
    public void Reopening_during_the_close_animation_cancels_the_close()
    {
        var p = Open();
        var q = Open();
        _f.Seconds(0.5f);
        q.Close();
        _f.Seconds(0.05f);
        // Reopens 0.05 s into the closing animation. The pending close must be dropped in full: no
        // closed hook, no destruction, and one entry in the list, so the count is 2 and not 3.
        q.Open();
        _f.Seconds(0.5f);
        Assert.True(q.Node.ActiveSelf);
        Assert.False(q.Node.IsDestroyed);
        Assert.Equal(0, q.ClosedHooks);
        Assert.Same(q, _f.Popups.OpenPopups[^1]);
        Assert.Equal(2, _f.Popups.OpenPopups.Count);
        // The opening finishes twice, once for the first Open and once for the reopening.
        Assert.Equal(2, q.OpenDone);
        Assert.Equal(1f, q.cg!.Alpha, 3);
        Assert.True(p.IsOpen);
    }

    [Fact]
    public void A_kept_popup_reopens_from_its_start_look_and_survives_a_reopen_right_after_closing()
    {
        var p = Open(destroyOnClose: false);
        _f.Seconds(0.5f);
        p.Close();
        _f.Seconds(0.3f);
        Assert.False(p.Node.ActiveSelf);
        Assert.Equal(0f, p.cg!.Alpha, 3);
        Assert.Equal(1, p.ClosedHooks);

        _f.Popups.OpenPopup(p);
        // Checked before a frame runs: reopening must reset the scale to 1.05 at once, so that the
        // animation down to 1 plays again.
        Assert.Equal(new Vector2(1.05f, 1.05f), p.cg.Node.LocalScale);
        _f.Host.Step();
        Assert.InRange(p.cg.Alpha, 0.01f, 0.99f);
        _f.Seconds(0.5f);
        Assert.Equal(1f, p.cg.Alpha, 3);
        Assert.Equal(Vector2.One, p.cg.Node.LocalScale);

        // A destroyed-on-close popup opened again within its 0.1 s destroy delay stays alive.
        var q = Open();
        _f.Seconds(0.5f);
        q.Close();
        _f.Seconds(0.12f);
        q.Open();
        _f.Seconds(0.5f);
        Assert.False(q.Node.IsDestroyed);
        Assert.True(q.IsOpen);
    }

    [Fact]
    public void A_popup_destroyed_while_open_no_longer_counts_as_open()
    {
        var p = Open();
        _f.Seconds(0.5f);
        // Bypasses Close altogether. No frame runs before the checks, so the list, the count and
        // the dim layer must be right without waiting for an update.
        Node.Destroy(p.Node);
        Assert.False(_f.Popups.AnyPopupOpen());
        Assert.Equal(0, _f.PopupCounts[^1]);
        Assert.False(_f.Fader.Node.ActiveSelf);
    }

    [Fact]
    public void A_popup_button_never_opens_a_second_popup_of_its_type()
    {
        var template = PopupTemplate.Of<ProbePopup>(() => ProbeTemplates.Probe());
        PopupButton button = null!;
        Node.Instantiate(() =>
        {
            var n = new Node("Opener");
            button = n.AddBehaviour<PopupButton>();
            button.popupToOpen = template;
            return n;
        }, _f.Ui.PopupCanvas);
        _f.Host.Step();
        button.InvokeOnClick();
        // The first click has left a ProbePopup open, so this one must add nothing; the single
        // entry below proves it.
        button.InvokeOnClick();
        Assert.Single(_f.Popups.OpenPopups);
        Assert.IsType<ProbePopup>(_f.Popups.OpenPopups[0]);
    }
}
