/*
 * Loads the relic assets and refuses the whole load at the first one that breaks a rule. Assets
 * runs Load on first use and keeps the list until Reset; Load passes each asset through Validate
 * and then checks that its id is new. The cached relics are shared templates: Relics clones them
 * before a hero gains one, so changing a cached relic would change every later copy.
 */
namespace Gameplay;

/// <summary>The relic assets under "Relics/", loaded once and checked: every rule a relic reaches must hold.</summary>
public static class RelicCatalogue
{
    public const string Folder = "Relics";

    private static List<BaseRelic>? _assets;

    public static IReadOnlyList<BaseRelic> Assets => _assets ??= Load();

    public static void Reset() => _assets = null;

    public static List<BaseRelic> Load()
    {
        var list = new List<BaseRelic>();
        var ids = new Dictionary<RelicId, string>();
        foreach (var resource in ContentFiles.List(Folder))
        {
            var relic = ContentFiles.Load<BaseRelic>(resource);
            relic.Name = Path.GetFileName(resource);
            Validate(relic, resource);
            // TryAdd keeps the first file's entry when the id is taken, which lets the error name
            // both files.
            if (!ids.TryAdd(relic.id, resource))
                throw new ContentException(resource, "id", $"{relic.id} is also the id of {ids[relic.id]}");
            list.Add(relic);
        }
        return list;
    }

    /// <summary>How many additional values each relic's rule reads.</summary>
    private static int AdditionalValuesNeeded(BaseRelic r) => r switch
    {
        TowerShield or CursedTreasureChest => 1,
        _ when r.id == RelicId.BerserkersBandana => 1,
        _ => 0,
    };

    public static void Validate(BaseRelic r, string file)
    {
        // IsDefined catches numbers with no member, such as 30.
        if (r.id == RelicId.NONE || !Enum.IsDefined(r.id)) throw new ContentException(file, "id", $"{r.id} is not a relic id");
        if (string.IsNullOrWhiteSpace(r.title)) throw new ContentException(file, "title", "missing");
        if (string.IsNullOrWhiteSpace(r.icon)) throw new ContentException(file, "icon", "missing");
        if (string.IsNullOrWhiteSpace(r.description)) throw new ContentException(file, "description", "missing");
        int need = AdditionalValuesNeeded(r);
        // Only a shortage is refused, and it is checked before the description is formatted so the
        // error gives the counts.
        if (r.additionalValues.Length < need)
            throw new ContentException(file, "additionalValues", $"the rule reads {need} value(s), {r.additionalValues.Length} given");
        if (r.GetDescription().Contains("WRONG FORMAT", StringComparison.Ordinal))
            throw new ContentException(file, "description", "placeholders do not match the values");
        if (r is TriggerRelic t)
        {
            if (t.triggerChance is < 0 or > 100) throw new ContentException(file, "triggerChance", "is 0..100");
            if (t.triggerType == RelicTriggerType.OnBeforeUnitAttacks_OBSOLETE)
                throw new ContentException(file, "triggerType", "this trigger never fires");
        }
        if (r is StatOnTriggerRelic s)
        {
            if (s.statType == StatType.None) throw new ContentException(file, "statType", "missing");
            // StatOnTriggerRelic.ApplyEffect throws on an undefined target, so it is refused here,
            // at load, and not in mid-battle.
            if (!Enum.IsDefined(s.targetType)) throw new ContentException(file, "targetType", $"{(int)s.targetType} is not a target");
        }
    }
}
