/*
 * Exercises the general popups, the currency tiles, the card icons and the text presets without a
 * real window. A test typically opens a popup or builds a widget on the UiFixture, lets simulated
 * time pass with Seconds where an animation matters, and then clicks a node or calls the handler
 * directly. Results are read from the popup's public fields, from the saved data, or from fakes
 * such as PauseCounter. Static hooks like ExternalLinks and GameManager.Instance have to be set
 * before the action that uses them.
 */
using System.Numerics;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Tests.Battle.Run.Fakes;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Meta;
using Savables;
using UI;

namespace Gorsefall.Tests.Interface;

/// <summary>A battle manager that only counts pauses.</summary>
internal sealed class PauseCounter : StubGameManager
{
    /// <summary>
    /// Net count of pauses: each pause adds one and each unpause takes one away. So 1 means one
    /// pause is still open, 2 would show a double pause and -1 an unpause too many.
    /// </summary>
    public int Paused;
    public override void PauseGame() => Paused++;
    public override void UnpauseGame() => Paused--;
}

public sealed class GeneralPopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so popups
    /// opened in one case are not carried into the next.
    /// </summary>
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Rating_with_four_stars_records_it_and_thanks_without_opening_the_store()
    {
        // Links are allowed on purpose: the empty list at the end then shows that the four-star
        // rating, not this switch, kept the store closed.
        ExternalLinks.OpenLinksEnabled = true;
        var opened = new List<string>();
        ExternalLinks.Opener = opened.Add;
        var closes = 0;
        var popup = _f.Popups.OpenPopup<RateUsPopup>(GeneralPopupTemplates.RateUs);
        popup.Initialize(() => closes++);
        _f.Seconds(0.5f);
        // The rate button stays hidden until a star has been pressed.
        Assert.False(popup.buttonGo!.ActiveSelf);
        _f.Click(popup.Node.FindInDescendants("Star4")!);
        Assert.True(popup.buttonGo.ActiveSelf);
        Assert.Equal([true, true, true, true, false], popup.stars.Select(s => s.ActiveSelf));
        _f.Click(popup.buttonGo);
        Assert.Empty(opened);
        Assert.False(popup.content!.ActiveSelf);
        Assert.True(popup.thankYouContent!.ActiveSelf);
        // The rating is remembered in the user data, so the game won't ask again.
        Assert.False(SaveLoadManager.GetSavable<UserData>()!.CanShowRateUs());

        // The callback runs on each call of Close, even when the second follows at once, so a
        // caller's callback has to bear being run twice.
        popup.Close();
        popup.Close();
        Assert.Equal(2, closes);
    }

    [Fact]
    public void The_space_under_the_stars_holds_the_hint_until_a_star_brings_the_rate_button_there()
    {
        var popup = _f.Popups.OpenPopup<RateUsPopup>(GeneralPopupTemplates.RateUs);
        _f.Seconds(0.5f);
        // Screen Y grows downwards, so the largest YMax is the lowest edge of the star row.
        var starsBottom = popup.stars.Max(s => Scenes.DrawnFrame.OnScreen(s.Parent!).YMax);
        // Evaluated afresh on each call, so it sees the popup as it is at that moment. It keeps
        // visible, non-empty labels whose top edge is at or below the stars, which is why an exact
        // list also proves that the hint has gone once the button arrives.
        List<string> UnderStars() => popup.content!.GetBehavioursInChildren<Gorsefall.Engine.UI.Label>()
            .Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0 && Scenes.DrawnFrame.OnScreen(l.Node).Y >= starsBottom)
            .Select(l => l.Text).ToList();

        Assert.Equal(["Tap a star to tell us how we're doing!"], UnderStars());
        popup.OnStarPressed(3);
        _f.Seconds(0.2f);
        Assert.Equal(["Rate"], UnderStars());
    }

    /// <summary>
    /// The rows cover links switched off (nothing is tried), the app page opening, and the app page
    /// failing so that the web page is tried next. The expected array lists the attempts, including
    /// the failed one.
    /// </summary>
    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(true, false, new[] { "app" })]
    [InlineData(true, true, new[] { "app", "web" })]
    public void Five_stars_open_the_store_page_only_when_links_may_open_and_fall_back_to_the_web_page(bool enabled, bool appFails, string[] expected)
    {
        ExternalLinks.OpenLinksEnabled = enabled;
        ExternalLinks.StoreAppUrl = "app";
        ExternalLinks.StoreWebUrl = "web";
        var opened = new List<string>();
        ExternalLinks.Opener = url =>
        {
            // Throws before the address is recorded, so a failed attempt doesn't appear in opened.
            if (appFails && url == "app") throw new InvalidOperationException("no store app");
            opened.Add(url);
        };
        var popup = _f.Popups.OpenPopup<RateUsPopup>(GeneralPopupTemplates.RateUs);
        popup.OnStarPressed(5);
        popup.OnRatePressed();
        // Removes the failed attempt from the expectation: with appFails, { app, web } becomes {
        // web }.
        Assert.Equal(expected.Where(u => !(appFails && u == "app")), opened);
        // The thanks appear in all three cases, whether or not a page could be opened.
        Assert.True(popup.thankYouContent!.ActiveSelf);
    }

    /// <summary>
    /// Builds a unit from a throwaway setting, with the keywords in the order given. The title ends
    /// in a plus sign, and the test below expects the icon's plus mark to be on.
    /// </summary>
    private static Unit Card(params string[] keywords)
    {
        var setting = new UnitSetting { id = "Probe", title = "Probe+", icon = "sword", keywords = keywords.ToList() };
        return setting.GetUnit();
    }

    [Fact]
    public void A_card_shows_keyword_boxes_up_to_the_first_keyword_without_an_entry()
    {
        var closed = 0;
        // The middle keyword has no entry, so the list of boxes stops there: "rage" gets one and
        // "stealth", which comes after the gap, does not.
        _f.Input.OpenUnitInfoPopup(Card("rage", "no such keyword", "stealth"), false, () => closed++);
        var popup = _f.Popups.GetPopup<UnitInfoPopup>()!;
        var boxes = popup.extraInfoRt!.Children.ToArray().Select(c => c.GetBehaviour<ExtraInfoBox>()).ToList();
        Assert.Single(boxes);
        Assert.Equal("Rage", boxes[0]!.titleTmp!.Text);
        Assert.Contains("LVL 1", popup.unitInfo!.titleTmp!.Text);
        Assert.True(popup.unitInfo.unitIcon!.plusGo!.ActiveSelf);
        popup.Close();
        // Gives the closing time to finish before the callback is counted.
        _f.Seconds(0.3f);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_battle_settings_pause_from_opening_until_the_close_animation_ends()
    {
        var battle = new PauseCounter();
        // Must be in place before the popup opens, because opening is what pauses the battle.
        GameManager.Instance = battle;
        var popup = _f.Popups.OpenPopup<SettingsPopupIngame>(GeneralPopupTemplates.SettingsIngame);
        Assert.Equal(1, battle.Paused);
        _f.Seconds(0.5f);
        popup.Close();
        Assert.Equal(1, battle.Paused);
        // Just after Close, and 0.05 s later, the battle is still paused; at 0.15 s in total the
        // pause has been lifted. The close animation therefore has to end between those two times,
        // and changing its length can break this test.
        _f.Seconds(0.05f);
        Assert.Equal(1, battle.Paused);
        _f.Seconds(0.1f);
        Assert.Equal(0, battle.Paused);
    }

    [Fact]
    public void The_privacy_button_shows_only_after_the_consent_window_was_answered()
    {
        var first = _f.Popups.OpenPopup<SettingsPopup>(GeneralPopupTemplates.Settings);
        Assert.False(first.privacyPolicyGo!.ActiveSelf);
        first.OnConsentSettings();
        var consent = _f.Popups.GetPopup<ConsentDialogPopup>()!;
        consent.OnAnswer(false);
        _f.Seconds(0.3f);
        // The default passed here is 1, so a 0 can only come from the stored refusal and not from
        // a missing key.
        Assert.Equal(0, Preferences.GetInt(LocalConsentDialog.ConsentKey, 1));
        Assert.False(new CustomUtility.LocalConsentFlow().GdprConsent);
        first.Close();
        _f.Seconds(0.3f);
        // The button is checked on a popup opened after the answer, not on the one that was
        // already open when the consent was given.
        var second = _f.Popups.OpenPopup<SettingsPopup>(GeneralPopupTemplates.Settings);
        Assert.True(second.privacyPolicyGo!.ActiveSelf);
        second.OnConsentSettings();
        _f.Popups.GetPopup<ConsentDialogPopup>()!.OnAnswer(true);
        // The answer is the consent the start-up chain hands to the ad and attribution services.
        Assert.True(new CustomUtility.LocalConsentFlow().GdprConsent);
    }

    [Fact]
    public void The_settings_store_volumes_and_haptics()
    {
        var popup = _f.Popups.OpenPopup<SettingsPopup>(GeneralPopupTemplates.Settings);
        _f.Host.Step();
        var settings = SaveLoadManager.GetSavable<SettingsData>()!;
        var sliders = popup.Node.GetBehavioursInChildren<VolumeSlider>().ToList();
        // Setting the slider's value is enough: the change reaches both the saved settings and the
        // percentage text without a further call.
        sliders.Single(s => s.soundType == SFX.SoundType.Music).slider!.Value = 0;
        Assert.Equal(0f, settings.MusicVolume);
        Assert.Equal("0%", sliders.Single(s => s.soundType == SFX.SoundType.Music).valueText!.Text);
        var haptics = popup.Node.GetBehaviourInChildren<HapticSwitch>()!;
        // The switch shows the opposite of the stored flag: it is on while HapticDisabled is
        // false.
        Assert.True(haptics.IsOn);
        haptics.OnClicked();
        Assert.True(settings.HapticDisabled);
        Assert.False(haptics.IsOn);
        Assert.True(haptics.offImage!.Node.ActiveSelf);
    }

    [Fact]
    public void Currency_information_shows_the_balance_picture_without_an_amount_and_what_is_owned()
    {
        // The 1500 gold goes into the saved balance while the tile below carries an amount of 0,
        // so the "1.5K" in the popup can only come from what the player owns.
        SaveLoadManager.GetSavable<BalanceData>()!.Gain(new Reward(BalanceType.Gold, 1500, false), false, true);
        var tile = Node.Instantiate(WidgetTemplates.CurrencyRewardItem, _f.Ui.PopupCanvas).GetBehaviour<CurrencyRewardItem>()!;
        tile.Initialize(new Reward(BalanceType.Gold, 0, false));
        tile.OnClick();
        var popup = _f.Popups.GetPopup<CurrencyInfoPopup>()!;
        Assert.Equal("Gold", popup.titleTmp!.Text);
        Assert.Equal("<color=green>Owned:</color>1.5K", popup.ownedTmp!.Text);
        var shown = (CurrencyRewardItem)popup.rewardItem!;
        Assert.Equal("", shown.amountTmp!.Text);
    }

    [Theory]
    [InlineData(true, "x1.5K")]
    [InlineData(false, "1.5K")]
    public void A_currency_tile_formats_its_amount(bool withX, string expected)
    {
        var tile = Node.Instantiate(WidgetTemplates.CurrencyRewardItem, _f.Ui.PopupCanvas).GetBehaviour<CurrencyRewardItem>()!;
        // Chosen before Initialize, the call that fills in the amount here.
        tile.amountWithX = withX;
        tile.Initialize(new Reward(BalanceType.Gold, 1500, false));
        Assert.Equal(expected, tile.amountTmp!.Text);
        Assert.False(tile.claimedGo!.ActiveSelf);
    }

    [Fact]
    public void The_gem_shortage_opens_the_gem_notice()
    {
        // Only the event is sent, so the popup must come from a listener on the bus. Single also
        // requires that no other popup is open.
        _f.Bus.Notify(ObserverSystem.ObserverEvent.UI.OnGemPopup);
        Assert.Equal("GemPopup", _f.Popups.OpenPopups.Single().Node.Name);
    }
}

