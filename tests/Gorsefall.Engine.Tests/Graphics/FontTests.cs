/*
 * Checks which symbols the UI faces can draw, that a face outlives its file, and which faces are
 * used when the system offers none. Most tests read the shared Fonts.Default. The last one changes
 * the static font folders and reloads, so it has to restore both for the tests after it.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Tests.Graphics;

public class FontTests
{
    [Theory]
    [InlineData("★")]
    [InlineData("♥")]
    [InlineData("⚔")]
    [InlineData("✦")]
    [InlineData("×")]
    public void GameSymbolsHaveGlyphs(string symbol)
    {
        var face = Fonts.Default.Regular;
        Assert.True(face.HasGlyph(char.ConvertToUtf32(symbol, 0)));
    }

    [Fact]
    public void MissingSymbolsDrawALookAlike()
    {
        var face = Fonts.Default.Regular;
        Assert.Equal(0x25B6, Fonts.Resolve(face, 0x23F5)); // ⏵ has no glyph in the UI font
    }

    // A face reads its file where it lies instead of holding a copy: it must keep drawing once the file is gone, and an
    // empty file is no face.
    [Fact]
    public void A_loaded_face_keeps_rasterizing_after_its_file_is_gone_and_an_empty_file_is_no_face()
    {
        var folder = Directory.CreateTempSubdirectory("gorsefall-font-").FullName;
        try
        {
            var copy = Path.Combine(folder, "face.ttf");
            // Working on a copy lets the test delete the file without touching the real font.
            File.Copy(Fonts.Default.Bold.SourcePath!, copy);
            var face = FontFace.TryLoad(copy, [.. "AHW".Select(c => (int)c)]);
            Assert.NotNull(face);
            // The file must go before Rasterize is called, or the glyph could still be read from
            // it.
            File.Delete(copy);
            var glyph = face!.Rasterize("W", 40);
            Assert.NotNull(glyph);
            // Pixels are four bytes with alpha last, so one alpha above 200 shows that the glyph
            // has solid ink and is not a blank picture.
            Assert.Contains(Enumerable.Range(0, glyph!.Width * glyph.Height), i => glyph.Data[i * 4 + 3] > 200);

            var empty = Path.Combine(folder, "empty.ttf");
            File.WriteAllBytes(empty, []);
            Assert.Null(FontFace.TryLoad(empty, ['H']));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BuiltinFaceMeasuresWithoutAWindow()
    {
        var face = FontFace.Builtin();
        Assert.True(face.Glyph('A').Advance > 0);
        Assert.False(face.HasGlyph('★'));
    }

    [Fact]
    public void With_no_system_font_folders_the_shipped_faces_are_used()
    {
        var system = Fonts.SystemFolders;
        try
        {
            // Changing the folders has no effect on faces already loaded until Reload, which is
            // why the finally block calls it again after restoring them.
            Fonts.SystemFolders = [];
            Fonts.Reload();
            var family = Fonts.Default;
            var shipped = Path.Combine(Resources.Root, Fonts.ContentFolder);
            foreach (var face in new[] { family.Regular, family.Bold, family.Italic, family.BoldItalic })
            {
                Assert.False(face.IsBuiltin);
                Assert.StartsWith(shipped, face.SourcePath);
            }
            // Four distinct faces show that no style is standing in for another.
            Assert.Equal(4, new[] { family.Regular, family.Bold, family.Italic, family.BoldItalic }.Distinct().Count());
            // The glyphs the built-in font draws as solid blocks.
            foreach (var c in "i1!'")
                Assert.True(family.Regular.Glyph(c).Width > 0 && family.Regular.HasGlyph(c), $"no glyph for {c}");
        }
        finally
        {
            Fonts.SystemFolders = system;
            Fonts.Reload();
        }
    }
}
