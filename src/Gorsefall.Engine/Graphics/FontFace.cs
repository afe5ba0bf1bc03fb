using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// One typeface. Metrics come from the TTF on the CPU (no window needed), so layout is identical
/// headless and windowed; glyph atlases are built per pixel size only when something is drawn.
/// </summary>
public sealed class FontFace
{
    const int MetricSize = 64;
    /// <summary>Atlases one face keeps at once; the UI draws in three or four sizes, scale tweens pass through a few more.</summary>
    public const int AtlasCapacity = 8;

    readonly byte[]? _ttf;
    readonly Dictionary<int, GlyphMetrics> _glyphs = new();
    readonly AtlasCache<FontAtlas> _atlases;
    int _atlasGeneration = -1;
    readonly int[] _codepoints;

    public string Name { get; }
    /// <summary>True when drawn with the engine's built-in bitmap font instead of a TTF.</summary>
    public bool IsBuiltin => _ttf == null;
    /// <summary>Distance from the line top to the baseline, in ems.</summary>
    public float Baseline { get; private set; } = 0.8f;
    /// <summary>Line height in ems.</summary>
    public float LineHeight => 1.0f;

    FontFace(string name, byte[]? ttf, int[] codepoints)
    {
        Name = name;
        _ttf = ttf;
        _codepoints = codepoints;
        _atlases = new AtlasCache<FontAtlas>(AtlasCapacity,
            size => _ttf == null ? FontAtlas.FromBuiltin() : FontAtlas.Build(_ttf, size, _codepoints),
            atlas => atlas.Unload());
    }

    /// <summary>Where the face was read from; null for the built-in face.</summary>
    public string? SourcePath { get; private init; }

    /// <summary>Atlases built so far (rebuilds after an eviction count again).</summary>
    public int AtlasBuilds => _atlases.Builds;

    public static FontFace? TryLoad(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var face = new FontFace(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), codepoints) { SourcePath = Path.GetFullPath(path) };
            face.LoadMetrics();
            return face.Glyph('H') is { Height: > 0 } ? face : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The fallback face: ASCII only, fixed proportions until a window offers the built-in font.</summary>
    public static FontFace Builtin()
    {
        var face = new FontFace("builtin", null, []);
        for (int c = 32; c < 127; c++)
            face._glyphs[c] = new GlyphMetrics(c == ' ' ? 0.3f : 0.55f, 0.05f, 0.2f, 0.45f, 0.6f);
        return face;
    }

    unsafe void LoadMetrics()
    {
        fixed (byte* data = _ttf)
        fixed (int* cps = _codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, _ttf!.Length, MetricSize, cps, _codepoints.Length, FontType.Default);
            if (glyphs == null) return;
            for (int i = 0; i < _codepoints.Length; i++)
            {
                var g = glyphs[i];
                // Missing glyphs come back with no advance and no image.
                if (g.AdvanceX == 0 && g.Image.Width == 0) continue;
                bool blank = _codepoints[i] == ' ' || _codepoints[i] == 0xA0;
                _glyphs[_codepoints[i]] = new GlyphMetrics(
                    g.AdvanceX / (float)MetricSize, g.OffsetX / (float)MetricSize, g.OffsetY / (float)MetricSize,
                    blank ? 0 : g.Image.Width / (float)MetricSize, blank ? 0 : g.Image.Height / (float)MetricSize);
            }
            Raylib.UnloadFontData(glyphs, _codepoints.Length);
        }
        if (_glyphs.TryGetValue('H', out var h)) Baseline = h.OffsetY + h.Height;
    }

    /// <summary>One glyph painted white on clear, centred in a square; null when the face cannot draw it.</summary>
    public unsafe PixelImage? Rasterize(string glyph, int pixelSize)
    {
        if (_ttf == null || string.IsNullOrEmpty(glyph)) return null;
        int cp = Fonts.Resolve(this, char.ConvertToUtf32(glyph, 0));
        if (!HasGlyph(cp)) return null;
        int one = cp;
        fixed (byte* data = _ttf)
        {
            var g = Raylib.LoadFontData(data, _ttf.Length, pixelSize, &one, 1, FontType.Default);
            if (g == null) return null;
            var img = g[0].Image;
            int side = Math.Max(img.Width, img.Height) + 8;
            var result = new PixelImage(side, side);
            int ox = (side - img.Width) / 2, oy = (side - img.Height) / 2;
            var src = (byte*)img.Data;
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                {
                    int sx = x - ox, sy = y - oy;
                    byte a = sx >= 0 && sy >= 0 && sx < img.Width && sy < img.Height ? src[sy * img.Width + sx] : (byte)0;
                    result.Set(x, y, Color.FromBytes(255, 255, 255, a));
                }
            Raylib.UnloadFontData(g, 1);
            return result;
        }
    }

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    public GlyphMetrics Glyph(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var g) ? g
        : _glyphs.TryGetValue('?', out var q) ? q
        : new GlyphMetrics(0.5f, 0, 0, 0, 0);

    /// <summary>The atlas of the size step at or above the wanted pixel size; null while no window can hold textures.</summary>
    internal FontAtlas? AtlasFor(float pixelSize)
    {
        if (!Renderer.IsReady) return null;
        if (_atlasGeneration != Renderer.ContextGeneration)
        {
            _atlases.Forget(); // made in a context that is gone
            _atlasGeneration = Renderer.ContextGeneration;
        }
        int size = _ttf == null ? 0 : AtlasCache<FontAtlas>.StepFor(pixelSize); // one built-in atlas, whatever the size
        return _atlases.Get(size, Time.GameTime.FrameCount);
    }

    internal void ReleaseAtlases() => _atlases.Clear();
}

/// <summary>Glyph images of one face at one pixel size, packed into a texture.</summary>
internal sealed class FontAtlas
{
    public Texture2D Texture;
    public int PixelSize;
    public readonly Dictionary<int, Rectangle> Sources = new();
    bool _ownsTexture = true;

    public static unsafe FontAtlas Build(byte[] ttf, int size, int[] codepoints)
    {
        var atlas = new FontAtlas { PixelSize = size };
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 2, 0);
            atlas.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
            for (int i = 0; i < codepoints.Length; i++)
                if (glyphs[i].Image.Width > 0) atlas.Sources[codepoints[i]] = recs[i];
            Raylib.UnloadImage(image);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return atlas;
    }

    public static FontAtlas FromBuiltin()
    {
        var font = Raylib.GetFontDefault();
        var atlas = new FontAtlas { Texture = font.Texture, PixelSize = font.BaseSize, _ownsTexture = false };
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++) atlas.Sources[font.Glyphs[i].Value] = font.Recs[i];
        }
        return atlas;
    }

    public void Unload()
    {
        // Asked of the window itself: after it closed, its textures are gone with the context.
        if (_ownsTexture && Renderer.IsReady && Raylib.IsWindowReady()) Raylib.UnloadTexture(Texture);
    }
}
