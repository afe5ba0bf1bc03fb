/*
 * Builds the battle's card set from the JSON files under a content root and refuses to return a
 * set that breaks one of its checks. Load reads cards, then champions, links the cards'
 * references, reads the hero deck plans, validates each card and last runs its OnSave. Each stage
 * relies on the ones before it: links need every card registered, and the plan check looks names
 * up among cards and champions alike. AllEffects gives linking and validation the same walk over
 * nested effects, along with the field paths their errors quote. Failed checks surface as
 * CatalogueException, which carries the file and field.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using CustomUtility;
using Gameplay.Heroes;

namespace Gameplay;

/// <summary>
/// The card catalogue: every card definition of "Units/" and every champion of "Champions/", by asset name
/// (the file name). References between cards are resolved to the one loaded instance; the catalogue is
/// validated as it loads, with errors naming the file and the field.
/// </summary>
public sealed partial class UnitCatalogue
{
    public const string UnitsFolder = "Units";
    public const string ChampionsFolder = "Champions";
    /// <summary>The hero definitions, read here for the cards each hero has at each level.</summary>
    public const string DeckPlansFolder = "Heroes";

    /// <summary>
    /// Fields are included because the model classes, HeroDeckPlan among them, keep their data in
    /// public fields, which the serializer skips by default. Out-of-order metadata lets a type
    /// discriminator stand after other properties of its object. Enums may be written by name.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowOutOfOrderMetadataProperties = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Keyed by asset name, case-sensitively, and holds champions as well as ordinary cards, so a
    /// champion can be referenced like any other card.
    /// </summary>
    private readonly Dictionary<string, UnitSetting> _units = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the champion's id rather than its asset name; the same instances are also in
    /// _units.
    /// </summary>
    private readonly Dictionary<string, ChampionSetting> _champions = new(StringComparer.Ordinal);
    private readonly Dictionary<HeroType, HeroDeckPlan> _decks = new();

    public IReadOnlyDictionary<string, UnitSetting> Units => _units;
    public IReadOnlyDictionary<string, ChampionSetting> Champions => _champions;
    public IReadOnlyDictionary<HeroType, HeroDeckPlan> Decks => _decks;

    /// <summary>The content folder next to the game.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// For callers that expect the name to exist: an unknown one throws instead of returning null.
    /// Loading uses Resolve instead, whose error names the file and field.
    /// </summary>
    public UnitSetting GetUnitSetting(string assetName) =>
        _units.TryGetValue(assetName, out var s) ? s : throw new KeyNotFoundException("No card asset named " + assetName);

    /// <summary>Loads and validates the whole catalogue; the first problem found raises a <see cref="CatalogueException"/>.</summary>
    public static UnitCatalogue Load(string? root = null)
    {
        root ??= DefaultRoot;
        var catalogue = new UnitCatalogue();
        var unitsDir = Path.Combine(root, UnitsFolder);
        var plansDir = Path.Combine(root, DeckPlansFolder);
        // Asset name to source path, kept only while loading so that the later passes, which walk
        // _units, can still name the file at fault.
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing folder is skipped rather than reported, here and for champions and deck plans.
        if (Directory.Exists(unitsDir))
        {
            // Directory.GetFiles promises no order, so the paths are sorted to make the first
            // problem reported the same on each run. Subfolders are searched too, but only the
            // file name becomes the asset name, so two cards in different subfolders may not share
            // one.
            foreach (var file in Directory.GetFiles(unitsDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var setting = Read<UnitSetting>(file);
                catalogue.Add(file, setting, files);
            }
        }
        var champDir = Path.Combine(root, ChampionsFolder);
        if (Directory.Exists(champDir))
        {
            foreach (var file in Directory.GetFiles(champDir, "*.json").Order(StringComparer.Ordinal))
            {
                var setting = Read<ChampionSetting>(file);
                catalogue.Add(file, setting, files);
                // Add has already rejected a repeated file name; this catches two differently
                // named files that yield the same id.
                if (!catalogue._champions.TryAdd(setting.GetId(), setting))
                    throw new CatalogueException(file, "balanceType", "a second champion with id " + setting.GetId());
            }
        }
        // Runs only once all cards and champions are registered, so a card may refer to one that
        // was read after it.
        foreach (var (name, setting) in catalogue._units) catalogue.ResolveReferences(files[name], setting);
        if (Directory.Exists(plansDir))
        {
            foreach (var file in Directory.GetFiles(plansDir, "*.json").Order(StringComparer.Ordinal))
            {
                var plan = Read<HeroDeckPlan>(file);
                // Plans are checked here because HeroDeckPlan.AvailableAt later looks these names
                // up through GetUnitSetting, which would throw in the middle of play.
                foreach (var name in plan.AllAssetNames())
                    if (!catalogue._units.ContainsKey(name))
                        throw new CatalogueException(file, "unitSetting", "no card asset named " + name);
                if (!catalogue._decks.TryAdd(plan.heroType, plan))
                    throw new CatalogueException(file, "heroType", "a second deck plan for " + plan.heroType);
            }
        }
        foreach (var (name, setting) in catalogue._units) Validate(files[name], setting);
        // The editor's save step: keywords come from the card text.
        foreach (var setting in catalogue._units.Values) setting.OnSave();
        return catalogue;
    }

    /// <summary>
    /// Registers a card under its file name and rejects a missing id or a name already taken. Cards
    /// and champions both pass through here, so their names share one namespace.
    /// </summary>
    private void Add(string file, UnitSetting setting, Dictionary<string, string> files)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        setting.AssetName = name;
        if (string.IsNullOrEmpty(setting.GetId())) throw new CatalogueException(file, "id", "the card has no id");
        if (!_units.TryAdd(name, setting)) throw new CatalogueException(file, "", "a second card asset named " + name);
        files[name] = file;
    }

    private static T Read<T>(string file) where T : class
    {
        // A file holding just the JSON literal null deserializes to null and is reported as empty.
        // Malformed JSON, including a file with no text, raises JsonException and is rethrown with
        // the JSON path as the field. Errors from reading the file itself pass through unchanged.
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), Options)
                   ?? throw new CatalogueException(file, "", "the document is empty");
        }
        catch (JsonException e)
        {
            throw new CatalogueException(file, e.Path ?? "", e.Message, e);
        }
    }

    private UnitSetting Resolve(string file, string field, string name) =>
        _units.TryGetValue(name, out var s) ? s : throw new CatalogueException(file, field, "no card asset named '" + name + "'");

    private void ResolveReferences(string file, UnitSetting setting)
    {
        foreach (var (effect, path) in AllEffects(setting))
        {
            // Only sacrifices and summons name other cards; other effects need no linking.
            switch (effect)
            {
                case SacrificeEffect sacrifice:
                    sacrifice.unitToSacrifice = Resolve(file, path + ".unitToSacrifice", sacrifice.unitToSacrificeName);
                    break;
                case SummonEffect summon:
                    // Checked here, ahead of validation, because the next line already
                    // dereferences the settings.
                    if (summon.summonSettings == null) throw new CatalogueException(file, path + ".summonSettings", "a summon needs its summon settings");
                    summon.summonSettings.ResolveReferences(n => Resolve(file, path + ".summonSettings", n));
                    break;
            }
        }
    }

    /// <summary>Every effect of a card with its field path, nested effects included.</summary>
    internal static IEnumerable<(Effect Effect, string Path)> AllEffects(UnitSetting setting)
    {
        // Paths follow the JSON layout: the on-hit effect of a card's first effect comes out as
        // "effects[0].onHitEffect".
        for (var i = 0; i < setting.effects.Count; i++)
            foreach (var e in Walk(setting.effects[i], $"effects[{i}]")) yield return e;
        for (var i = 0; i < setting.triggeredEffects.Count; i++)
            foreach (var e in Walk(setting.triggeredEffects[i].Effect, $"triggeredEffects[{i}].Effect")) yield return e;
    }

    private static IEnumerable<(Effect, string)> Walk(Effect? effect, string path)
    {
        // An absent optional effect yields nothing, so callers can pass nested fields without
        // testing them. A parent comes before its children. The walk stays inside one card and
        // does not enter summoned or sacrificed cards, so cards that refer to each other cannot
        // make it loop.
        if (effect == null) yield break;
        yield return (effect, path);
        var nested = effect switch
        {
            AttackEffect a => [(a.onHitEffect, "onHitEffect"), (a.onAttackCompleteEffect, "onAttackCompleteEffect")],
            SacrificeEffect s => [(s.onSacrificeEffect, "onSacrificeEffect")],
            _ => Array.Empty<(Effect?, string)>(),
        };
        foreach (var (child, name) in nested)
            foreach (var e in Walk(child, path + "." + name)) yield return e;
    }

    // --- validation ---

    private static void Validate(string file, UnitSetting setting)
    {
        if (setting.effects.Count == 0 && setting.triggeredEffects.Count == 0)
            throw new CatalogueException(file, "effects", "the card has no effect");
        foreach (var t in setting.triggeredEffects)
        {
            if (t.Trigger != TriggeredEffect.StanceChanged) throw new CatalogueException(file, "triggeredEffects.Trigger", "unknown trigger " + t.Trigger);
            if (t.Effect == null) throw new CatalogueException(file, "triggeredEffects.Effect", "a triggered effect needs its effect");
        }
        foreach (var (effect, path) in AllEffects(setting)) ValidateEffect(file, path, effect);
    }

    private static void ValidateEffect(string file, string path, Effect effect)
    {
        // Formulas refer to parameters by zero-based index, so with a count of 2 only [0] and [1]
        // are valid.
        var count = effect.extraParameters.Count;
        CheckFormula(file, path + ".value", effect.value, count);
        CheckFormula(file, path + ".repeat", effect.repeat, count);
        // Unlike value and repeat, which must be present, this formula is optional and checked
        // only when given.
        if (!string.IsNullOrEmpty(effect.pvpMultiplier)) CheckFormula(file, path + ".pvpMultiplier", effect.pvpMultiplier, count);
        if (effect is BuffEffect buff) CheckFormula(file, path + ".range", buff._range, count);
        for (var i = 0; i < count; i++)
        {
            var p = effect.extraParameters[i];
            var where = $"{path}.extraParameters[{i}]";
            // The string enum converter also accepts plain numbers, so a value outside the enum
            // can get past deserialization and has to be caught here.
            if (!Enum.IsDefined(p.type) || p.type == EffectParameterType.TotalManaSpentThisTurn_OBSOLETE)
                throw new CatalogueException(file, where + ".type", "unknown parameter type " + p.type);
            if (p.type is EffectParameterType.Expression or EffectParameterType.Compare)
                CheckFormula(file, where + ".stringValue", p.stringValue, count);
            if (p.type == EffectParameterType.Compare) CheckFormula(file, where + ".stringValue2", p.stringValue2, count);
        }
        CheckSelfReference(file, path, effect);
        foreach (var (level, modifiers) in effect.levelModifiers)
        {
            // A modifier is a suffix to a formula, not a formula by itself. Putting "(1)" in front
            // gives it a left operand: "*2" is checked as "(1)*2".
            if (modifiers.modifyValue) CheckFormula(file, $"{path}.levelModifiers[{level}].valueModifier", "(1)" + modifiers.valueModifier, count);
            // With the flag off, the parameter modifiers are not looked at, even if some are
            // listed.
            if (!modifiers.modifyParameters) continue;
            foreach (var (index, suffix) in modifiers.parameterModifiers)
            {
                if (index < 0 || index >= count)
                    throw new CatalogueException(file, $"{path}.levelModifiers[{level}].parameterModifiers", $"parameter [{index}] does not exist");
                CheckFormula(file, $"{path}.levelModifiers[{level}].parameterModifiers[{index}]", "(1)" + suffix, count);
            }
        }
        foreach (var (text, field) in new[] { (effect.descriptionOverwrite, "descriptionOverwrite"), (effect.descriptionPrefix, "descriptionPrefix"), (effect.descriptionSuffix, "descriptionSuffix") })
        {
            if (string.IsNullOrEmpty(text)) continue;
            // Placeholders in the card text obey the same index range as formulas: with two
            // parameters, "[1]" passes and "[2]" is rejected.
            foreach (Match m in PlaceholderPattern().Matches(text))
                if (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= count)
                    throw new CatalogueException(file, path + "." + field, $"parameter [{m.Groups[1].Value}] does not exist");
        }
        // The listed types may go without a description overwrite; any other custom effect must
        // supply one.
        if (effect is CustomEffect custom && !effect.hasDescriptionOverwrite && custom.type is not (CustomEffectType.Heal
                or CustomEffectType.Rage or CustomEffectType.LoseRage or CustomEffectType.ChangeBerserkerStance
                or CustomEffectType.RecoverHurt or CustomEffectType.ChangeBerserkerStanceIfEnraged))
            throw new CatalogueException(file, path + ".descriptionOverwrite", custom.type + " has no text of its own");
        switch (effect)
        {
            case SacrificeEffect { onSacrificeEffect: null }:
                throw new CatalogueException(file, path + ".onSacrificeEffect", "a sacrifice needs its follow-up effect");
            case SummonEffect { summonSettings: UnitSummonSettingHeroBased heroBased }:
                // Covers each value from Warrior up to, but not including, count, so a hero added
                // before count makes every hero-based summon need a card for it.
                for (var h = HeroType.Warrior; h < HeroType.count; h++)
                    if (!heroBased.unitSettings.ContainsKey(h))
                        throw new CatalogueException(file, path + ".summonSettings.unitSettings", "no card for hero " + h);
                break;
            case SummonEffect { summonSettings: UnitSummonSettingRandom random } when random.unitSettings.Count == 0:
                throw new CatalogueException(file, path + ".summonSettings.unitSettings", "the summon list is empty");
        }
    }

    private static void CheckFormula(string file, string field, string? formula, int parameterCount)
    {
        if (string.IsNullOrWhiteSpace(formula)) throw new CatalogueException(file, field, "the formula is empty");
        try
        {
            // Parses the formula with 1 standing in for each existing parameter, so no battle
            // state is needed; the result is discarded. The lookup throws for an index outside the
            // range.
            StringParser.ParseDouble((n, _) => n >= 0 && n < parameterCount
                ? 1
                : throw new CatalogueException(file, field, $"parameter [{n}] does not exist"), formula);
        }
        catch (CatalogueException)
        {
            // Lets the lookup's own error through as it is; the general catch below would
            // otherwise wrap it as a parse failure.
            throw;
        }
        catch (Exception e)
        {
            throw new CatalogueException(file, field, $"'{formula}' does not parse: {e.Message}", e);
        }
    }

    /// <summary>A parameter whose formula names itself, directly or through others, could never be evaluated.</summary>
    private static void CheckSelfReference(string file, string path, Effect effect)
    {
        // Lists, for each parameter, the indices its formulas mention. Types other than Expression
        // and Compare get an empty list, as their text is not read as a formula.
        var refs = effect.extraParameters.Select(p => p.type switch
        {
            EffectParameterType.Expression => Indices(p.stringValue),
            EffectParameterType.Compare => Indices(p.stringValue).Concat(Indices(p.stringValue2)).ToList(),
            _ => [],
        }).ToList();
        for (var start = 0; start < refs.Count; start++)
        {
            // Searches everything reachable from start. If [0] uses [1] and [1] uses [0], start 0
            // pops 1, pushes 0, then pops 0 and throws. The seen set ends the search when a loop
            // does not pass through start, as with 0 to 1, 1 to 2 and 2 to 1; that loop is
            // reported when start reaches 1.
            var seen = new HashSet<int>();
            var stack = new Stack<int>(refs[start]);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                if (n == start)
                    throw new CatalogueException(file, $"{path}.extraParameters[{start}]", $"parameter [{start}] refers to itself");
                if (n < refs.Count && seen.Add(n)) foreach (var m in refs[n]) stack.Push(m);
            }
        }
    }

    private static List<int> Indices(string? formula) => string.IsNullOrEmpty(formula)
        ? []
        : IndexPattern().Matches(formula).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Matches an index in a formula, with spaces allowed inside the brackets, as in "[ 2 ]".
    /// </summary>
    [GeneratedRegex(@"\[\s*(\d+)\s*\]")]
    private static partial Regex IndexPattern();

    /// <summary>
    /// Matches an index in card text, where a "!" may precede the number and spaces are not
    /// accepted.
    /// </summary>
    [GeneratedRegex(@"\[!?(\d+)\]")]
    private static partial Regex PlaceholderPattern();
}

/// <summary>A problem in one catalogue file.</summary>
public sealed class CatalogueException(string file, string field, string problem, Exception? inner = null)
    : Exception($"{Path.GetFileName(file)}: {(string.IsNullOrEmpty(field) ? "" : field + ": ")}{problem}", inner)
{
    /// <summary>
    /// Keeps the path as passed in, while the message shows only the file name.
    /// </summary>
    public string File { get; } = file;
    /// <summary>
    /// Empty when the problem concerns the whole file; the message then leaves the field out.
    /// </summary>
    public string Field { get; } = field;
}
