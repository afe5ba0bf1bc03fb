/*
 * Checks how a bot's line-up is drawn from weighted settings and how the settings file is
 * validated. Tests build a small tier by hand and draw from a fixed champion list, many times
 * where the outcome is random. The constructor pins the shared random source and Dispose resets
 * it, so the draws repeat from run to run and the pin doesn't outlive the test. The last two tests
 * parse the shipped JSON, once as it is and then with one field damaged per case.
 */
using System.Text.Json.Nodes;
using CustomUtility;
using Gameplay;
using Gameplay.Champions;
using Meta;

namespace Gorsefall.Tests.Progression;

public sealed class BotSettingsTests : IDisposable
{
    public BotSettingsTests() => GlobalRandom.Pin(11);

    public void Dispose() => GlobalRandom.Reset();

    /// <summary>
    /// A minimal definition for the draws. BalanceType is the same for all entries, so a test must
    /// tell champions apart by id.
    /// </summary>
    private sealed record Champion(string Id, ChampionRarity Rarity) : IChampionSetting
    {
        public BalanceType BalanceType => BalanceType.Gold;
        public string Title => Id;
        public string GetId() => Id;
    }

    /// <summary>
    /// The counts per rarity matter: three, two, one and one. Rarity 4 runs dry after a single pick
    /// and rarity 2 after two, which the exhaustion test relies on.
    /// </summary>
    private static readonly List<IChampionSetting> Catalogue =
    [
        new Champion("C1", ChampionRarity.Rarity1), new Champion("C2", ChampionRarity.Rarity1), new Champion("C3", ChampionRarity.Rarity1),
        new Champion("R1", ChampionRarity.Rarity2), new Champion("R2", ChampionRarity.Rarity2),
        new Champion("E1", ChampionRarity.Rarity3),
        new Champion("S1", ChampionRarity.Rarity4),
    ];

    /// <summary>
    /// The same tier object is added under each index, so the tier number passed to a draw makes no
    /// difference, and changing the object would change all tiers.
    /// </summary>
    private static BotSettings With(BotChampionSettings tier)
    {
        var settings = new BotSettings();
        for (var t = 0; t < BotSettings.TierCount; t++) settings.championSettingsPerRank.Add(tier);
        return settings;
    }

    /// <summary>
    /// A weight's position in slots is the number of champions to field, from 0 to 4; the rarity,
    /// avoid and range lists hold one entry per rarity. The defaults leave rarities equally likely,
    /// avoid nobody and fix levels at 1.
    /// </summary>
    private static BotChampionSettings Tier(int[] slots, int[]? rarities = null, int[]? avoid = null, string[]? avoided = null,
        LevelRange? range = null) => new()
    {
        slotChances = [.. slots],
        rarityChances = [.. rarities ?? [1, 1, 1, 1]],
        championAvoidChances = [.. avoid ?? [0, 0, 0, 0]],
        totalChampionLevelMinMax = Enumerable.Repeat(range ?? new LevelRange(1, 1), 4).ToList(),
        avoidedChampions = [.. avoided ?? []],
    };

    /// <summary>
    /// The sequence is lazy: each enumeration draws again, so a test that needs the same draws
    /// twice has to store them first.
    /// </summary>
    private static IEnumerable<(string[] ids, Dictionary<string, int> levels)> Draws(BotSettings settings, int count = 300) =>
        Enumerable.Range(0, count).Select(_ => settings.GetRandomChampions(2, Catalogue));

    [Fact]
    public void No_slot_weight_but_zero_fields_no_champion()
    {
        // Empty slots come back as empty strings, so the id array keeps its length of four while
        // the level map has no entries.
        var (ids, levels) = With(Tier([1, 0, 0, 0, 0])).GetRandomChampions(0, Catalogue);
        Assert.Equal(["", "", "", ""], ids);
        Assert.Empty(levels);
    }

    /// <summary>
    /// At 100 an avoided champion of that rarity is left out of all draws; at 0 the list has no
    /// effect. With four slots and 300 draws, both C1 and S1 turn up in the second case.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(0, true)]
    public void Avoided_champions_are_left_out_by_their_rarity_chance(int chance, bool mayAppear)
    {
        var settings = With(Tier([0, 0, 0, 0, 1], avoid: [chance, chance, chance, chance], avoided: ["C1", "S1"]));
        var seen = Draws(settings).SelectMany(d => d.ids).ToHashSet();
        Assert.Equal(mayAppear, seen.Contains("C1"));
        Assert.Equal(mayAppear, seen.Contains("S1"));
    }

