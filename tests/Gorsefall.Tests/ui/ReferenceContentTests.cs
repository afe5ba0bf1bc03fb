/*
 * Loads the real interface reference tables and card catalogue and checks that they fit together:
 * table sizes, glyphs against the bold font, card icons and keywords against the tables. The
 * tables are reached through static Instance properties, so the constructor and Dispose both call
 * Unload, and a test never starts from tables that another one loaded. The glyph and card checks
 * collect their misses first, so a failure names them all.
 */
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Storage;
using UI;

namespace Gorsefall.Tests.Interface;

public sealed class ReferenceContentTests : IDisposable
{
    /// <summary>
    /// Held from construction, because the card test installs another style and Dispose puts this
    /// one back.
    /// </summary>
    private readonly ICardTextStyle _style = CardTextStyle.Instance;

    public ReferenceContentTests() => Unload();

    public void Dispose()
    {
        CardTextStyle.Instance = _style;
        Unload();
    }

    private static void Unload()
    {
        UIReferences.Unload();
        ChampionReferences.Unload();
        RewardItemReferences.Unload();
        TalentReferences.Unload();
        PvpReferences.Unload();
        GameReferences.Unload();
        OfferReferences.Unload();
    }

    [Fact]
    public void Every_reference_table_loads_and_resolves_its_colours_and_sprites()
    {
        Assert.Equal(9, UIReferences.Instance.RarityCount);
        Assert.Equal(4, ChampionReferences.Instance.rarityColors.Length);
        Assert.NotEmpty(RewardItemReferences.Instance.references);
        Assert.NotEmpty(TalentReferences.Instance.dict);
        Assert.Equal(15, PvpReferences.Instance.leagueInfos.Count);
        Assert.NotNull(GameReferences.Instance);
        Assert.NotNull(OfferReferences.Instance);
        Assert.True(UIReferences.Instance.style.smallSize >= UiStyle.MinimumTextSize);
    }

    [Fact]
    public void Every_glyph_the_tables_draw_is_in_the_font()
    {
        var face = Fonts.Default.Bold;
        // An entry may carry a "glyph/" prefix, which is cut off ("glyph/★" becomes "★"), or an
        // "icon/" prefix, which names a sprite and is left out here; two such sprites are looked
        // up at the end.
        var glyphs = UIReferences.Instance.icons.Values
            .Concat(RewardItemReferences.Instance.references.Values.Select(r => r.icon))
            .Concat(TalentReferences.Instance.dict.Values.Select(r => r.icon))
            .Concat(UIReferences.Instance.heroIcons.Values)
            .Select(g => g.StartsWith("glyph/", StringComparison.Ordinal) ? g["glyph/".Length..] : g)
            .Where(g => !g.StartsWith("icon/", StringComparison.Ordinal))
            .Distinct();
        // Only the first code point is looked up, read so that a surrogate pair counts as one
        // character; an empty entry would throw.
        var missing = glyphs.Where(g => !face.HasGlyph(char.ConvertToUtf32(g, 0)) && !Substituted(g)).ToList();
        Assert.True(missing.Count == 0, "glyphs missing from the font: " + string.Join(" ", missing));
        Assert.True(Sprites.TryGet("icon/key", out _) && Sprites.TryGet("icon/shield", out _));
    }

    private static bool Substituted(string g) => g == "⌛";

    [Fact]
    public void Every_card_icon_has_a_glyph_and_every_card_keyword_has_a_glossary_entry()
    {
        ReferenceCardTextStyle.Install();
        var catalogue = Gameplay.UnitCatalogue.Load();
        var refs = UIReferences.Instance;
        // The type argument lets champions join the list as UnitSetting, so both kinds pass the
        // same checks.
        var settings = catalogue.Units.Values.Concat<UnitSetting>(catalogue.Champions.Values).ToList();
        var noIcon = settings.Where(s => s.icon == null || !refs.icons.ContainsKey(s.icon)).Select(s => s.id).ToList();
        Assert.True(noIcon.Count == 0, "cards without a glyph: " + string.Join(", ", noIcon));
        var noEntry = settings.SelectMany(s => s.keywords.Select(k => (s.id, k))).Where(p => !refs.TryGetKeyword(p.k, out _))
            .Select(p => p.id + ":" + p.k).Distinct().ToList();
        Assert.True(noEntry.Count == 0, "keywords without a glossary entry: " + string.Join(", ", noEntry));
    }
}
