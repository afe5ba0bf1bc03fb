/*
 * Guards the text of the observer event ids, which publishers and subscribers must share exactly.
 * One table lists group, field and expected text; a theory checks each row by reflection, and a
 * separate fact compares the table with the declared fields in both directions. The per-player
 * effect id is built by a method, so it has its own test.
 */
using System.Reflection;
using ObserverSystem;

namespace Gorsefall.Tests.Foundation;

public class ObserverEventTests
{
    /// <summary>
    /// The text cannot be derived from the names: OnFirstLoadCompleted has no group prefix,
    /// OnEffectVolume maps to Sound_OnSoundVolume, and Flow_OnComplete_ ends in an underscore. Rows
    /// may stand in any order, but a new id needs a row here and a higher count below.
    /// </summary>
    public static TheoryData<string, string, string> Ids => new()
    {
        { "Input", "OnToggleBlock", "Input_OnToggleBlock" },
        { "Input", "OnResetBlock", "Input_OnResetBlock" },
        { "Reward", "OnRewardGained", "Reward_OnRewardGained" },
        { "Meta", "OnFirstLoadCompleted", "OnFirstLoadCompleted" },
        { "Meta", "OnSceneLoaded", "Meta_OnSceneLoaded" },
        { "Meta", "OnApChanged", "Meta_OnApChanged" },
        { "Meta", "OnBattlePassPurchased", "Meta_OnBattlePassPurchased" },
        { "Meta", "OnNameChanged", "Meta_OnNameChanged" },
        { "Hero", "OnSelected", "Hero_OnSelected" },
        { "Hero", "OnLevelUp", "Hero_OnLevelUp" },
        { "Hero", "OnBought", "Hero_OnBought" },
        { "UI", "OnFullscreenPopupClose", "UI_OnFullscreenPopupClose" },
        { "UI", "OnOpenPopupCountChanged", "UI_OnOpenPopupCountChanged" },
        { "UI", "OnFullscreenPopupOpen", "UI_OnFullscreenPopupOpen" },
        { "UI", "OnPopupOpen", "UI_OnPopupOpen" },
        { "UI", "OnToast", "UI_OnToast" },
        { "UI", "OnApToast", "UI_OnApToast" },
        { "UI", "OnProcessingToggle", "UI_OnProcessingToggle" },
        { "UI", "OnLoadingComplete", "UI_OnLoadingComplete" },
        { "UI", "OnPanelChanged", "UI_OnPanelChanged" },
        { "UI", "OnAnimatePlayButton", "UI_OnAnimatePlayButton" },
        { "UI", "OnGemPopup", "UI_OnGemPopup" },
        { "Sound", "OnEffectVolume", "Sound_OnSoundVolume" },
        { "Sound", "OnMusicVolume", "Sound_OnMusicVolume" },
        { "Sound", "OnPlaySound", "Sound_OnPlaySound" },
        { "Sound", "OnStopGameplayMusic", "Sound_OnStopGameplayMusic" },
        { "Flow", "OnComplete", "Flow_OnComplete_" },
        { "Flow", "OnFlow", "Flow_OnFlow" },
        { "Flow", "OnForceUpdate", "Flow_OnForceUpdate" },
        { "Gameplay", "OnUnitSpawn", "Gameplay_OnUnitSpawn" },
        { "Gameplay", "OnUnitLevelUp", "Gameplay_OnUnitLevelUp" },
        { "Gameplay", "OnPlayerStatChanged", "Gameplay_OnPlayerStatChanged" },
        { "Champion", "OnEquipped", "Champion_OnEquipped" },
        { "Champion", "OnUnequipped", "Champion_OnUnequipped" },
        { "Champion", "OnNoSlot", "Champion_OnNoSlot" },
        { "Champion", "OnChampionLevelUp", "Champion_OnChampionUpgraded" },
        { "Talent", "OnTalentBought", "Talent_Bought" },
        { "Talent", "OnTalentGroupComplete", "Talent_Group_Complete" },
        { "Shop", "OnNoAdsUpdated", "Shop_OnNoAdsUpdated" },
        { "Shop", "OnGemPackPurchased", "Shop_OOnGemPackPurchased" },
        { "DailyQuest", "OnChestClaimed", "DailyQuest_OnChestClaimed" },
        { "Objective", "OnClaimed", "Objective_OnClaimed" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_id_has_its_exact_text(string group, string field, string text)
    {
        // Groups and fields are looked up by string, so renaming one still compiles and fails here
        // at run time with a null reference.
        var groupType = typeof(ObserverEvent).GetNestedType(group)!;
        Assert.Equal(text, groupType.GetField(field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null));
    }

    [Fact]
    public void The_catalogue_holds_13_groups_and_42_ids_and_no_others()
    {
        // GetNestedTypes without flags returns public types only, so a non-public group would not
        // be counted.
        var groups = typeof(ObserverEvent).GetNestedTypes();
        var fields = groups.SelectMany(g => g.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (g.Name, f.Name))).ToList();
        Assert.Equal(13, groups.Length);
        Assert.Equal(42, fields.Count);
        // Both sides are sorted because reflection guarantees no order. The comparison then
        // catches a field without a row as well as a row without a field.
        Assert.Equal(Ids.Select(row => ((string)row[0], (string)row[1])).Order(), fields.Order());
    }

    /// <summary>
    /// With the index inside the id, a handler subscribed for player 0 is not reached by a
    /// notification for player 1.
    /// </summary>
    [Theory]
    [InlineData(0, "Gameplay_OnEffectTriggerd_0")]
    [InlineData(1, "Gameplay_OnEffectTriggerd_1")]
    public void Triggered_effect_ids_carry_the_player_index(int player, string expected)
    {
        Assert.Equal(expected, ObserverEvent.Gameplay.OnTriggerEffect(player));
    }
}
