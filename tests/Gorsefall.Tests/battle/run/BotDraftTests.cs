/*
 * Checks how a bot scores offered cards, weighs them against skipping, and reads its draft
 * settings from JSON. The score tests fill the fixture's deck first, because the scores depend on
 * deck size and on copies already held, and then ask the settings object for a number or a pick.
 * The global random source and GameManager.Instance are static, so the constructor installs a
 * scripted source and Dispose clears both after each case. The last two tests need no deck: they
 * load a catalogue and run its separate validation step.
 */
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run.Fakes;
using Gorsefall.Tests.Progression;

namespace Gorsefall.Tests.Battle.Run;

public sealed class BotDraftTests : IDisposable
{
    /// <summary>
    /// Seat 1 matters: the overload of GetSkipScore that takes no hero finds the bot there through
    /// GameManager.Instance.
    /// </summary>
    private readonly BoardFixture _f = new(playerIndex: 1);
    private readonly ScriptedRandom _random = new();

    public BotDraftTests() => GlobalRandom.Source = _random;

    public void Dispose()
    {
        // xUnit builds a new instance for each case, but these statics outlive it. Left in place,
        // they would leak the scripted random source and this fixture's manager into other tests.
        GlobalRandom.Reset();
        _f.Dispose();
        GameManager.Instance = null;
    }

    /// <summary>
    /// Place decides the weight, in hundredths counted from the end of the list: with five entries
    /// A is worth 0.05, B 0.04 and Pot 0.01. Reordering or extending this list changes the expected
    /// scores below.
    /// </summary>
    private static readonly BotDraftSettings Settings = new() { activeCards = ["A", "B", "Airdrop", "Belt", "Pot"] };

    private void FillDeck(int count, string id = "Filler", int level = 0)
    {
        // The false marks the card as not drafted, so only the deck's contents change. Each pass
        // makes a separate unit.
        for (var i = 0; i < count; i++) _f.Deck.AddUnit(BoardFixture.Card(id).Make(level), false);
    }

    [Theory]
    // deck size, card, level, copies of that card at that level in the deck, consumable, expected score
    [InlineData(0, "A", 1, 0, false, 0.05 + 1)]          // listed: weight by place, plus the level
    [InlineData(0, "Zed", 1, 0, false, -10 + 1)]         // not listed
    [InlineData(17, "Airdrop", 2, 0, false, 0)]          // a full-ish deck wants no more airdrops
    [InlineData(16, "Airdrop", 2, 0, false, 0.03 + 2)]
    [InlineData(17, "Belt", 0, 0, false, 0.02)]          // belts are still scored at 17
    [InlineData(19, "Belt", 0, 0, false, 0)]
    [InlineData(18, "A", 2, 0, false, 0.05 + 2 - 1)]     // no copy to merge with in a big deck
    [InlineData(18, "Pot", 2, 0, true, 0.01 + 2)]        // consumables are exempt
    [InlineData(20, "B", 2, 2, false, 0.04 + 2 + 1)]     // completes a merge triple
    [InlineData(20, "B", 2, 3, false, 0.04 + 2 - 1)]
    [InlineData(19, "B", 2, 2, false, 0.04 + 2)]
    public void Card_scores_follow_list_place_level_and_merge_chances(int deckSize, string id, int level, int copies, bool consumable, double score)
    {
        // The deck size of a case includes the copies, so 20 with 2 copies means 18 fillers plus 2
        // copies of B.
        FillDeck(deckSize - copies);
        FillDeck(copies, id, level);
        // The scored card stays out of the deck. That is why two copies held plus this one make a
        // triple (0.04 + 2 + 1 = 3.04), while three held copies leave it starting a new one
        // (1.04).
        var card = new FakeDefinition { Id = id, Consumable = consumable }.Make(level);

        Assert.Equal(score, Settings.GetUnitScore(card, _f.Hero), 6);
    }

    [Fact]
    public void A_listed_card_at_twice_the_list_weight_counts_each_entry()
    {
        var twice = new BotDraftSettings { activeCards = ["A", "B", "A"] };
        // The three places weigh 0.03, 0.02 and 0.01; A holds the first and the last, and level 0
        // adds nothing.
        Assert.Equal(0.03 + 0.01, twice.GetUnitScore(BoardFixture.Card("A").Make(), _f.Hero), 6);
    }

