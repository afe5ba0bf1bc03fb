/*
 * Turns generation files into settings objects and keeps them by name. Get reads a name once
 * through Load and Parse, then hands out the same object until Reset. Parse works in dependency
 * order: filters get their names, groups resolve their filter names, and slots resolve their group
 * names. A rule that does not hold stops the parse with a ContentException carrying the field's
 * path.
 */
using System.Text.Json;

namespace Gameplay;

/// <summary>
/// Loads encounter generation settings from "EncounterGeneration/". A file names its filters and groups once and
/// refers to them by name, so a group shared by several slots, and a filter shared by several items, is one
/// object after loading: quotas keyed by the filter object and shared by the group's slots keep working.
/// </summary>
public static class EncounterGenerationCatalogue
{
    public const string Folder = "EncounterGeneration";
    public const string DefaultName = "default";

    private static readonly Dictionary<string, EncounterGenerationSettings> Cache = new(StringComparer.Ordinal);

    public static EncounterGenerationSettings Default => Get(DefaultName);

    public static EncounterGenerationSettings Get(string name)
    {
        // Load throws before the assignment, so a failed file is not cached and the next call
        // reads it again.
        if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = Load(Folder + "/" + name);
        return s;
    }

    /// <summary>
    /// Settings already handed out stay as they are; only later Get calls read the files anew.
    /// </summary>
    public static void Reset() => Cache.Clear();

    public static EncounterGenerationSettings Load(string resource) =>
        Parse(ContentFiles.LoadText(resource), resource);

    /// <summary>
    /// Member names are the JSON keys, matched with case, since the shared options set no naming
    /// policy.
    /// </summary>
    private sealed class FileDto
    {
        public Dictionary<string, EventTagFilter> filters = [];
        public Dictionary<string, ItemDto[]> groups = [];
        public string[] slots = [];
    }

    private sealed class ItemDto
    {
        public EncounterType encounterType { get; set; }
        public string? eventTag { get; set; }
        public int weight { get; set; }
        /// <summary>
        /// Null means the file leaves the bound out, which Parse must tell apart from a written 0.
        /// </summary>
        public int? min { get; set; }
        public int? max { get; set; }
    }

    public static EncounterGenerationSettings Parse(string json, string file)
    {
        FileDto dto;
        try
        {
            dto = JsonSerializer.Deserialize<FileDto>(json, ContentFiles.Options)
                ?? throw new ContentException(file, "", "the file holds null");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, e.Path ?? "", e.Message);
        }

        foreach (var (name, f) in dto.filters) f.Name = name;
        var groups = new Dictionary<string, EncounterGenerationGroup>(StringComparer.Ordinal);
        foreach (var (name, items) in dto.groups)
        {
            if (items == null || items.Length == 0)
                throw new ContentException(file, $"groups.{name}", "a group needs at least one item");
            var built = new EncounterGenerationGroupItem[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                var it = items[i];
                string at = $"groups.{name}[{i}]";
                // The enum converter also accepts plain numbers, so an undefined value can get
                // past deserialization and is caught here.
                if (!Enum.IsDefined(it.encounterType) || it.encounterType == EncounterType.MiniBossDeprecated)
                    throw new ContentException(file, at + ".encounterType", $"{it.encounterType} cannot be generated");
                if (it.weight < 0) throw new ContentException(file, at + ".weight", "must not be negative");
                EventTagFilter? filter = null;
                // Items naming the same filter receive the same object, which becomes part of
                // their quota key.
                if (it.eventTag != null && !dto.filters.TryGetValue(it.eventTag, out filter))
                    throw new ContentException(file, at + ".eventTag", $"no filter named \"{it.eventTag}\"");
                if (it.encounterType == EncounterType.Event && filter == null)
                    throw new ContentException(file, at + ".eventTag", "an event item names its filter");
                EncounterGenerationGroupItem item;
                if (it.min != null || it.max != null)
                {
                    // One bound is enough to make a quota item: only min 2 gives 2 to
                    // int.MaxValue, only max 3 gives 0 to 3. Equal bounds pass, while min 3 with
                    // max 2 is rejected.
                    int min = it.min ?? 0, max = it.max ?? int.MaxValue;
                    if (min < 0 || max < min) throw new ContentException(file, at, $"min {min} and max {max} do not make a range");
                    item = new MinMaxEncounterGenerationGroupItem { min = min, max = max };
                }
                else item = new EncounterGenerationGroupItem();
                item.encounterType = it.encounterType;
                item.eventTag = filter;
                item.weight = it.weight;
                built[i] = item;
            }
            groups[name] = new EncounterGenerationGroup { Name = name, encounters = built };
        }
        if (dto.slots.Length == 0) throw new ContentException(file, "slots", "a run needs at least one slot");
        var settings = new EncounterGenerationSettings
        {
            Name = Path.GetFileName(file),
            groups = new EncounterGenerationGroup[dto.slots.Length],
        };
        for (int i = 0; i < dto.slots.Length; i++)
        {
            // A null slot name is looked up as "", because a dictionary lookup with a null key
            // would throw its own exception without the field path.
            if (!groups.TryGetValue(dto.slots[i] ?? "", out var g))
                throw new ContentException(file, $"slots[{i}]", $"no group named \"{dto.slots[i]}\"");
            // Slots "a", "b", "a" put one object at positions 0 and 2; the generator compares
            // groups by reference, so copying it here would split the quota.
            settings.groups[i] = g;
        }
        return settings;
    }
}
