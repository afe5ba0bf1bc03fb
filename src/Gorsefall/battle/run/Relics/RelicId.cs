/*
 * Names relics, the moments that trigger them and the receivers of their buffs. RelicId keys the
 * catalogue and the owned set and goes into the save data, so existing members need to keep their
 * meaning. A new trigger needs a case in both switches of RunRelicBattle.
 */
namespace Gameplay;

public enum RelicId
{
    NONE = 0,
    CloakOfSmoke = 1,
    CrackedHourglass = 2,
    CursedTreasureChest = 3,
    FamilyHeirloom = 4,
    FermentingJar = 5,
    FingerOfDeath = 6,
    GiantSlayersRing = 7,
    GoldenWreath = 8,
    GrandmasTeaSet = 9,
    LootersSack = 10,
    MerchantsMonocle = 11,
    MirrorOfEchoes = 12,
    ShatteredCrown = 13,
    TortoiseShell = 14,
    AlchemistsPouch = 15,
    CommandersBanner = 16,
    VoodooDoll = 17,
    FlintOfFriction = 18,
    WindwalkersSandals = 19,
    BerserkersBandana = 20,
    SnipersLens = 21,
    PrismaticPrism = 22,
    RustyGuillotineBlade = 23,
    SoulWick = 24,
    AncientHammer = 25,
    TowerShield = 26,
    MoltenCore = 27,
    AssassinsBlade = 28,
    FancyRock = 29,
}

public enum RelicTriggerType
{
    /// <summary>
    /// Being zero, this is what a relic gets when its asset sets no triggerType.
    /// </summary>
    OnCardSummoned = 0,
    OnMerge = 1,
    OnCardConsumed = 2,
    OnInjured = 3,
    OnStartOfEnemyEncounter = 4,
    OnEvery10Hit = 5,
    OnBeforeUnitAttacks_OBSOLETE = 6,
    OnTurnStart = 7,
    OnCombatStart = 8,
    OnCrit = 9,
    /// <summary>
    /// Has no event behind it: TriggerRelic applies the effect directly when the relic is gained.
    /// </summary>
    OnGained = 10,
    OnEnemyDeath = 11,
    OnSkipDraft = 12,
    OnGridUpdate = 13,
    OnCombatEnd = 14,
    OnAfterCardsDealt = 15,
}

public enum PassiveTargetType
{
    Player = 0,
    AllUnitsInDeck = 1,
    AllUnitsInBattlefield = 2,
    AllChampions = 3,
}
