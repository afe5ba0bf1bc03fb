/*
 * Paints one frame of the loading screen with immediate Raylib calls, keeping no picture state
 * between frames. Draw reads the window size and hands it to steps that run back to front, each
 * asking LoadingScreenLayout for its place. The constructor settles the two fonts the text steps
 * share, and Dispose returns them only if they were loaded here. Loading a font uploads a texture,
 * so construct and dispose this while Raylib's window is open.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Gorsefall.Engine.Graphics.Color;

namespace Gorsefall.Scenes;

/// <summary>Draws the loading screen straight through Raylib; it needs nothing of the UI layer.</summary>
internal sealed class LoadingScreenPainter : IDisposable
{
    /// <summary>
    /// Searched in this order by FindFont; the first folder holding the file wins.
    /// </summary>
    private static readonly string[] FontFolders =
        ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/Library/Fonts", "C:/Windows/Fonts"];

    private readonly Font _title;
    private readonly Font _text;
    /// <summary>
    /// Stays false on the fallback path, because the default font belongs to Raylib and must not be
    /// unloaded here.
    /// </summary>
    private readonly bool _ownsFonts;

    public LoadingScreenPainter()
    {
        var bold = FindFont("DejaVuSans-Bold.ttf");
        var regular = FindFont("DejaVuSans.ttf");
        // Both faces or neither: one missing file sends title and text alike to the default font.
        if (bold is null || regular is null)
        {
            _title = _text = Raylib.GetFontDefault();
            return;
        }
        // Glyphs are rasterised at 128 and 48 pixels; null with 0 asks for Raylib's default
        // character set.
        _title = Raylib.LoadFontEx(bold, 128, null!, 0);
        _text = Raylib.LoadFontEx(regular, 48, null!, 0);
        // Text is drawn at window-dependent sizes, so the glyph textures get scaled and need
        // smoothing.
        Raylib.SetTextureFilter(_title.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_text.Texture, TextureFilter.Bilinear);
        _ownsFonts = true;
    }

    public void Draw(LoadingScreen screen)
    {
        var size = Screen.Size;
        Background(size);
        TitleText(screen.Title, size);
        Spinner(screen.SpinnerAngle, size);
        ProgressBar(screen.Progress, size);
    }

    private static void Background(Vector2 size)
    {
        Raylib.DrawRectangleGradientV(0, 0, (int)size.X, (int)size.Y, Rl(Palette.BackdropLight), Rl(Palette.Night));
        // A warm glow behind the title.
        var band = LoadingScreenLayout.TitleBand(size);
        // Fades to zero alpha at its rim, so the circle shows no edge.
        Raylib.DrawCircleGradient((int)(size.X / 2), (int)band.Center.Y, size.X * 0.6f, Rl(Palette.Ember, 0.22f), Rl(Palette.Ember, 0f));
    }

    private void TitleText(string title, Vector2 size)
    {
        var band = LoadingScreenLayout.TitleBand(size);
        var fontSize = LoadingScreenLayout.TitleSize(size);
        var spacing = fontSize * 0.06f;
        // Measured with the same size and spacing as the draws below; if they differ, the title is
        // no longer centred.
        var measure = Raylib.MeasureTextEx(_title, title, fontSize, spacing);
        var at = new Vector2((size.X - measure.X) / 2, band.Center.Y - measure.Y / 2);
        // The shadow goes first, so the gold copy covers all but its lower edge.
        Raylib.DrawTextEx(_title, title, at + new Vector2(0, fontSize * 0.07f), fontSize, spacing, Rl(Palette.Night, 0.8f));
        Raylib.DrawTextEx(_title, title, at, fontSize, spacing, Rl(Palette.Gold));

        var taglineSize = fontSize * 0.3f;
        var tagline = Raylib.MeasureTextEx(_text, LoadingScreenLayout.Tagline, taglineSize, 1);
        // Hangs from the measured bottom of the title: at a title size of 100 it is 30 high and
        // starts 15 below.
        Raylib.DrawTextEx(_text, LoadingScreenLayout.Tagline,
            new Vector2((size.X - tagline.X) / 2, at.Y + measure.Y + fontSize * 0.15f), taglineSize, 1, Rl(Palette.Parchment, 0.85f));
    }

    private static void Spinner(float angle, Vector2 size)
    {
        var centre = LoadingScreenLayout.SpinnerCentre(size);
        var outer = LoadingScreenLayout.SpinnerRadius(size);
        var inner = outer * 0.78f;
        Raylib.DrawRing(centre, inner, outer, 0, 360, 64, Rl(Palette.PanelDark));
        // Two arcs of different length make the turn read at a glance.
        Raylib.DrawRing(centre, inner, outer, angle, angle + 110, 40, Rl(Palette.Gold));
        // Starts opposite the gold arc, leaving gaps of 70 and 140 degrees between the two.
        Raylib.DrawRing(centre, inner, outer, angle + 180, angle + 220, 20, Rl(Palette.Ember));
    }

    private void ProgressBar(float progress, Vector2 size)
    {
        var bar = LoadingScreenLayout.Bar(size);
        var track = new Rectangle(bar.X, bar.Y, bar.Width, bar.Height);
        Raylib.DrawRectangleRounded(new Rectangle(bar.X - 3, bar.Y - 3, bar.Width + 6, bar.Height + 6), 1f, 16, Rl(Palette.Night));
        Raylib.DrawRectangleRounded(track, 1f, 16, Rl(Palette.PanelDark));
        var fill = Math.Clamp(progress, 0f, 1f) * bar.Width;
        // A fully rounded shape narrower than its height cannot match the track's round end, so
        // small progress draws no fill. In a 1000 by 1000 window the bar is 720 by 26, and gold
        // first appears at about 3.6%.
        if (fill >= bar.Height)
        {
            Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, fill, bar.Height), 1f, 16, Rl(Palette.Gold));
            // The highlight is inset by 0.3 of the height at each end; the check above keeps its
            // width at 0.4 of the height or more.
            Raylib.DrawRectangleRounded(new Rectangle(bar.X + bar.Height * 0.3f, bar.Y + bar.Height * 0.18f, fill - bar.Height * 0.6f, bar.Height * 0.28f), 1f, 8,
                Rl(Palette.Parchment, 0.45f));
        }

        var label = $"Loading... {(int)MathF.Round(progress * 100)}%";
        var labelSize = bar.Height * 1.1f;
        // Measures the 100% text instead of the current one, so the label's left edge stays put as
        // digits are added.
        var measure = Raylib.MeasureTextEx(_text, "Loading... 100%", labelSize, 1);
        Raylib.DrawTextEx(_text, label, new Vector2((size.X - measure.X) / 2, bar.YMax + bar.Height * 0.9f), labelSize, 1,
            Rl(Palette.Parchment, 0.75f));
    }

    private static string? FindFont(string file) =>
        FontFolders.Select(folder => Path.Combine(folder, file)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Scales the colour's own alpha: 255 at 0.4 gives 102. The clamp comes before the cast because
    /// a byte cannot hold a result outside 0 to 255.
    /// </summary>
    private static RlColor Rl(Color c, float alpha = 1f) => new(c.R8, c.G8, c.B8, (byte)Math.Clamp(c.A8 * alpha, 0, 255));

    public void Dispose()
    {
        if (!_ownsFonts) return;
        Raylib.UnloadFont(_title);
        Raylib.UnloadFont(_text);
    }
}
