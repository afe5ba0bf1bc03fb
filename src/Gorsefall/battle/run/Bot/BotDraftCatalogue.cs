/*
 * Loads the bots' draft rules from JSON, checks them and hands out one random rule set for a hero
 * type. Parse does not itself call Validate, so run that before relying on GetRandom. The source
 * name stored while parsing is the one Validate's exceptions report.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Heroes;

namespace Gameplay;

/// <summary>The bot draft settings by hero type, authored as "BotDraftSettings".</summary>
public sealed class BotDraftCatalogue
{
    public const string ResourcePath = "BotDraftSettings";

    public Dictionary<HeroType, List<BotDraftSettings>> settingsPerHero = new();

    [JsonIgnore] public string SourceName = ResourcePath + ".json";

    public static BotDraftCatalogue LoadFile(string path) => Parse(SettingsJson.ReadFile(path), Path.GetFileName(path));

    public static BotDraftCatalogue Parse(string json, string source = ResourcePath + ".json")
    {
        var catalogue = SettingsJson.Parse<BotDraftCatalogue>(json, source);
        // The name is excluded from the JSON, so it is set here after deserializing.
        catalogue.SourceName = source;
        return catalogue;
    }

    /// <summary>Refuses a hero without settings, an empty or repeating preference list, an unknown card.</summary>
    public void Validate(Func<HeroType, string, bool>? isDraftable = null)
    {
        // Walking the enum rather than the dictionary's keys catches a hero the file leaves out.
        for (var hero = HeroType.Warrior; hero < HeroType.count; hero++)
        {
            if (!settingsPerHero.TryGetValue(hero, out var list) || list.Count == 0)
                throw new GameSettingsException(SourceName, $"settingsPerHero.{hero}", "lists no draft settings");
            for (var i = 0; i < list.Count; i++)
            {
                var field = $"settingsPerHero.{hero}[{i}].activeCards";
                // A null entry and a null card list both end here.
                var cards = list[i]?.activeCards ?? throw new GameSettingsException(SourceName, $"settingsPerHero.{hero}[{i}]", "is missing");
                if (cards.Count == 0) throw new GameSettingsException(SourceName, field, "is empty");
                var seen = new HashSet<string>();
                for (var c = 0; c < cards.Count; c++)
                {
                    // GetUnitScore adds up every match: of four cards, one listed second and third
                    // would score 0.03 + 0.02, beating the first's 0.04.
                    if (!seen.Add(cards[c])) throw new GameSettingsException(SourceName, $"{field}[{c}]", $"lists \"{cards[c]}\" twice");
                    if (isDraftable != null && !isDraftable(hero, cards[c]))
                        throw new GameSettingsException(SourceName, $"{field}[{c}]", $"\"{cards[c]}\" is not a card the {hero} can draft");
                }
            }
        }
    }

    /// <summary>One of the hero type's settings, drawn with the unseeded source.</summary>
    public BotDraftSettings GetRandom(HeroType hero)
    {
        // Throws for a hero without an entry.
        var list = settingsPerHero[hero];
        return list[GlobalRandom.Source.Range(0, list.Count)];
    }
}