public sealed class CardIconAndTextLookTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Longer and shorter values at two icon sizes, since the badge has less room on the smaller
    /// icon.
    /// </summary>
    [Theory]
    [InlineData(150f, "176K")]
    [InlineData(150f, "9.99M")]
    [InlineData(200f, "121K")]
    public void A_card_value_badge_keeps_its_value_on_one_line(float size, string value)
    {
        var icon = WidgetTemplates.UnitIcon(_f.Ui.PopupCanvas, "Icon", UiLook.TopLeft, Vector2.Zero, size);
        var badge = icon.effectValue!.attackTmp!;
        badge.Text = value;
        Assert.Equal(1, badge.Layout.LineCount);
        // Shrinking the font could force any value onto one line, so the size has a floor as well.
        Assert.True(badge.Layout.FontSize >= UiStyle.MinimumTextSize);
    }

    [Fact]
    public void A_card_icon_takes_its_level_background_and_a_champion_keeps_its_rarity_background()
    {
        var icon = WidgetTemplates.UnitIcon(_f.Ui.PopupCanvas, "Icon", UiLook.TopLeft, Vector2.Zero, 200);
        var card = new UnitSetting { id = "Sword", title = "Sword", icon = "sword" }.GetUnit();
        card.SetLevel(3);
        icon.Initialize(card, false, true);
        Assert.False(icon.plusGo!.ActiveSelf);
        Assert.False(icon.shadowObj!.ActiveSelf);
        Assert.False(icon.effectValue!.Node.ActiveSelf);
        // Compares references: the icon has to use the very sprite the shared references give for
        // level 3, not an equal copy.
        Assert.Same(UIReferences.Instance.GetUnitBg(3, true, false), icon.bg!.Sprite);

        var champion = new ChampionSetting
        {
            id = "ChampAttackRare1", title = "Champion", icon = "champattackrare1",
            balanceType = BalanceType.ChampAttackRare1, rarity = Gameplay.Champions.ChampionRarity.Rarity2,
        }.GetUnit();
        // The icon is used again on purpose: the champion must replace the card's level background
        // and bring back the shadow that the card had switched off. Its background is picked by
        // rarity, and is checked after UpdateState.
        icon.Initialize(champion, false, true);
        icon.UpdateState();
        Assert.True(icon.shadowObj.ActiveSelf);
        Assert.Same(ChampionReferences.Instance.GetIngameBg(Gameplay.Champions.ChampionRarity.Rarity2), icon.bg.Sprite);
    }

    /// <summary>
    /// White and WhiteWithGreenUnderlay give the same text colour, so only the underlay tells them
    /// apart; Green changes both.
    /// </summary>
    [Theory]
    [InlineData(CustomTmp.ColorPreset.Red, "#FF6161", false)]
    [InlineData(CustomTmp.ColorPreset.Green, "#7AFF6E", true)]
    [InlineData(CustomTmp.ColorPreset.White, "#FFFFFF", false)]
    [InlineData(CustomTmp.ColorPreset.WhiteWithGreenUnderlay, "#FFFFFF", true)]
    public void Text_presets_set_colour_and_underlay(CustomTmp.ColorPreset preset, string hex, bool green)
    {
        var label = new Node("Label").AddBehaviour<Gorsefall.Engine.UI.Label>();
        CustomTmp.SetColor(label, preset);
        Assert.Equal(Gorsefall.Engine.Graphics.Color.FromHex(hex), label.Color);
        Assert.Equal(green ? UIReferences.Instance.GreenUnderlay : UIReferences.Instance.BlackUnderlay, label.Underlay);
        // A value that matches no preset is refused with an exception instead of leaving the label
        // as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => CustomTmp.SetColor(label, (CustomTmp.ColorPreset)9));
    }
}
