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
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (rune.Value > 127) yield return (Path.GetRelativePath(root, file), rune);
    }

    static IEnumerable<(string Where, Rune Glyph)> FigureGlyphs()
    {
        foreach (var hero in Enum.GetValues<HeroType>().Where(h => h != HeroType.count))
            foreach (var glyph in Gameplay.HeroBodyView.GlyphsOf(hero))
                foreach (var rune in glyph.EnumerateRunes()) yield return ("hero figure " + hero, rune);
        foreach (var glyph in Gameplay.EnemyPuppets.Glyphs)
            foreach (var rune in glyph.EnumerateRunes()) yield return ("enemy figure", rune);
        foreach (var glyph in UI.Meta.MenuLook.Glyphs)
            foreach (var rune in glyph.EnumerateRunes()) yield return ("menu icon", rune);
    }

    [Fact]
    public void Every_symbol_in_content_and_figures_is_drawn_from_the_font()
    {
        var face = Fonts.Default.Regular;
        if (face.IsBuiltin)
        {
            // The built-in font covers ASCII only; CI installs DejaVu Sans, so there it must be found.
            Assert.Null(Environment.GetEnvironmentVariable("CI"));
            return;
        }
        var missing = ContentGlyphs().Concat(FigureGlyphs())
            .Where(g => Fonts.Resolve(face, g.Glyph.Value) == '?')
            .Select(g => $"{g.Glyph} (U+{g.Glyph.Value:X4}) in {g.Where}")
            .Distinct().ToList();
        Assert.True(missing.Count == 0, "Glyphs the font lacks:\n" + string.Join("\n", missing));
    }
}
