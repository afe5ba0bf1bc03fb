/*
 * Gathers the symbols that the content files, the hero and enemy figures and the menu icons use,
 * and looks each one up in the fonts shipped with the game. A symbol counts as missing when
 * Fonts.Resolve falls back to '?', and the misses are collected with their place of use so that
 * one run names them all. Content and fonts are read from the "content" folder beside the test
 * binaries.
 */
using System.Text;
using Gorsefall.Engine.Graphics;
using Gameplay.Heroes;

namespace Gorsefall.Tests.Content;

/// <summary>Every symbol the game draws as text must exist in the UI font, or the player sees "?".</summary>
public sealed class GlyphCoverageTests
{
    static IEnumerable<(string Where, Rune Glyph)> ContentGlyphs()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        // Going by runes keeps a symbol beyond U+FFFF in one piece, where chars would split it in
        // two. ASCII, up to 127, is skipped.
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (rune.Value > 127) yield return (Path.GetRelativePath(root, file), rune);
    }

    static IEnumerable<(string Where, Rune Glyph)> FigureGlyphs()
    {
        // HeroType.count is a member of the enum but not a hero, so it has no figure to ask for.
        foreach (var hero in Enum.GetValues<HeroType>().Where(h => h != HeroType.count))
            foreach (var glyph in Gameplay.HeroBodyView.GlyphsOf(hero))
                foreach (var rune in glyph.EnumerateRunes()) yield return ("hero figure " + hero, rune);
        foreach (var glyph in Gameplay.EnemyPuppets.Glyphs)
            foreach (var rune in glyph.EnumerateRunes()) yield return ("enemy figure", rune);
        foreach (var glyph in UI.Meta.MenuLook.Glyphs)
            foreach (var rune in glyph.EnumerateRunes()) yield return ("menu icon", rune);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void Every_symbol_in_content_and_figures_is_drawn_from_the_shipped_font(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", Fonts.ContentFolder, file);
        var face = FontFace.TryLoad(path, Fonts.Codepoints);
        // A built-in face must not pass for the shipped file, or the check would judge the wrong
        // font.
        Assert.True(face is { IsBuiltin: false }, $"the game does not ship {path}");
        var missing = ContentGlyphs().Concat(FigureGlyphs())
            .Where(g => Fonts.Resolve(face!, g.Glyph.Value) == '?')
            .Select(g => $"{g.Glyph} (U+{g.Glyph.Value:X4}) in {g.Where}")
            .Distinct().ToList();
        Assert.True(missing.Count == 0, "Glyphs the font lacks:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_shipped_fonts_carry_their_licence()
    {
        var licence = Path.Combine(AppContext.BaseDirectory, "content", Fonts.ContentFolder, "LICENSE-DejaVu.txt");
        Assert.Contains("Bitstream Vera", File.ReadAllText(licence));
    }
}
