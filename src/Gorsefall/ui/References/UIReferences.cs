using System.Globalization;
using System.Text.RegularExpressions;
using Gameplay.Heroes;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The interface's main reference table: card level colours and backgrounds, the keyword glossary, hero icons,
/// markup colours, card icon glyphs and the shared look (palette, panel styles, font sizes). It also owns the text
/// colour markup every description passes through.
/// </summary>
public sealed partial class UIReferences : ReferenceTable<UIReferences>
{
    // ----- stored form (content/References/UIReferences.json) -----
    public string? unitInfoMetaTemplate;
    public SerializedDictionary<string, KeywordData> keywords = new();
    public SerializedDictionary<HeroType, string> heroIcons = new();
    public string[] rarityColors = [];
    public string[] cardRarityBgs = [];
    public string[] cardRarityBgsBattlefield = [];
    public string[] cardRarityBgsConsumable = [];
    public string[] cardRarityBgsBattlefieldConsumable = [];
    public string[] draftRarityBgs = [];
    public string[] draftInnerBgs = [];
    public string[] draftNameBgs = [];
    public string[] soldierLaneColors = [];
    public string textHighlightColor = "";
    public string textHighlightColorGreen = "";
    public string textHighlightColorRed = "";
    public string keywordColor = "";
    public string multipleColor = "";
    public string eventDialogColor = "";
    /// <summary>Underlay colours of the two text looks (the green and the black underlay).</summary>
    public string greenUnderlay = "";
    public string blackUnderlay = "";
    /// <summary>Card icon key (a card's "icon") to the glyph drawn for it, or to a sprite recipe ("icon/shield").</summary>
    public SerializedDictionary<string, string> icons = new();
    /// <summary>The shared look of every screen.</summary>
    public UiStyle style = new();

    // ----- resolved -----
    private Color[] _rarityColors = [];
    private Sprite[] _cardBgs = [], _cardBgsBattlefield = [], _cardBgsConsumable = [], _cardBgsBattlefieldConsumable = [];
    private Sprite[] _draftBgs = [], _draftInnerBgs = [], _draftNameBgs = [];
    private Color[] _laneColors = [];

    [System.Text.Json.Serialization.JsonIgnore]
    public Color TextHighlightColor { get; private set; }
    [System.Text.Json.Serialization.JsonIgnore]
    public Color TextHighlightColorGreen { get; private set; }
    [System.Text.Json.Serialization.JsonIgnore]
    public Color TextHighlightColorRed { get; private set; }
    [System.Text.Json.Serialization.JsonIgnore]
    public Color KeywordColor { get; private set; }
    [System.Text.Json.Serialization.JsonIgnore]
    public Color MultipleColor { get; private set; }
    [System.Text.Json.Serialization.JsonIgnore]
    public Color EventDialogColor { get; private set; }
    [System.Text.Json.Serialization.JsonIgnore]
    public Color GreenUnderlay { get; private set; }
    [System.Text.Json.Serialization.JsonIgnore]
    public Color BlackUnderlay { get; private set; }

    protected override void OnLoaded()
    {
        _rarityColors = ParseColors(rarityColors, nameof(rarityColors));
        _cardBgs = ParseSprites(cardRarityBgs, nameof(cardRarityBgs));
        _cardBgsBattlefield = ParseSprites(cardRarityBgsBattlefield, nameof(cardRarityBgsBattlefield));
        _cardBgsConsumable = ParseSprites(cardRarityBgsConsumable, nameof(cardRarityBgsConsumable));
        _cardBgsBattlefieldConsumable = ParseSprites(cardRarityBgsBattlefieldConsumable, nameof(cardRarityBgsBattlefieldConsumable));
        _draftBgs = ParseSprites(draftRarityBgs, nameof(draftRarityBgs));
        _draftInnerBgs = ParseSprites(draftInnerBgs, nameof(draftInnerBgs));
        _draftNameBgs = ParseSprites(draftNameBgs, nameof(draftNameBgs));
        _laneColors = ParseColors(soldierLaneColors, nameof(soldierLaneColors));
        TextHighlightColor = ParseColor(textHighlightColor, nameof(textHighlightColor));
        TextHighlightColorGreen = ParseColor(textHighlightColorGreen, nameof(textHighlightColorGreen));
        TextHighlightColorRed = ParseColor(textHighlightColorRed, nameof(textHighlightColorRed));
        KeywordColor = ParseColor(keywordColor, nameof(keywordColor));
        MultipleColor = ParseColor(multipleColor, nameof(multipleColor));
        EventDialogColor = ParseColor(eventDialogColor, nameof(eventDialogColor));
        GreenUnderlay = ParseColor(greenUnderlay, nameof(greenUnderlay));
        BlackUnderlay = ParseColor(blackUnderlay, nameof(blackUnderlay));
        foreach (var (key, glyph) in icons)
            if (string.IsNullOrEmpty(glyph)) throw new Gorsefall.Engine.Storage.ResourceException($"{Path}: icon '{key}' has no glyph");
        style.Resolve(Path);
    }

