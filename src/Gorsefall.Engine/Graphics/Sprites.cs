using System.Globalization;
using System.Numerics;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Sprite recipes: shapes painted in code and cached by key. Keys name the recipe and its numbers, so data
/// files can refer to them: "white", "rounded/24", "outline/24/4", "circle", "ring/8", "shadow/24/18",
/// "gradient/#RRGGBB/#RRGGBB/24", "panel/24/#top/#bottom/#border/4", "glyph/★", or any registered name.
/// </summary>
public static class Sprites
{
    static readonly Dictionary<string, Sprite> Cache = new();
    static readonly Dictionary<string, Func<Sprite>> Named = new();

    public static Sprite White => Get("white");

    /// <summary>Makes a named sprite available to <see cref="Get"/> (and so to data files).</summary>
    public static void Register(string name, Func<Sprite> recipe)
    {
        Named[name] = recipe;
        Cache.Remove(name);
    }

    /// <summary>The sprite for a key; an unknown key is an error naming it.</summary>
    public static Sprite Get(string key)
    {
        if (Cache.TryGetValue(key, out var s)) return s;
        s = Make(key);
        Cache[key] = s;
        return s;
    }

    // Kept apart from the cache look-up, which runs many times a frame: the recipe closure is made only here.
    static Sprite Make(string key)
    {
        Func<Sprite?> recipe = () => Build(key);
        if (Named.TryGetValue(key, out var named)) recipe = named;
        var s = recipe() ?? throw new ArgumentException($"Unknown sprite recipe '{key}'", nameof(key));
        // Recipes paint the same texels every time: the sprite need not hold them once they are uploaded.
        s.Repaint ??= () => recipe() is { } fresh && !ReferenceEquals(fresh, s) ? fresh.Pixels
            : throw new InvalidOperationException($"Sprite recipe '{key}' did not paint a new sprite");
        return s;
    }

    public static bool TryGet(string key, out Sprite? sprite)
    {
        try { sprite = Get(key); return true; }
        catch (ArgumentException) { sprite = null; return false; }
    }

    public static Sprite RoundedRect(int radius) => Get($"rounded/{radius}");
    public static Sprite Outline(int radius, int width) => Get($"outline/{radius}/{width}");
    public static Sprite Circle() => Get("circle");
    public static Sprite Ring(int width) => Get($"ring/{width}");
    public static Sprite Shadow(int radius, int blur) => Get($"shadow/{radius}/{blur}");
    public static Sprite Gradient(Color top, Color bottom, int radius = 0) => Get($"gradient/#{top.ToHexRgba()}/#{bottom.ToHexRgba()}/{radius}");
    public static Sprite Panel(int radius, Color top, Color bottom, Color border, int borderWidth) =>
        Get($"panel/{radius}/#{top.ToHexRgba()}/#{bottom.ToHexRgba()}/#{border.ToHexRgba()}/{borderWidth}");
    public static Sprite Glyph(string glyph) => Get($"glyph/{glyph}");

