/*
 * Supplies the fixed card set and game settings that the run tests play with. Create builds one
 * definition per card and puts the same objects into the hero, common and initial lists, all tied
 * to the test's clock, while TestSettings fills tables long enough for a whole run.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

/// <summary>A small card set: attacks, a buff, a shield, a consumable and the joker.</summary>
internal sealed class TestCards
{
    public required List<FakeDefinition> HeroUnits { get; init; }
    public required List<FakeDefinition> CommonUnits { get; init; }
    public required List<FakeDefinition> InitialUnits { get; init; }

    /// <summary>
    /// Searches hero cards, then common ones, and throws InvalidOperationException for an unknown
    /// id. The initial list needs no search, since its cards all come from the other two.
    /// </summary>
    public FakeDefinition this[string id] => HeroUnits.Concat(CommonUnits).First(d => d.Id == id);

    public static TestCards Create(ManualTime time, List<string> journal)
    {
        // Effects is a factory, so each call makes a new effect and two swords share no effect
        // state.
        var sword = new FakeDefinition
        {
            Id = "Sword", Weight = 100, Time = time,
            Effects = () => [new FakeEffect { Name = "hit", IsAttack = true, RepeatsItself = true, Damage = 1, Seconds = 0.1f, Time = time }],
        };
        // Mace may be dealt to rows 0 and 1 and Shield to rows 2 to 4, so the two never compete
        // for a row.
        var mace = new FakeDefinition
        {
            Id = "Mace", Weight = 70, DealPriority = 2, DealableRows = [0, 1], Time = time,
            Effects = () => [new FakeEffect { Name = "smash", IsAttack = true, RepeatsItself = true, Damage = 2, Seconds = 0.1f, Time = time }],
        };
        var shield = new FakeDefinition
        {
            Id = "Shield", Weight = 50, DealableRows = [2, 3, 4], Time = time,
            Effects = () => [new FakeEffect { Name = "guard", ResolveGroupPriority = 400, Seconds = 0.05f, Time = time }],
        };
        var bomb = new FakeDefinition
        {
            Id = "Bomb", Weight = 35, Consumable = true, Time = time,
            Effects = () => [new FakeEffect { Name = "boom", IsAttack = true, RepeatsItself = true, Damage = 3, Time = time }],
        };
        var whetstone = new FakeDefinition
        {
            Id = "Whetstone", Weight = 70, DealPriority = 1, Time = time,
            Effects = () => [new FakeEffect { Name = "sharpen", ResolveGroupPriority = 300, Time = time }],
        };
        var parchment = new FakeDefinition { Id = "Parchment", Weight = 35, Time = time };
        // Repeated entries are the same definition object: eight starting cards from five
        // definitions. Parchment is left out, so it is not among the starting cards.
        return new TestCards
        {
            HeroUnits = [sword, mace, shield, bomb],
            CommonUnits = [whetstone, parchment],
            InitialUnits = [sword, sword, sword, mace, shield, shield, bomb, whetstone],
        };
    }
}

/// <summary>
/// Builds settings in code, so that tests using them do not depend on the authored content file.
/// </summary>
internal static class TestSettings
{
    /// <summary>Settings with a table entry for every encounter index the tests reach.</summary>
    public static GameSettings Create()
    {
        var settings = new GameSettings();
        // Thirty entries give starting health from 40 at index 0 to 330 at index 29, and an
        // expected draft count of 1 first and 2 after that.
        for (var i = 0; i < 30; i++)
        {
            settings.startingHps.Add(40 + 10 * i);
            settings.expectedDraftCount.Add(i == 0 ? 1 : 2);
        }
        for (var s = 0; s < 5; s++)
            settings.stages.Add(new StageSettings { minions = ["A", "B"], finalBossObj = "Boss", finalBossName = "Boss " + s });
        settings.stage3TutorialVariant = new StageSettings { minions = ["A"], finalBossObj = "Boss", finalBossName = "Variant" };
        return settings;
    }
}
