/*
 * Reads the authored hero, champion, unlockable, talent and name files and gathers their problems
 * as text instead of stopping at the first. Validate runs the checks in turn, and they append to
 * one shared list. Kinds kept in folders go through LoadAll, which turns a file that fails to load
 * into an error and goes on with the rest. Their checks collect the enum values seen, to report
 * duplicates during the pass and, for heroes and champions, gaps after it.
 */
using System.Text.Json;
using Gameplay;
using Gameplay.Champions;
using Gameplay.Heroes;
using Gorsefall.Engine.Storage;
using Meta;
using Meta.Unlockables;

namespace Savables;

/// <summary>Checks the authored progression data; each problem names the file and the field.</summary>
public static class ProgressionContentValidator
{
    /// <summary>
    /// Fewest entries a hero's rewards list may have: 8 is reported, 9 passes. Missing levels
    /// inside the list count towards it.
    /// </summary>
    public const int MinHeroLevels = 9;

    public static List<string> Validate()
    {
        var errors = new List<string>();
        ValidateHeroes(errors);
        ValidateChampions(errors);
        ValidateUnlockables(errors);
        ValidateTalentSettings(errors);
        ValidateNames("generic_names", errors);
        ValidateNames("nicknames", errors);
        return errors;
    }

    /// <summary>
    /// Returns only the assets that loaded. A hero or champion file that throws or is empty leaves
    /// its error here, and its type can then also be reported as having no file.
    /// </summary>
    private static List<(string Name, T Asset)> LoadAll<T>(string folder, List<string> errors) where T : class
    {
        var result = new List<(string, T)>();
        foreach (var path in Resources.List(folder, ".json"))
        {
            try
            {
                var asset = Resources.Load<T>(path);
                if (asset == null) errors.Add($"{path}: the document is empty");
                else result.Add((Path.GetFileNameWithoutExtension(path), asset));
            }
            catch (Exception e)
            {
                errors.Add($"{path}: {e.Message}");
            }
        }
        if (result.Count == 0 && errors.Count == 0) errors.Add($"{folder}: no files");
        return result;
    }

    /// <summary>
    /// Each reward yields at most one error, the first that applies. A null list counts as empty
    /// and passes, while an amount of exactly 0 is rejected.
    /// </summary>
    private static void ValidateRewards(string where, IEnumerable<Reward>? rewards, List<string> errors)
    {
        var i = 0;
        foreach (var reward in rewards ?? [])
        {
            if (reward == null) errors.Add($"{where}[{i}]: missing reward");
            else if (!Enum.IsDefined(reward.balanceType)) errors.Add($"{where}[{i}].balanceType: unknown type {(int)reward.balanceType}");
            else if (!(reward.amount > 0)) errors.Add($"{where}[{i}].amount: must be above 0, is {reward.amount}");
            // Counts missing rewards as well, so the index in a message matches the position in
            // the file.
            i++;
        }
    }

    private static void ValidateHeroes(List<string> errors)
    {
        var seen = new HashSet<HeroType>();
        foreach (var (name, hero) in LoadAll<HeroSetting>("Heroes", errors))
        {
            var file = $"Heroes/{name}.json";
            // The count member only closes the range and is no hero. A value outside the range
            // never enters the seen set, so it cannot hide a missing hero below.
            if (hero.heroType is < HeroType.Warrior or >= HeroType.count) errors.Add($"{file}: heroType: not a hero");
            else if (!seen.Add(hero.heroType)) errors.Add($"{file}: heroType: {hero.heroType} is defined twice");
            if (name != hero.ID) errors.Add($"{file}: heroType: the file of {hero.heroType} must be named {hero.ID}.json");
            if (string.IsNullOrWhiteSpace(hero.title)) errors.Add($"{file}: title: empty");
            if (hero.units == null || hero.units.Length == 0) errors.Add($"{file}: units: the hero has no starting cards");
            for (var u = 0; u < (hero.units?.Length ?? 0); u++)
            {
                if (string.IsNullOrWhiteSpace(hero.units![u].unitSetting)) errors.Add($"{file}: units[{u}].unitSetting: empty");
                if (hero.units[u].initialCount < 0) errors.Add($"{file}: units[{u}].initialCount: must not be negative");
            }
            // Catches cards that are listed but never dealt at the start: counts 0 and 0 are
            // reported, 0 and 2 are not. All is true for an empty array, so that gets this error
            // besides the one above; a null array gets only the first.
            if (hero.units != null && hero.units.All(u => u.initialCount <= 0)) errors.Add($"{file}: units: the starting deck is empty");
            if ((hero.rewards?.Count ?? 0) < MinHeroLevels)
                errors.Add($"{file}: rewards: {hero.rewards?.Count ?? 0} levels, a boost needs at least {MinHeroLevels}");
            for (var l = 0; l < (hero.rewards?.Count ?? 0); l++)
            {
                var level = hero.rewards![l];
                if (level == null)
                {
                    // The checks below read the level's members and would throw on null, so the
                    // loop moves on to the next level.
                    errors.Add($"{file}: rewards[{l}]: missing level");
                    continue;
                }
                ValidateRewards($"{file}: rewards[{l}].rewards", level.rewards, errors);
                for (var u = 0; u < (level.unitUnlocks?.Count ?? 0); u++)
                    if (string.IsNullOrWhiteSpace(level.unitUnlocks![u].unitSetting))
                        errors.Add($"{file}: rewards[{l}].unitUnlocks[{u}].unitSetting: empty");
            }
        }
        // Runs after the whole folder has been read, since only then is it known which heroes no
        // file defined.
        foreach (var missing in Enum.GetValues<HeroType>().Where(t => t != HeroType.count && !seen.Contains(t)))
            errors.Add($"Heroes: heroType: no file for {missing}");
    }