    // ----- look-ups -----

    [System.Text.Json.Serialization.JsonIgnore]
    public int RarityCount => _cardBgs.Length;

    public Color GetRarityColor(int rarity) => Clamped(_rarityColors, rarity);
    public Sprite GetDraftBg(int level) => Clamped(_draftBgs, level);
    public Sprite GetDraftInnerBg(int level) => Clamped(_draftInnerBgs, level);
    public Sprite GetDraftTitleBg(int level) => Clamped(_draftNameBgs, level);
    public Color GetSoldierLaneColor(int lane) => Clamped(_laneColors, lane);

    /// <summary>A card's background by level: in lists or on the board, plain or consumable; past the plain set's end, the last one.</summary>
    public Sprite GetUnitBg(int rarity, bool inBattlefield, bool isConsumable)
    {
        var set = (inBattlefield, isConsumable) switch
        {
            (true, true) => _cardBgsBattlefieldConsumable,
            (true, false) => _cardBgsBattlefield,
            (false, true) => _cardBgsConsumable,
            _ => _cardBgs,
        };
        return rarity >= 0 && rarity < _cardBgs.Length ? Clamped(set, rarity) : set[^1];
    }

    public bool TryGetKeyword(string key, out KeywordData data) => keywords.TryGetValue(key, out data!);

    /// <summary>The glyph sprite of a card icon key; an unknown key draws a neutral star so a card is never blank.</summary>
    public Sprite GetIcon(string? iconKey)
    {
        if (iconKey != null && icons.TryGetValue(iconKey, out var glyph))
            return glyph.Contains('/') ? Sprites.Get(glyph) : Sprites.Glyph(glyph);
        if (iconKey != null && Sprites.TryGet(iconKey, out var direct)) return direct!;
        return Sprites.Glyph("✦");
    }

    public Sprite? GetHeroIcon(HeroType type) => heroIcons.TryGetValue(type, out var key) ? Sprites.Get(key) : null;

    // ----- colour markup -----

    /// <summary>"&lt;color=#RRGGBBAA&gt;" + str + "&lt;/color&gt;".</summary>
    public static string GetColorString(string str, Color color) => "<color=#" + color.ToHexRgba() + ">" + str + "</color>";

    public static string GetRarityColorString(string str, int rarity) => GetColorString(str, Instance.GetRarityColor(rarity));

    public static string GetColorString(string str, ColorType type)
    {
        var r = Instance;
        return type switch
        {
            ColorType.Highlight => GetColorString(str, r.TextHighlightColor),
            ColorType.Positive => GetColorString(str, r.TextHighlightColorGreen),
            ColorType.Negative => GetColorString(str, r.TextHighlightColorRed),
            ColorType.Keyword => "<u color=#" + r.KeywordColor.ToHexRgba() + ">" + GetColorString(str, r.KeywordColor) + "</u>",
            ColorType.Multiple => GetColorString(str, r.MultipleColor),
            ColorType.Keywordish => GetColorString(str, r.KeywordColor),
            ColorType.Dialog => GetColorString("<i>" + str + "</i>", r.EventDialogColor),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown colour type"),
        };
    }

    /// <summary>Replaces every markup tag "&lt;key,text&gt;": a whole-number key colours the text by that card level, a
    /// <see cref="ColorType"/> name styles it, any other key leaves the tag as it stands. Replaced text is not scanned again.</summary>
    public static string GetColorParsedString(string str) => CustomUtility.TextMarkup.Expand(str, (key, text) =>
    {
        if (int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
            return GetColorString(text, Instance.GetRarityColor(Math.Max(0, level)));
        return TryParseColorType(key, out var type) ? GetColorString(text, type) : null;
    });

    /// <summary>Escapes text typed by a player (a name) so neither rich text nor the markup can restyle or break a label.</summary>
    public static string EscapePlayerText(string? text) => RichText.NoParse(text);

    private static bool TryParseColorType(string name, out ColorType type)
    {
        // Exact names only: "highlight" or "3" must not pass as a style.
        foreach (var value in Enum.GetValues<ColorType>())
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal))
            {
                type = value;
                return true;
            }
        type = default;
        return false;
    }
}
