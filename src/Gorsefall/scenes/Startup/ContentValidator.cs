using Gameplay;
using Savables;
using UI;

namespace CustomUtility;

/// <summary>
/// Loads and checks every authored content file the game reads: cards and deck plans, heroes, champions,
/// unlocks, talents, the name lists, the run settings, encounter generation, enemies, events and the
/// reference tables. Each problem is one line naming the file, the field and what is wrong. The start-up
/// check and the content tests both run it.
/// </summary>
public static class ContentValidator
{
    public static List<string> Validate()
    {
        var problems = new List<string>(ProgressionContentValidator.Validate());
        var catalogue = Try(problems, () => UnitCatalogue.Load(ContentFiles.Root));
        var encounterCount = Try(problems, MaxEncounterCount);
        var bodies = Try(problems, EnemyBodyCatalogue.Load);
        Try(problems, () => new EventEncounterConfig());
        var settings = Try(problems, () => GameSettings.LoadFile(ContentFiles.PathOf(GameSettings.ResourcePath)));
        if (settings != null && catalogue != null)
        {
            var heroCards = catalogue.Decks.Values.SelectMany(plan => plan.AllAssetNames())
                .Select(name => catalogue.Units.TryGetValue(name, out var unit) ? unit.GetId() : name)
                .ToHashSet(StringComparer.Ordinal);
            var cards = catalogue.Units.Values.Select(u => u.GetId()).ToHashSet(StringComparer.Ordinal);
            Try(problems, () => settings.Validate(Math.Max(1, encounterCount), heroCards, cards.Contains, bodies == null ? null : bodies.ContainsKey));
        }
        Table<UIReferences>(problems);
        Table<GameReferences>(problems);
        Table<PvpReferences>(problems);
        Table<OfferReferences>(problems);
        Table<TalentReferences>(problems);
        Table<RewardItemReferences>(problems);
        Table<ChampionReferences>(problems);
        problems.AddRange(UI.Meta.MetaTutorialSteps.Validate());
        return problems;
    }

    // The most encounters a generated run has: every run setting must cover each of their indices.
    private static int MaxEncounterCount()
    {
        var folder = Path.Combine(ContentFiles.Root, EncounterGenerationCatalogue.Folder);
        var max = 0;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = EncounterGenerationCatalogue.Folder + "/" + Path.GetFileNameWithoutExtension(file);
            max = Math.Max(max, EncounterGenerationCatalogue.Load(name).groups.Length);
        }
        return max;
    }

    private static void Table<T>(List<string> problems) where T : ReferenceTable<T>
    {
        ReferenceTable<T>.Unload();
        Try(problems, () => ReferenceTable<T>.Instance);
    }

    private static T? Try<T>(List<string> problems, Func<T> load) where T : class
    {
        try
        {
            return load();
        }
        catch (Exception e)
        {
            problems.Add(Describe(e));
            return null;
        }
    }

    private static int Try(List<string> problems, Func<int> load)
    {
        try
        {
            return load();
        }
        catch (Exception e)
        {
            problems.Add(Describe(e));
            return 0;
        }
    }

    private static void Try(List<string> problems, Action check) => Try(problems, () =>
    {
        check();
        return 0;
    });

    // The content errors name their file and field themselves; anything else says what kind of error it was.
    private static string Describe(Exception e) => e switch
    {
        ContentException or GameSettingsException or CatalogueException or Gorsefall.Engine.Storage.ResourceException => e.Message,
        _ => e.GetType().Name + ": " + e.Message,
    };
}