    [Fact]
    public void An_exhausted_rarity_is_never_drawn_again_and_no_champion_comes_twice()
    {
        // Rarity 4 has one champion and nearly all the weight: the later slots must go to rarity 2.
        var settings = With(Tier([0, 0, 0, 0, 1], rarities: [0, 1, 0, 1000]));
        foreach (var (ids, levels) in Draws(settings))
        {
            Assert.Equal(3, ids.Count(id => id != "")); // S1, R1, R2; the fourth slot finds nothing left
            Assert.Equal(ids.Where(id => id != "").Distinct().Count(), ids.Count(id => id != ""));
            Assert.Equal(3, levels.Count);
            // S1 has to appear: three slots are filled from a pool of exactly three champions,
            // since rarities 1 and 3 weigh nothing.
            Assert.Contains("S1", ids);
        }
    }

    [Fact]
    public void Level_ranges_include_their_upper_bound()
    {
        var settings = With(Tier([0, 1, 0, 0, 0], range: new LevelRange(3, 5)));
        var levels = Draws(settings).SelectMany(d => d.levels.Values).ToHashSet();
        // One slot over 300 draws is enough to see all three levels; an exclusive upper bound
        // would leave 5 out.
        Assert.Equal([3, 4, 5], levels.Order());
    }

    [Fact]
    public void The_authored_line_ups_load_for_every_tier_and_draw_known_champions()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "BotSettings.json");
        // File names without their extension serve as the ids that the settings may refer to.
        var champions = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Champions"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).ToHashSet();
        var settings = BotSettings.Parse(File.ReadAllText(path), "BotSettings.json", champions.Contains);

        for (var tier = 0; tier < BotSettings.TierCount; tier++)
        {
            // The authored weights are applied to the small test list here; the shipped champion
            // names matter just for the parse above.
            var (ids, levels) = settings.GetRandomChampions(tier, Catalogue);
            Assert.Equal(4, ids.Length);
            Assert.All(ids.Where(id => id != ""), id => Assert.InRange(levels[id], 1, 8));
        }
        // Higher tiers field more champions on average.
        double Mean(int tier) => Enumerable.Range(0, 200).Average(_ => settings.GetRandomChampions(tier, Catalogue).ids.Count(id => id != ""));
        // The means come from 200 draws per tier, and with the pinned random source the comparison
        // gives the same answer on each run.
        Assert.True(Mean(4) > Mean(0));
    }

    /// <summary>
    /// Each case damages the second tier or the tier list itself. The expected path shows how
    /// precise the report must be, down to the list index where a single entry is wrong. The
    /// unknown field is reported with a leading $, unlike the others.
    /// </summary>
    [Theory]
    [InlineData("slots6", "championSettingsPerRank[1].slotChances")]
    [InlineData("tiers4", "championSettingsPerRank")]
    [InlineData("rarityZero", "championSettingsPerRank[1].rarityChances")]
    [InlineData("rarityEmpty", "championSettingsPerRank[1].rarityChances")]
    [InlineData("avoid3", "championSettingsPerRank[1].championAvoidChances")]
    [InlineData("rangeBackwards", "championSettingsPerRank[1].totalChampionLevelMinMax[2]")]
    [InlineData("unknownChampion", "championSettingsPerRank[1].avoidedChampions[0]")]
    [InlineData("unknownField", "$.championSettingsPerRank[1].slots")]
    public void A_bad_line_up_file_is_a_load_error_naming_the_file_and_field(string fault, string field)
    {
        // JsonNode.Parse rejects comments by default, so they are skipped in case the authored
        // file holds some.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "BotSettings.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var tiers = json["championSettingsPerRank"]!.AsArray();
        var tier = tiers[1]!.AsObject();
        switch (fault)
        {
            // The weights cover 0 to 4 champions, so a sixth one has no meaning.
            case "slots6": tier["slotChances"] = new JsonArray(1, 1, 1, 1, 1, 1); break;
            case "tiers4": tiers.RemoveAt(4); break;
            case "rarityZero": tier["rarityChances"] = new JsonArray(0, 0, 0, 0); break;
            case "rarityEmpty": tier["rarityChances"] = new JsonArray(); break;
            case "avoid3": tier["championAvoidChances"] = new JsonArray(1, 2, 3); break;
            // x is the lower bound and y the upper, so 4 to 2 is an empty range.
            case "rangeBackwards": tier["totalChampionLevelMinMax"]![2] = new JsonObject { ["x"] = 4, ["y"] = 2 }; break;
            case "unknownChampion": tier["avoidedChampions"] = new JsonArray("Nobody"); break;
            case "unknownField": tier["slots"] = 1; break;
        }

        // The predicate accepts any id but Nobody, so the avoided lists can't be what fails in the
        // other cases.
        var error = Assert.Throws<GameSettingsException>(() => BotSettings.Parse(json.ToJsonString(), "BotSettings.json", id => id != "Nobody"));
        Assert.Equal("BotSettings.json", error.FileName);
        Assert.Equal(field, error.Field);
    }
}