    static Sprite? Build(string key)
    {
        var parts = key.Split('/');
        try
        {
            return parts[0] switch
            {
                "white" when parts.Length == 1 => new Sprite(key, 4, 4, () => new PixelImage(4, 4).Paint(_ => Color.White)),
                "rounded" when parts.Length == 2 => Rounded(key, Int(parts[1]), 0),
                "outline" when parts.Length == 3 => Rounded(key, Int(parts[1]), Int(parts[2])),
                "circle" when parts.Length == 1 => Disc(key, 0),
                "ring" when parts.Length == 2 => Disc(key, Int(parts[1])),
                "shadow" when parts.Length == 3 => SoftShadow(key, Int(parts[1]), Int(parts[2])),
                "gradient" when parts.Length is 3 or 4 =>
                    PanelRecipe(key, parts.Length == 4 ? Int(parts[3]) : 0, Hex(parts[1]), Hex(parts[2]), Color.Clear, 0),
                "panel" when parts.Length == 6 =>
                    PanelRecipe(key, Int(parts[1]), Hex(parts[2]), Hex(parts[3]), Hex(parts[4]), Int(parts[5])),
                "glyph" when parts.Length >= 2 => GlyphSprite(key, string.Join('/', parts[1..])),
                _ => null,
            };
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static int Int(string s)
    {
        int v = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return v is < 0 or > 512 ? throw new FormatException() : v;
    }

    static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : throw new FormatException();

    static Sprite Rounded(string key, int radius, int outline)
    {
        int size = 2 * radius + 4;
        var h = new Vector2(size / 2f - 1);
        var c = new Vector2(size / 2f);
        float b = radius + 2;
        return new Sprite(key, size, size, () => new PixelImage(size, size).Paint(p =>
        {
            float d = PixelImage.RoundedBoxDistance(p, c, h, radius);
            float a = PixelImage.Coverage(d);
            if (outline > 0) a = Math.Min(a, 1 - PixelImage.Coverage(d + outline));
            return Color.White.WithAlpha(a);
        }), new Vector4(b, b, b, b));
    }

    static Sprite Disc(string key, int ring)
    {
        const int size = 128;
        var c = new Vector2(size / 2f);
        return new Sprite(key, size, size, () => new PixelImage(size, size).Paint(p =>
        {
            float d = (p - c).Length() - (size / 2f - 1);
            float a = PixelImage.Coverage(d);
            if (ring > 0) a = Math.Min(a, 1 - PixelImage.Coverage(d + ring));
            return Color.White.WithAlpha(a);
        }));
    }

    static Sprite SoftShadow(string key, int radius, int blur)
    {
        int size = 2 * (radius + blur) + 4;
        // A wide falloff changes little from texel to texel, so a big shadow is painted with fewer texels than it
        // is drawn at (a texel per step) and scaled up by the bilinear filter; its size and border stay whole.
        int step = Math.Clamp(blur / ShadowTexelsPerStep, 1, 4);
        int texels = (size + step - 1) / step;
        float scale = size / (float)texels;
        var c = new Vector2(size / 2f);
        var h = new Vector2(radius + 1);
        float b = radius + blur + 2;
        return new Sprite(key, texels, texels, () => new PixelImage(texels, texels).Paint(p =>
        {
            float d = PixelImage.RoundedBoxDistance(p * scale, c, h, radius);
            float t = Math.Clamp(1 - d / Math.Max(1, blur), 0, 1);
            return Color.White.WithAlpha(t * t * (3 - 2 * t)); // smoothstep falloff reads as a soft shadow
        }), new Vector4(b, b, b, b)) { NativeSize = new Vector2(size) };
    }

    /// <summary>Texels of falloff a shadow keeps at least for each texel it is painted with.</summary>
    internal const int ShadowTexelsPerStep = 24;

    /// <summary>A rounded panel with a vertical gradient body, an optional border and a thin top highlight.</summary>
    static Sprite PanelRecipe(string key, int radius, Color top, Color bottom, Color border, int borderWidth)
    {
        int width = 2 * radius + 8, height = Math.Max(128, 2 * radius + 64);
        var c = new Vector2(width / 2f, height / 2f);
        var h = new Vector2(width / 2f - 1, height / 2f - 1);
        float b = radius + 4;
        float vb = Math.Max(b, 24);
        return new Sprite(key, width, height, () => new PixelImage(width, height).Paint(p =>
        {
            float d = PixelImage.RoundedBoxDistance(p, c, h, radius);
            float a = radius == 0 ? 1 : PixelImage.Coverage(d);
            var body = Color.Lerp(top, bottom, (p.Y - 1) / (height - 2));
            if (borderWidth > 0)
            {
                float inner = PixelImage.Coverage(d + borderWidth);
                body = Color.Lerp(border, body, inner);
                // A faint light line just inside the top border gives the panel its bevel.
                // It hugs the top edge and fades out down the sides, so stretched panels keep it at the top.
                float hl = PixelImage.Coverage(d + borderWidth + 2) - PixelImage.Coverage(d + borderWidth + 4);
                float fade = Math.Clamp(1 - (p.Y - borderWidth) / (radius + 6f), 0, 1);
                body = Color.Lerp(body, body.Shade(0.35f), Math.Clamp(hl, 0, 1) * fade);
            }
            return body.WithAlpha(body.A * a);
        }), new Vector4(b, vb, b, vb));
    }

    static Sprite GlyphSprite(string key, string glyph)
    {
        var img = Fonts.Default.Bold.Rasterize(glyph, 112) ?? new PixelImage(4, 4);
        return new Sprite(key, img);
    }

    /// <summary>Drops every cached sprite; tests use it to start clean.</summary>
    internal static void ClearCache() => Cache.Clear();
}
