/*
 * Drives the draft popup from its offers to the card landing in the deck, with its adverts, skip,
 * relic effects and tutorial. A test first sets up the fixture's hero, host and deck, because the
 * popup reads them as it opens; Open then initializes it and lets it settle. A pick or skip starts
 * an animation, and RunToClose advances time until the popup has closed. Many tests end by
 * checking _f.Blocks, since an input block that is not released would leave the interface dead to
 * presses.
 */
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Battle.Run.Fakes;
using Objective;
using Tutorial;
using UI;

namespace Gorsefall.Tests.Interface.Battle.Popups;

public sealed class DraftPopupTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Rebuild replaces the fixture with one whose draft is rewarded.
    /// </summary>
    private PopupFixture _f = new();

    /// <summary>
    /// The objective tracker is static, so its subscriptions would otherwise reach into later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        ObjectiveEventTracker.Clear();
    }

    /// <summary>
    /// Call this before touching the hero, host or deck: the new fixture starts fresh and earlier
    /// changes are lost with the old one. The old one is disposed first so that two never exist
    /// together.
    /// </summary>
    private void Rebuild(bool rewarded)
    {
        _f.Dispose();
        _f = new PopupFixture(rewarded: rewarded);
    }

    /// <summary>
    /// A level of -1 means a regular draft; 0 or more forces the offers to that level. The half
    /// second lets the opening animation pass.
    /// </summary>
    private DraftPopup Open(int level = -1)
    {
        var popup = _f.Open<DraftPopup>(DraftTemplates.DraftPopup);
        popup.Initialize(level);
        _f.Seconds(0.5f);
        return popup;
    }

    /// <summary>
    /// Calls the item's handler directly rather than going through its button.
    /// </summary>
    private static void Pick(DraftItem view) => view.OnClick();

    private void RunToClose(DraftPopup popup)
    {
        _f.Seconds(1.5f);
        Assert.False(popup.IsOpen);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 4)]
    public void The_monocle_adds_a_fourth_offer_and_bounces_once(bool monocle, int shown)
    {
        if (monocle) _f.Hero.AddRelic(RelicId.MerchantsMonocle, 1);

        var popup = Open();

        Assert.Equal(shown, popup.ShownChoices.Count());
        // A relic that has not fired has no entry in Procs, so the lookup gives 0 in the row
        // without the monocle.
        Assert.Equal(monocle ? 1 : 0, _f.Hero.Procs.GetValueOrDefault(RelicId.MerchantsMonocle));
        Assert.Equal(DraftTemplates.ViewCount - shown, popup.choices.Count(c => !c.Node.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_offer_the_stealth_hint_and_the_skip_stand_apart_inside_the_panel(bool monocle)
    {
        if (monocle) _f.Hero.AddRelic(RelicId.MerchantsMonocle, 1);
        // The Rogue is the hero for whom the stealth hint shows, so all three kinds of element are
        // on screen to be compared.
        _f.Host.HeroType = HeroType.Rogue;
        var popup = Open();
        var panel = Scenes.DrawnFrame.OnScreen(popup.Node.FindInDescendants("Panel")!);
        var offers = popup.ShownChoices.Select(c => Scenes.DrawnFrame.OnScreen(c.Node)).ToList();
        var hint = Scenes.DrawnFrame.OnScreen(popup.stealthGo!);
        var skip = Scenes.DrawnFrame.OnScreen(popup.skipGo!);
        Assert.True(popup.stealthGo!.ActiveInHierarchy && popup.skipGo!.ActiveInHierarchy);
        // Y grows downwards, so an element is above another when its YMax is no greater than the
        // other's Y.
        foreach (var offer in offers)
            Assert.True(offer.YMax <= hint.Y, $"the offer {offer} runs into the stealth hint {hint}");
        Assert.True(hint.YMax <= skip.Y, $"the stealth hint {hint} runs into the skip {skip}");
        Assert.True(offers[0].Y >= panel.Y && skip.YMax <= panel.YMax, $"the offers and skip leave the panel {panel}");
    }

    /// <summary>
    /// The last offer is followed by what stands under it (the Rogue's stealth hint, else the skip) after a gap, not
    /// an empty band: the panel closes up where the hint is not shown.
    /// </summary>
    [Theory]
    [InlineData(HeroType.Rogue, false)]
    [InlineData(HeroType.Rogue, true)]
    [InlineData(HeroType.Warrior, false)]
    [InlineData(HeroType.Warrior, true)]
    public void The_last_offer_is_followed_by_the_hint_or_the_skip_without_an_empty_band(HeroType hero, bool monocle)
    {
        if (monocle) _f.Hero.AddRelic(RelicId.MerchantsMonocle, 1);
        _f.Host.HeroType = hero;
        var popup = Open();
        var panelNode = popup.Node.FindInDescendants("Panel")!;
        // Dividing the drawn height by the layout height gives the screen scale, which lets the
        // gap be judged in layout units whatever the window size. A 30 pixel gap at scale 0.5
        // counts as 60 and passes.
        var scale = Scenes.DrawnFrame.OnScreen(panelNode).Height / panelNode.Size.Y;
        var last = Scenes.DrawnFrame.OnScreen(popup.ShownChoices.Last().Node);
        var under = Scenes.DrawnFrame.OnScreen(popup.stealthGo!.ActiveInHierarchy ? popup.stealthGo : popup.skipGo!);
        var gap = (under.Y - last.YMax) / scale;
        // Below 8 the two would look joined, and above 80 there would be an empty band, as when
        // the hidden hint's room is kept.
        Assert.True(gap is >= 8 and <= 80, $"{hero}: {gap} reference px between the last offer and what follows it");
    }

    [Fact]
    public void A_picked_card_flies_into_the_deck_under_a_balanced_block()
    {
        var popup = Open();
        var before = _f.Deck.GetUnitCount();
        var view = popup.ShownChoices.First();

        Pick(view);
        // The flight holds one input block, which must be gone by the time the popup has closed.
        Assert.Equal(1, _f.Blocks);
        Pick(popup.ShownChoices.Last()); // a second pick while the first flies is ignored

        RunToClose(popup);
        Assert.Equal(before + 1, _f.Deck.GetUnitCount());
        // The very object that was offered is appended to the end of the deck, not a copy of it.
        Assert.Same(view.Unit, _f.Deck.GetUnits()[^1]);
        Assert.True(_f.Deck.CurrentDraftValue > 0); // a drafted card counts towards the drafted value
        Assert.Equal(0, _f.Blocks);
        Assert.Equal((1, 1), (_f.Host.DeckParks, _f.Host.DeckReturns));
    }

    [Fact]
    public void A_skip_reports_progress_tells_the_hero_and_frees_no_other_owners_block()
    {
        var progress = new List<int>();
        ObjectiveEventTracker.Subscribe(ObjectiveType.SkipDraftXTimes, (_, v) => progress.Add(v));
        // This block belongs to someone else and is taken before the popup opens. If the popup
        // cleared blocks wholesale instead of releasing its own, the count below would be 0.
        var other = _f.Ui.Input.Block();
        var popup = Open();
        var before = _f.Deck.GetUnitCount();

        popup.Skip();
        RunToClose(popup);

        Assert.Equal([1], progress);
        Assert.Equal(1, _f.Host.DraftSkips);
        Assert.Equal(before, _f.Deck.GetUnitCount());
        Assert.Equal(1, _f.Blocks); // the other owner's block is still held
        other.Release();
        Assert.Equal(0, _f.Blocks);
    }

    /// <summary>
    /// Only taking the advert's card uses the selected cooldown range. Picking another card and
    /// skipping both count as passing it over.
    /// </summary>
    public static TheoryData<string, bool, int> RewardedPicks => new()
    {
        // what the player does, whether the ad offer was the pick, the cooldown range's low end
        { "ad", true, Drafter.SelectedRewardedCooldown.Min },
        { "other", false, Drafter.NonSelectedRewardedCooldown.Min },
        { "skip", false, Drafter.NonSelectedRewardedCooldown.Min },
    };

    [Theory]
    [MemberData(nameof(RewardedPicks))]
    public void A_rewarded_draft_consumes_its_selection_by_what_was_picked(string action, bool selected, int low)
    {
        Rebuild(rewarded: true);
        var popup = Open();
        Assert.True(popup.HasRewarded);
        var ad = popup.ShownChoices.Single(c => c.HasAd);
        Assert.True(ad.Unit!.GetLevel() >= 2);
        var valueBefore = _f.Deck.CurrentDraftValue;

        if (action == "ad") Pick(ad);
        else if (action == "other") Pick(popup.ShownChoices.First(c => !c.HasAd));
        else popup.Skip();
        RunToClose(popup);

        // The cooldown is measured in drafts, not seconds: it is the number of drafts from the
        // current count to the next rewarded one.
        var wait = _f.Drafter.NextDraftWithRewarded - _f.Drafter.DraftCount;
        var high = selected ? Drafter.SelectedRewardedCooldown.Max : Drafter.NonSelectedRewardedCooldown.Max;
        Assert.InRange(wait, low, high);
        if (action == "ad")
        {
            Assert.Equal(["activeCardSelect"], _f.Host.AdsShown);
            Assert.Equal(valueBefore, _f.Deck.CurrentDraftValue); // an ad card is not a drafted card
        }
        Assert.Equal(0, _f.Blocks);
    }

    [Theory]
    [InlineData(0, 2)] // raised once, then again while below index 2
    [InlineData(2, 3)] // already at index 2: still raised once
    public void The_ad_offer_is_raised_to_at_least_the_third_level(int drafted, int shown)
    {
        Rebuild(rewarded: true);
        var popup = _f.Open<DraftPopup>(DraftTemplates.DraftPopup);
        // Every offer is forced to the drafted level first, so the raise is measured from it.
        popup.Initialize(drafted);
        // Levels are zero-based, so the third level is index 2. A card forced to 0 goes to 1 and
        // then 2, while one forced to 2 goes to 3 and stops.
        Assert.Equal(shown, popup.ShownChoices.Single(c => c.HasAd).Unit!.GetLevel());
    }

    [Fact]
    public void A_failed_ad_picks_nothing()
    {
        Rebuild(rewarded: true);
        _f.Host.Ad = AdOutcome.Failed;
        var popup = Open();

        // The failed advert must give its input block back and leave the popup open, so that the
        // player can still choose something.
        Pick(popup.ShownChoices.Single(c => c.HasAd));
        _f.Seconds(1);

        Assert.True(popup.IsOpen);
        Assert.Equal(0, _f.Blocks);
    }

    [Fact]
    public void A_forced_level_draft_levels_no_consumable_and_adds_the_card_as_not_drafted()
    {
        // The jar would raise consumables in a regular draft. Holding it here shows that a forced
        // level wins: each offer is exactly 3, not 4.
        _f.Hero.AddRelic(RelicId.FermentingJar, 1);
        var popup = Open(level: 3);

        Assert.All(popup.ShownChoices, c => Assert.Equal(3, c.Unit!.GetLevel()));
        Pick(popup.ShownChoices.First());
        RunToClose(popup);
        // The deck has received the card, but a forced-level draft does not add to the drafted
        // value, unlike a regular pick.
        Assert.Equal(0, _f.Deck.CurrentDraftValue);
    }

    [Fact]
    public void The_jar_levels_up_consumable_offers_of_a_regular_draft()
    {
        _f.Hero.AddRelic(RelicId.FermentingJar, 1);
        var popup = Open();

        foreach (var c in popup.ShownChoices)
            Assert.Equal(c.Unit!.Consumable ? 1 : 0, c.Unit.GetLevel());
    }

    [Fact]
    public void The_deck_markers_count_every_level_up_to_the_highest_copy()
    {
        var popup = Open();
        var view = popup.ShownChoices.First();
        var definition = _f.Pool.Single(d => d.Id == view.Unit!.ID);
        // The extra copy is at level 2 and none is at level 1, which leaves a gap that the markers
        // must still cover.
        _f.Deck.AddUnit(definition.Make(2), false);

        // Initializing the view again makes it recount the deck, which has changed since the popup
        // opened.
        view.Initialize(view.Unit!, false, _ => { });

        var shown = view.deckRarityGos.Select(g => g.ActiveSelf).ToList();
        Assert.Equal([true, true, true], shown.Take(3));
        Assert.All(shown.Skip(3), Assert.False);
        // The number of level 0 copies depends on the fixture's starting deck, so it is counted
        // here rather than written as a constant.
        var copiesAtZero = _f.Deck.GetUnits().Count(u => u.ID == view.Unit!.ID && u.GetRawLevel() == 0);
        Assert.Equal([copiesAtZero.ToString(), "0", "1"], view.deckRarityTexts.Take(3).Select(t => t.Text));
    }

    [Theory]
    [InlineData(true, HeroType.Rogue, false, true)]
    [InlineData(false, HeroType.Warrior, true, false)]
    public void The_skip_hides_on_tutorial_stages_and_the_stealth_hint_shows_for_the_rogue(bool tutorialStage, HeroType hero, bool skip, bool hint)
    {
        _f.Host.IsTutorialStage = tutorialStage;
        _f.Host.HeroType = hero;
        var popup = Open();
        Assert.Equal(skip, popup.skipGo!.ActiveSelf);
        Assert.Equal(hint, popup.stealthGo!.ActiveSelf);
    }

    [Fact]
    public void A_duel_keeps_the_scene_order_and_offers_no_ad()
    {
        // The fixture is due an advert offer, so its absence below is owed to the duel and not to
        // the cooldown.
        Rebuild(rewarded: true);
        _f.Host.IsSingleRun = false;
        var popup = Open();

        Assert.False(popup.HasRewarded);
        Assert.DoesNotContain(popup.ShownChoices, c => c.HasAd);
        // The first three views are read in scene order, and their levels must already run from
        // highest to lowest.
        var levels = popup.choices.Take(3).Select(c => c.Unit!.GetLevel()).ToList();
        Assert.Equal(levels.OrderByDescending(l => l), levels);
    }

    [Fact]
    public void The_tutorial_hands_its_second_offer_to_the_overlay_and_balances_the_block()
    {
        _f.Host.CurrentTutorial = GameTutorialType.PickUnit;
        _f.Host.IsTutorialRun = true;
        _f.Host.IsTutorialStage = true;
        var sword = new FakeDefinition { Id = "Sword" }.Make();
        _f.Host.TutorialUnit = sword;

        var popup = Open();
        Assert.True(popup.IsDraftTutorial);
        Assert.Equal(1, _f.Blocks);
        // The overlay holds its own copy of the offer among its children, and the copy carries the
        // same unit object as the host's tutorial card.
        var copy = _f.Tutorial.content!.Children.Select(c => c.GetBehaviour<DraftItem>()).Single(d => d != null)!;
        Assert.Same(sword, copy.Unit);
        Assert.Contains("ATTACK", _f.Tutorial.tutorialText!.Text);
        // The popup holds an input block throughout the lesson, so the copy's button has to ignore
        // blocks or the player could not press it.
        Assert.True(copy.GetButton()!.ignoreInputBlock);

        // The press goes through the button this time. It removes the copy, hides the overlay,
        // moves the tutorial on by one and lets the pick run to its end.
        copy.GetButton()!.InvokeOnClick();
        Assert.True(copy.Node.IsDestroyed);
        Assert.False(_f.Tutorial.content.ActiveSelf);
        Assert.Equal(1, _f.Host.TutorialIndexIncreases);
        RunToClose(popup);

        Assert.Same(sword, _f.Deck.GetUnits()[^1]);
        Assert.Equal(0, _f.Blocks);
    }

    [Theory]
    [InlineData("Sword", "ATTACK")]
    [InlineData("Whetstone", "BUFF")]
    [InlineData("WeaponPolish", "CONSUMABLE")]
    [InlineData("Belt", "SUMMONING")]
    [InlineData("Anvil", "COOLDOWN")]
    [InlineData("Axe", null)]
    public void Each_tutorial_card_has_its_lesson(string id, string? keyword)
    {
        // The colour is passed in as hex digits without the hash, which the text adds when it
        // wraps the keyword in a colour tag. A card without a lesson, such as Axe, gives null.
        var text = DraftPopup.GetTutorialText(id, "FFD34DFF");
        if (keyword == null) Assert.Null(text);
        else Assert.Contains("<color=#FFD34DFF>" + keyword + "</color>", text);
    }
}
