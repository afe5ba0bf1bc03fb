/*
 * Puts non-default content into the saved records of a loaded world, so that save tests have
 * something to lose. It mostly calls the records' own operations in an order that meets their
 * needs: funds before purchases, ownership before equipping, unlocking before time passes. Most
 * results of the Try calls go unchecked, so a changed rule can quietly leave a record less filled.
 * It moves the world's clock forward by two hours and leaves the saving to the caller.
 */
using Analytics;
using CustomUtility;
using Meta;
using Meta.Unlockables;
using SFX;
using Savables;
using Tutorial;

namespace Gorsefall.Tests.Progression;

/// <summary>Changes every saved record through its own operations (field by field where no rule changes it yet).</summary>
internal static class RecordFiller
{
    public static void FillEveryRecord(ProgressionWorld w)
    {
        var game = w.Get<GameData>();
        game.SetGameSpeedIndex(2);
        game.SetAutoPlay(true);
        game.OnSpeedPurchased(TimeSpan.FromHours(24));
        var settings = w.Get<SettingsData>();
        settings.OnSoundVolumeChanged(SoundType.Music, 0.25f);
        settings.OnSoundVolumeChanged(SoundType.Effect, 0.5f);
        settings.ToggleHaptic(true);
        // Funds go in before the talent attempts below, which would have an empty wallet to draw
        // on otherwise.
        w.Give(BalanceType.Gold, 5000);
        w.Give(BalanceType.Gem, 500);
        w.Get<TalentData>().TryBuyTalent(0);
        w.Get<TalentData>().TryBuyTalent(2);
        var heroes = w.Get<HeroData>();
        heroes.OnHeroBought("rogue", false);
        heroes.TrySelectHero("rogue", false);
        heroes.GainHeroXp(150);
        var stages = w.Get<StageData>();
        stages.OnLevelStart();
        stages.IncreaseStage();
        stages.TryClaimProgressReward(0, 7);
        var user = w.Get<UserData>();
        user.ChangeName("Zed \"the\" Bold");
        user.SetAsPayer();
        user.FirstTopUpClaimed();
        user.OnRateUsShown();
        user.OnRated();
        user.SetHasNoAds(true);
        w.Get<UnlockableData>().UnlockFeature(UnlockableType.Talent);
        w.Get<TutorialData>().OnTutorialComplete(GameTutorialType.Deck);
        w.Get<MetaTutorialData>().OnTutorialComplete(MetaTutorialType.Heroes);
        var steps = w.Get<TutorialEventData>();
        for (var i = 0; i < 4; i++) steps.CompleteStep(i);
        // The champion has to be owned before it can be equipped, and the extra copies are there
        // for the level-up that follows.
        w.Give(BalanceType.ChampAttackCommon1, 3);
        w.Get<ChampionData>().TryEquipChampion("ChampAttackCommon1");
        w.Get<ChampionData>().TryLevelUpChampion("ChampAttackCommon1");
        // The sink writes into the world's folder and is set up before the ad event; the NotEmpty
        // check below proves that something reached it.
        var sink = AnalyticsServices.UseJsonLines(w.DataDir);
        sink.Init(() => { });
        w.Get<FacebookEventManager>().SendAdEvent(new AdImpression("unit", "REWARDED", "revive", "net", 0.02));
        w.Get<ContinueData>().AddStartingRelic(Enum.GetValues<Gameplay.RelicId>().Last());
        w.Get<DailyQuestData>().GainXp(30);
        var patrol = w.Get<PatrolData>();
        patrol.OnUnlocked();
        // Time has to pass between the unlock and SaveStage so that the patrol has a stretch of
        // two hours behind it.
        w.Clock.Advance(TimeSpan.FromHours(2));
        patrol.SaveStage();
        Assert.NotEmpty(sink.ReadAll());

        w.Get<ShopData>().TryOpenChest(Meta.Chests.ChestType.Silver, ChestOpenType.Ad, out _);
        w.Get<ShopData>().TryOpenChest(Meta.Chests.ChestType.Gold, ChestOpenType.Ad, out _);
        w.Give(BalanceType.BattlePassXp, 150);
        w.Get<BattlePassData>().TryClaim();
        w.Get<BattlePassData>().OnPurchased();
        Objective.ObjectiveEventTracker.GainProgress(Objective.ObjectiveType.KillXEnemies, 3);
        // A second 30 XP on top of the 30 given earlier, ahead of the attempt on the first chest.
        w.Get<DailyQuestData>().GainXp(30);
        w.Get<DailyQuestData>().TryClaimChest(0);
        w.Get<DailyLoginData>().TryClaim(0);
        // The null-forgiving operator means a missing "mystery_offer" ends the fill with an
        // exception here.
        w.Get<Meta.Offers.OffersData>().GetOfferData("mystery_offer")!.OnForced();
        w.Get<Meta.Offers.OffersData>().OnOfferBought("starter_offer_1");

        // The records whose rules come with later features are changed field by field.
        foreach (var record in new Savable[] { w.Get<AdData>(), w.Get<LeagueData>() })
        {
            // Writing fields directly bypasses the records' own operations, so SetDirty is needed
            // for SaveAllDirty to write them.
            FieldMutator.Mutate(record, 0);
            record.SetDirty();
        }
    }
}