    private static void ValidateChampions(List<string> errors)
    {
        var seen = new HashSet<BalanceType>();
        var rarities = new HashSet<ChampionRarity>();
        foreach (var (name, champion) in LoadAll<ChampionDefinition>("Champions", errors))
        {
            var file = $"Champions/{name}.json";
            // The enum member's name decides what is a champion, case-sensitively. An undefined
            // number turns into digits and so fails the test.
            var id = champion.balanceType.ToString();
            if (!id.Contains("Champ", StringComparison.Ordinal)) errors.Add($"{file}: balanceType: {id} is not a champion");
            else if (!seen.Add(champion.balanceType)) errors.Add($"{file}: balanceType: {id} is defined twice");
            if (!Enum.IsDefined(champion.rarity)) errors.Add($"{file}: rarity: unknown rarity");
            else rarities.Add(champion.rarity);
            if (string.IsNullOrWhiteSpace(champion.title)) errors.Add($"{file}: title: empty");
        }
        // Uses the same name test as the loop above, so adding a balance type with Champ in its
        // name also calls for a file.
        foreach (var type in Enum.GetValues<BalanceType>().Where(t => t.ToString().Contains("Champ", StringComparison.Ordinal) && !seen.Contains(t)))
            errors.Add($"Champions: balanceType: no file for {type}");
        // Every defined rarity needs at least one loaded champion file, even if other fields of
        // that file are faulty.
        foreach (var rarity in Enum.GetValues<ChampionRarity>().Where(r => !rarities.Contains(r)))
            errors.Add($"Champions: rarity: no champion of {rarity}, which chests can roll");
    }

    private static void ValidateUnlockables(List<string> errors)
    {
        var seen = new HashSet<UnlockableType>();
        foreach (var (name, unlock) in LoadAll<UnlockableSetting>("Unlockables", errors))
        {
            var file = $"Unlockables/{name}.json";
            if (!Enum.IsDefined(unlock.unlockableType)) errors.Add($"{file}: unlockableType: unknown feature");
            else if (!seen.Add(unlock.unlockableType)) errors.Add($"{file}: unlockableType: {unlock.unlockableType} is defined twice");
            ValidateRewards($"{file}: rewards", unlock.rewards, errors);
            // Shop and Champion are exempt from the check below. For the others a negative value
            // means not set: stage -1 with attempt 3 passes, -1 with -1 is reported, and 0 counts
            // as set.
            var fixedRule = unlock.unlockableType is UnlockableType.Shop or UnlockableType.Champion;
            if (!fixedRule && unlock.stage < 0 && unlock.attempt < 0) errors.Add($"{file}: stage: neither stage nor attempt is set, so it never unlocks");
        }
    }

    private static void ValidateTalentSettings(List<string> errors)
    {
        const string file = "TalentSettings.json";
        TalentSettings? settings;
        // A load failure ends only this check; Validate goes on to the name lists.
        try
        {
            settings = Resources.Load<TalentSettings>("TalentSettings");
        }
        catch (Exception e)
        {
            errors.Add($"{file}: {e.Message}");
            return;
        }
        if (settings == null)
        {
            errors.Add($"{file}: missing");
            return;
        }
        foreach (var type in Enum.GetValues<TalentType>())
        {
            // Zero entries and two entries are both errors, so each talent type resolves to a
            // single setting.
            var matches = settings.settings.Count(s => s.type == type);
            if (matches != 1) errors.Add($"{file}: settings[{type}]: {matches} entries, expected one");
        }
        for (var i = 0; i < settings.settings.Count; i++)
            if (!settings.settings[i].description.Contains("{0}", StringComparison.Ordinal))
                errors.Add($"{file}: settings[{i}].description: has no {{0}} for the value");
    }

    private static void ValidateNames(string resource, List<string> errors)
    {
        var file = resource + ".json";
        // Taken as text rather than through Load, so the parsing happens here and the error can
        // give the JSON path of the bad element.
        var text = Resources.LoadText(resource);
        if (text == null)
        {
            errors.Add($"{file}: missing");
            return;
        }
        try
        {
            // A document that is just JSON null is treated as an empty list and reported as one.
            var names = JsonSerializer.Deserialize<List<string>>(text) ?? [];
            if (names.Count == 0) errors.Add($"{file}: the list is empty");
            for (var i = 0; i < names.Count; i++)
                if (string.IsNullOrWhiteSpace(names[i])) errors.Add($"{file}: [{i}]: empty name");
        }
        catch (JsonException e)
        {
            errors.Add($"{file}: {e.Path}: {e.Message}");
        }
    }
}