    [Fact]
    public void Ties_go_to_the_earlier_offer_and_the_skip_loses_every_tie()
    {
        // Two equal offers at 1.01 against a skip at -9.9999 from a deck of ten.
        var tied = new BotDraftSettings { activeCards = ["A", "B"] };
        FillDeck(10);
        var a = new FakeDefinition { Id = "B" }.Make(1);
        var b = new FakeDefinition { Id = "B" }.Make(1);
        var offers = new List<IBoardUnit?> { a, b };

        // The two offers match in id, level and score, so only a reference check can tell which
        // one was picked.
        Assert.Same(a, tied.PickDraftedActive(offers, _f.Hero));
        // The pick appends a null, standing for the skip, to the list the caller passed in. A
        // caller that reuses its list must expect the extra entry.
        Assert.Equal(3, offers.Count);
        Assert.Null(offers[2]);

        // An unlisted level-0 card loses to the skip from ten cards on; a listed one still wins.
        Assert.Null(tied.PickDraftedActive([BoardFixture.Card("Zed").Make()], _f.Hero));
        // Zed scores -10, just under the skip's -9.9999, so the tiny 0.0001 in the skip score
        // settles that case. A is first of two entries and scores 0.02.
        var listed = BoardFixture.Card("A").Make();
        Assert.Same(listed, tied.PickDraftedActive([BoardFixture.Card("Zed").Make(), listed], _f.Hero));
    }

    [Fact]
    public void The_bot_is_read_from_the_duel_manager_seat_one()
    {
        FillDeck(10);
        Assert.Equal(10 + 0.0001 - 20, Settings.GetSkipScore(), 6);
        // Without a manager there is no seat to read, and the call throws rather than falling back
        // to a default score.
        GameManager.Instance = null;
        Assert.Throws<InvalidOperationException>(() => Settings.GetSkipScore());
    }

    [Theory]
    [InlineData(80, 60, true)]
    [InlineData(80, 61, false)]
    [InlineData(80, 0, true)]
    [InlineData(40, 0, false)]
    [InlineData(50, 0, false)] // the threshold itself does not bank
    public void The_rogue_skips_to_bank_energy(double energy, int roll, bool banks)
    {
        var rogue = new RogueDraftSettings { activeCards = ["A"] };
        FillDeck(10);
        _f.Hero.Energy = energy;
        // At 80 energy a roll of 60 banks and 61 does not, while at 50 or less even a roll of 0
        // fails. Banking adds 100, lifting the skip from -9.9999 to 90.0001.
        _random.Next.Enqueue(roll);

        var skip = rogue.GetSkipScore(_f.Hero);

        Assert.Equal(10 + 0.0001 - 20 + (banks ? 100 : 0), skip, 6);
    }

    [Fact]
    public void The_authored_settings_give_each_hero_a_list_of_its_own_cards()
    {
        var catalogue = BotDraftCatalogue.LoadFile(Path.Combine(AppContext.BaseDirectory, "content", "BotDraftSettings.json"));
        var common = GameSettings.LoadFile(Path.Combine(AppContext.BaseDirectory, "content", "GameSettings.json")).commonUnitSettings;
        var units = Path.Combine(AppContext.BaseDirectory, "content", "Units");
        // A card counts as draftable for a hero when it is in the common list or has a JSON file
        // in that hero's folder.
        bool Draftable(HeroType hero, string id) =>
            common.Contains(id) || File.Exists(Path.Combine(units, hero.ToString(), id + ".json"));

        // Validate reports a bad entry by throwing, so returning at all is the check here.
        catalogue.Validate(Draftable);

        Assert.IsType<RogueDraftSettings>(catalogue.settingsPerHero[HeroType.Rogue][0]);
        // HeroType.count serves as the end marker, so the loop stops before it.
        for (var hero = HeroType.Warrior; hero < HeroType.count; hero++)
            Assert.Contains(catalogue.GetRandom(hero), catalogue.settingsPerHero[hero]);
    }

    [Theory]
    [InlineData("""{"settingsPerHero":{}}""", "settingsPerHero.Warrior")]
    [InlineData("""{"settingsPerHero":{"Warrior":[{"$type":"BotDraftSettings","activeCards":[]}]}}""", "settingsPerHero.Warrior[0].activeCards")]
    [InlineData("""{"settingsPerHero":{"Warrior":[{"$type":"BotDraftSettings","activeCards":["Sword","Sword"]}]}}""", "settingsPerHero.Warrior[0].activeCards[1]")]
    [InlineData("""{"settingsPerHero":{"Warrior":[{"$type":"BotDraftSettings","activeCards":["Wand"]}]}}""", "settingsPerHero.Warrior[0].activeCards[0]")]
    public void Bad_draft_settings_are_refused_naming_the_field(string json, string field)
    {
        // Parsing accepts these texts; the refusal comes only from Validate, which needs the
        // predicate to judge card ids.
        var catalogue = BotDraftCatalogue.Parse(json, "Bots.json");
        // Sword passes the predicate, so the second Sword is refused as a repeat and named by its
        // own index, 1. An empty list is named without an index.
        var error = Assert.Throws<GameSettingsException>(() => catalogue.Validate((hero, id) => id != "Wand"));
        Assert.Equal("Bots.json", error.FileName);
        Assert.Equal(field, error.Field);
    }
}
