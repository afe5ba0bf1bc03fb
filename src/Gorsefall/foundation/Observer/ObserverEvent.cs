namespace ObserverSystem;

/// <summary>
/// Every event id of the bus. Publisher and subscriber meet only through these texts, so they are exact,
/// the irregular ones included (some fields and ids differ, one id has no group prefix).
/// Composite ids are built at the call sites as "{0}_{1}_{2}" (prefix, value, player index).
/// </summary>
public static class ObserverEvent
{
    public static class Input
    {
        /// <summary>bool: true adds one input block, false removes one.</summary>
        public static readonly string OnToggleBlock = "Input_OnToggleBlock";
        public static readonly string OnResetBlock = "Input_OnResetBlock";
    }

    public static class Reward
    {
        /// <summary>Reward: the reward to show in the reward popup.</summary>
        public static readonly string OnRewardGained = "Reward_OnRewardGained";
    }

    public static class Meta
    {
        public static readonly string OnFirstLoadCompleted = "OnFirstLoadCompleted";
        /// <summary>string: the loaded scene's name.</summary>
        public static readonly string OnSceneLoaded = "Meta_OnSceneLoaded";
        /// <summary>(double previous power, double new power).</summary>
        public static readonly string OnApChanged = "Meta_OnApChanged";
        public static readonly string OnBattlePassPurchased = "Meta_OnBattlePassPurchased";
        /// <summary>string: the new player name.</summary>
        public static readonly string OnNameChanged = "Meta_OnNameChanged";
    }

    public static class Hero
    {
        /// <summary>(string previous hero id, string new hero id).</summary>
        public static readonly string OnSelected = "Hero_OnSelected";
        /// <summary>string: hero id.</summary>
        public static readonly string OnLevelUp = "Hero_OnLevelUp";
        /// <summary>string: hero id.</summary>
        public static readonly string OnBought = "Hero_OnBought";
    }

    public static class UI
    {
        public static readonly string OnFullscreenPopupClose = "UI_OnFullscreenPopupClose";
        /// <summary>int: number of open popups.</summary>
        public static readonly string OnOpenPopupCountChanged = "UI_OnOpenPopupCountChanged";
        public static readonly string OnFullscreenPopupOpen = "UI_OnFullscreenPopupOpen";
        /// <summary>CustomPopup: the popup that opened.</summary>
        public static readonly string OnPopupOpen = "UI_OnPopupOpen";
        /// <summary>string: the message shown.</summary>
        public static readonly string OnToast = "UI_OnToast";
        /// <summary>(double shown power x 100, double new power x 100).</summary>
        public static readonly string OnApToast = "UI_OnApToast";
        /// <summary>bool: true when a purchase starts, false when it ends.</summary>
        public static readonly string OnProcessingToggle = "UI_OnProcessingToggle";
        public static readonly string OnLoadingComplete = "UI_OnLoadingComplete";
        public static readonly string OnPanelChanged = "UI_OnPanelChanged";
        public static readonly string OnAnimatePlayButton = "UI_OnAnimatePlayButton";
        public static readonly string OnGemPopup = "UI_OnGemPopup";
    }

    public static class Sound
    {
        /// <summary>float: effect volume.</summary>
        public static readonly string OnEffectVolume = "Sound_OnSoundVolume";
        /// <summary>float: music volume.</summary>
        public static readonly string OnMusicVolume = "Sound_OnMusicVolume";
        /// <summary>string: sound id.</summary>
        public static readonly string OnPlaySound = "Sound_OnPlaySound";
        public static readonly string OnStopGameplayMusic = "Sound_OnStopGameplayMusic";
    }

    /// <summary>Currency flights: coins or gems flying to a counter.</summary>
    public static class Flow
    {
        /// <summary>Prefix of "Flow_OnComplete_" + flight id; long: the amount carried.</summary>
        public static readonly string OnComplete = "Flow_OnComplete_";
        public static readonly string OnFlow = "Flow_OnFlow";
        public static readonly string OnForceUpdate = "Flow_OnForceUpdate";
    }

    /// <summary>Prefixes of composite ids: prefix + "_" + unit id or stat name + "_" + player index.</summary>
    public static class Gameplay
    {
        public static readonly string OnUnitSpawn = "Gameplay_OnUnitSpawn";
        public static readonly string OnUnitLevelUp = "Gameplay_OnUnitLevelUp";
        public static readonly string OnPlayerStatChanged = "Gameplay_OnPlayerStatChanged";

        /// <summary>The triggered-effect id of one player (0 or 1); string payload: what triggered.</summary>
        public static string OnTriggerEffect(int playerId) =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "Gameplay_OnEffectTriggerd_{0}", playerId);
    }

    public static class Champion
    {
        /// <summary>(int slot index, string champion id).</summary>
        public static readonly string OnEquipped = "Champion_OnEquipped";
        /// <summary>(int slot index, string champion id).</summary>
        public static readonly string OnUnequipped = "Champion_OnUnequipped";
        public static readonly string OnNoSlot = "Champion_OnNoSlot";
        /// <summary>string: champion id.</summary>
        public static readonly string OnChampionLevelUp = "Champion_OnChampionUpgraded";
    }

    public static class Talent
    {
        /// <summary>(int talent index, double bonus gold granted with this purchase).</summary>
        public static readonly string OnTalentBought = "Talent_Bought";
        public static readonly string OnTalentGroupComplete = "Talent_Group_Complete";
    }

    public static class Shop
    {
        public static readonly string OnNoAdsUpdated = "Shop_OnNoAdsUpdated";
        public static readonly string OnGemPackPurchased = "Shop_OOnGemPackPurchased";
    }

    public static class DailyQuest
    {
        public static readonly string OnChestClaimed = "DailyQuest_OnChestClaimed";
    }

    public static class Objective
    {
        /// <summary>ObjectiveItem: the item that was claimed (daily quest items pass as their base).</summary>
        public static readonly string OnClaimed = "Objective_OnClaimed";
    }
}
