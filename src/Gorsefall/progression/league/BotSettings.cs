/*
 * Turns JSON text into per-tier champion rules and rolls a league bot's line-up from them.
 * LoadFile hands the text to Parse, which builds the object, stores the source name and validates
 * before returning, so GetRandomChampions can index the lists without checking them again.
 * LeagueData.PrepareOpponent calls that method with the tier of the current league. The authored
 * lists are only read while drawing; the weights are copied first.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay;
using Gameplay.Champions;
using Savables;

/// <summary>The champion rules of a league bot, one entry per league tier; authored in "BotSettings".</summary>
public sealed class BotSettings
{
    public const string ResourcePath = "BotSettings";
    public const int TierCount = 5;
    public const int RarityCount = 4;

    public List<BotChampionSettings> championSettingsPerRank = new();

    [JsonIgnore] public string SourceName = ResourcePath;

    /// <summary>
    /// Passes no champion check, so here avoided ids only have to be non-empty.
    /// </summary>
    public static BotSettings LoadFile(string path) => Parse(SettingsJson.ReadFile(path), Path.GetFileName(path));

    /// <summary>Reads and validates the settings; <paramref name="source"/> names the file in errors.</summary>
    public static BotSettings Parse(string json, string source = ResourcePath + ".json", Func<string, bool>? isKnownChampion = null)
    {
        var settings = SettingsJson.Parse<BotSettings>(json, source);
        // Set before Validate, which reads SourceName to name the file in its errors.
        settings.SourceName = source;
        settings.Validate(isKnownChampion);
        return settings;
    }

    /// <summary>Refuses settings the line-up cannot draw from: a missing tier, a wrong-sized list, no weight to draw by.</summary>
    public void Validate(Func<string, bool>? isKnownChampion = null)
    {
        var source = SourceName;
        // GetRandomChampions indexes this list by tier, and leagues 0 to 14 give 14 / 3 = 4 as the
        // highest tier, hence five entries.
        if (championSettingsPerRank.Count != TierCount)
            throw new GameSettingsException(source, "championSettingsPerRank", $"needs one entry for each of the {TierCount} tiers, found {championSettingsPerRank.Count}");
        for (var t = 0; t < TierCount; t++)
        {
            var s = championSettingsPerRank[t] ?? throw new GameSettingsException(source, $"championSettingsPerRank[{t}]", "is missing");
            var field = $"championSettingsPerRank[{t}]";
            // The index drawn from slotChances is itself the champion count, so the length limit
            // keeps ids[i] within the slots.
            if (s.slotChances.Count is 0 or > ChampionData.SlotCount + 1)
                throw new GameSettingsException(source, field + ".slotChances", $"needs 1 to {ChampionData.SlotCount + 1} entries (counts 0..{ChampionData.SlotCount}), found {s.slotChances.Count}");
            // Negative weights are ruled out first, so a zero sum can only mean that all weights
            // are zero.
            if (s.slotChances.Any(w => w < 0) || s.slotChances.Sum() == 0)
                throw new GameSettingsException(source, field + ".slotChances", "needs non-negative weights with a positive sum");
            if (s.rarityChances.Count != RarityCount)
                throw new GameSettingsException(source, field + ".rarityChances", $"needs {RarityCount} entries, found {s.rarityChances.Count}");
            if (s.rarityChances.Any(w => w < 0) || s.rarityChances.Sum() == 0)
                throw new GameSettingsException(source, field + ".rarityChances", "is empty: needs non-negative weights with a positive sum");
            if (s.championAvoidChances.Count != RarityCount)
                throw new GameSettingsException(source, field + ".championAvoidChances", $"needs {RarityCount} entries, found {s.championAvoidChances.Count}");
            for (var r = 0; r < RarityCount; r++)
                if (s.championAvoidChances[r] is < 0 or > 100)
                    throw new GameSettingsException(source, $"{field}.championAvoidChances[{r}]", "must be a percent 0..100");
            if (s.totalChampionLevelMinMax.Count != RarityCount)
                throw new GameSettingsException(source, field + ".totalChampionLevelMinMax", $"needs {RarityCount} entries, found {s.totalChampionLevelMinMax.Count}");
            for (var r = 0; r < RarityCount; r++)
            {
                var range = s.totalChampionLevelMinMax[r];
                // (5, 5) passes as a single level; (0, 3) and (6, 4) are refused.
                if (range.x < 1 || range.y < range.x)
                    throw new GameSettingsException(source, $"{field}.totalChampionLevelMinMax[{r}]", $"({range.x}, {range.y}) is not a level range from 1 up");
            }
            for (var a = 0; a < s.avoidedChampions.Count; a++)
                if (string.IsNullOrEmpty(s.avoidedChampions[a]) || (isKnownChampion != null && !isKnownChampion(s.avoidedChampions[a])))
                    throw new GameSettingsException(source, $"{field}.avoidedChampions[{a}]", $"\"{s.avoidedChampions[a]}\" is not a champion id");
        }
    }

    /// <summary>The line-up of a bot in tier <paramref name="rank"/>: four slot ids (empty where no champion) and their levels.</summary>
    /// <param name="catalogue">The champions to draw from, in catalogue order; the champion record's catalogue by default.</param>
    public (string[] ids, Dictionary<string, int> levels) GetRandomChampions(int rank, IReadOnlyList<IChampionSetting>? catalogue = null)
    {
        var ids = new string[ChampionData.SlotCount];
        Array.Fill(ids, "");
        var levels = new Dictionary<string, int>();
        var s = championSettingsPerRank[rank];
        // Weights of 0, 1, 3 give one champion a quarter of the time and two otherwise; a zero or
        // negative result returns an empty line-up.
        var n = CustomMath.GetWeightedRandom(s.slotChances.ToArray(), false);
        if (n <= 0) return (ids, levels);

        var all = catalogue ?? SaveLoadManager.GetSavable<ChampionData>()!.GetChampionSettings();
        // A copy, because the loop below zeroes entries; a rarity zeroed for one slot stays out
        // for the later slots too.
        var weights = s.rarityChances.ToArray();
        var taken = new List<IChampionSetting>();
        for (var i = 0; i < n; i++)
        {
            var avoided = new bool[RarityCount];
            // Rolled anew per slot and rarity. Range yields 0 to 99, so 30 avoids on 30 rolls in
            // 100, 0 never and 100 always.
            for (var r = 0; r < RarityCount; r++) avoided[r] = GlobalRandom.Source.Range(0, 100) < s.championAvoidChances[r];
            // A listed champion drops out only when its own rarity rolled avoidance; champions
            // already taken are out regardless, so none is picked twice.
            var candidates = all.Where(c => !taken.Contains(c)
                                            && !(avoided[(int)c.Rarity] && s.avoidedChampions.Contains(c.GetId()))).ToList();
            var shuffled = ListUtility.Shuffle(candidates);
            var counts = new int[RarityCount];
            foreach (var c in candidates) counts[(int)c.Rarity]++;
            // A rarity without candidates must not win the draw, or the slot would stay empty
            // though other rarities could fill it.
            for (var r = 0; r < RarityCount; r++)
                if (counts[r] == 0) weights[r] = 0;
            var rarity = CustomMath.GetWeightedRandom(weights, false);
            // Taking the first match from the shuffled list makes the choice within the rarity
            // random.
            var pick = rarity < 0 ? null : shuffled.FirstOrDefault(c => (int)c.Rarity == rarity);
            // The slot keeps its empty id and gets no level entry.
            if (pick == null) continue;
            taken.Add(pick);
            ids[i] = pick.GetId();
            var range = s.totalChampionLevelMinMax[rarity];
            // The authored range includes its upper bound.
            levels[ids[i]] = GlobalRandom.Source.Range(range.x, range.y + 1);
        }
        return (ids, levels);
    }
}

/// <summary>The champion rules of one league tier.</summary>
public sealed class BotChampionSettings
{
    public List<int> slotChances = new();
    public List<int> rarityChances = new();
    /// <summary>
    /// Percent chance, by rarity, that avoidedChampions applies to a slot.
    /// </summary>
    public List<int> championAvoidChances = new();
    public List<LevelRange> totalChampionLevelMinMax = new();
    public List<string> avoidedChampions = new();
}

/// <summary>An inclusive integer range.</summary>
public readonly record struct LevelRange(int x, int y);
