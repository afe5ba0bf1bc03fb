using System.Numerics;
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
    /// <summary>
    /// Atlases one face keeps at once: the UI draws in three or four sizes and scale tweens pass through a few more.
    /// At most five are whole character sets (the steps below <see cref="PartialFrom"/>); the rest hold a few title
    /// glyphs each, small in the shared atlas, and are dropped first.
    /// </summary>
    public const int AtlasCapacity = 12;
    /// <summary>
    /// Size steps from this one up hold only the glyphs drawn at them so far, and grow as new ones are: at title sizes a
    /// whole character set is megabytes of texture for a few words.
    /// </summary>
    internal const int PartialFrom = 36;

    readonly FontFile? _ttf;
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

    FontFace(string name, FontFile? ttf, int[] codepoints)
    {
        Name = name;
        _ttf = ttf;
        _codepoints = codepoints;
        _atlases = new AtlasCache<FontAtlas>(AtlasCapacity,
            size => _ttf == null ? FontAtlas.FromBuiltin()
                : size >= PartialFrom ? FontAtlas.Empty(size)
                : FontAtlas.Build(TakePrepared(size) ?? GlyphSheet.Rasterize(_ttf.Bytes, size, _codepoints), _codepoints),
            atlas => atlas.Unload(),
            cheap: atlas => atlas.IsPartial);
    }

    // Glyph sheets rasterized ahead on worker threads, by size step, until an atlas takes them; and the steps an
    // atlas was already made for, which a late preparation would only duplicate.
    readonly Dictionary<int, Task<GlyphSheet>> _prepared = new();
    readonly HashSet<int> _made = new();

    /// <summary>
    /// Starts rasterizing the glyphs of the size step a draw at <paramref name="pixelSize"/> uses, on a worker
    /// thread, so that draw only has to upload them. Callable from any thread; a window is not needed.
    /// </summary>
    public void Prepare(float pixelSize)
    {
        if (_ttf is not { } ttf) return;
        int size = AtlasCache<FontAtlas>.StepFor(pixelSize);
        // A partial size rasterizes only the few glyphs a frame draws at it: cheaper than a whole sheet made ahead.
        if (size >= PartialFrom) return;
        lock (_prepared)
            if (!_made.Contains(size) && !_prepared.ContainsKey(size)) _prepared[size] = Task.Run(() => GlyphSheet.Rasterize(ttf.Bytes, size, _codepoints));
    }

    /// <summary>Glyph sheets <see cref="Prepare"/> made (or is making) that no atlas has taken yet.</summary>
    public int SheetsWaiting
    {
        get { lock (_prepared) return _prepared.Count; }
    }

    // The prepared sheet of a size step, waiting for it if it is still being made; null when none was prepared.
    GlyphSheet? TakePrepared(int size)
    {
        Task<GlyphSheet>? task;
        lock (_prepared)
        {
            _made.Add(size);
            if (!_prepared.Remove(size, out task)) return null;
        }
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    // Sheets prepared and never drawn hold native memory: freed once they are done.
    void DropPrepared()
    {
        Task<GlyphSheet>[] tasks;
        lock (_prepared)
        {
            tasks = [.. _prepared.Values];
            _prepared.Clear();
            _made.Clear();
        }
        foreach (var task in tasks) task.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
    }

    /// <summary>Where the face was read from; null for the built-in face.</summary>
    public string? SourcePath { get; private init; }

    /// <summary>Atlases built so far (rebuilds after an eviction count again).</summary>
    public int AtlasBuilds => _atlases.Builds;

    public static FontFace? TryLoad(string path, int[] codepoints)
    {
        if (!File.Exists(path) || FontFile.TryOpen(path) is not { } file) return null;
        try
        {
            var face = new FontFace(Path.GetFileNameWithoutExtension(path), file, codepoints) { SourcePath = Path.GetFullPath(path) };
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
        fixed (byte* data = _ttf!.Bytes)
        fixed (int* cps = _codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, _ttf.Length, MetricSize, cps, _codepoints.Length, FontType.Default);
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
        fixed (byte* data = _ttf.Bytes)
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
        var atlas = _atlases.Get(size, Time.GameTime.FrameCount);
        if (atlas.IsCurrent) return atlas;
        // The shared atlas was dropped: glyphs packed into it are packed again when next drawn.
        _atlases.Forget(a => !a.IsCurrent);
        return _atlases.Get(size, Time.GameTime.FrameCount);
    }

    /// <summary>
    /// The atlas for <paramref name="pixelSize"/> holding every glyph of <paramref name="wanted"/> the face has: a
    /// partial atlas lacking some is built again with them, the one it replaces kept until this frame is drawn.
    /// </summary>
    internal FontAtlas? AtlasWith(float pixelSize, IEnumerable<int> wanted)
    {
        var atlas = AtlasFor(pixelSize);
        if (_ttf == null || atlas is not { IsPartial: true }) return atlas;
        bool lacking = false;
        foreach (int cp in wanted)
            if (HasGlyph(cp) && !atlas.Holds(cp)) { lacking = true; break; }
        if (!lacking) return atlas; // a glyph the face has not: drawn as before, without it
        var grown = new SortedSet<int>(atlas.Codepoints);
        foreach (int cp in wanted)
            if (HasGlyph(cp)) grown.Add(cp);
        int[] codepoints = [.. grown];
        var fresh = FontAtlas.Build(GlyphSheet.Rasterize(_ttf.Bytes, atlas.PixelSize, codepoints), codepoints, partial: true);
        _atlases.Replace(atlas.PixelSize, fresh, Time.GameTime.FrameCount);
        return fresh;
    }

    internal void ReleaseAtlases()
    {
        DropPrepared();
        _atlases.Clear();
    }
}

/// <summary>Glyph images of one face at one pixel size, packed into the shared atlas (or a texture of their own when too big).</summary>
internal sealed class FontAtlas
{
    public uint TextureId;
    public float TextureWidth, TextureHeight;
    public int PixelSize;
    /// <summary>Each glyph's texels in the texture.</summary>
    public readonly Dictionary<int, Rectangle> Sources = new();
    Texture2D? _own;
    int _generation = -1;
    AtlasRegion _region;
    int _regionWidth, _regionHeight;

    /// <summary>False once the shared atlas was dropped: the glyphs have to be packed again.</summary>
    public bool IsCurrent => _own != null || _builtin || Codepoints.Length == 0 || _generation == TextureAtlas.Generation;
    bool _builtin;

    /// <summary>The glyphs it was built with.</summary>
    public int[] Codepoints
    {
        get;
        private init
        {
            field = value;
            _built = [.. value];
        }
    } = [];

    HashSet<int> _built = [];

    /// <summary>Whether it was built with the glyph (one with no image, a space, is built but has no source).</summary>
    public bool Holds(int codepoint) => _built.Contains(codepoint);

    /// <summary>Built with only the glyphs drawn at its size so far (see <see cref="FontFace.AtlasWith"/>).</summary>
    public bool IsPartial { get; private init; }

    /// <summary>A partial atlas of a size nothing was drawn at yet: no glyphs, no texture.</summary>
    public static FontAtlas Empty(int size) => new() { PixelSize = size, IsPartial = true };

    /// <summary>
    /// An atlas of the glyphs of <paramref name="sheet"/> (rasterized from <paramref name="codepoints"/>), which it
    /// places and then frees.
    /// </summary>
    public static FontAtlas Build(GlyphSheet sheet, int[] codepoints, bool partial = false)
    {
        var atlas = new FontAtlas { PixelSize = sheet.Size, Codepoints = codepoints, IsPartial = partial };
        try
        {
            foreach (var (cp, r) in sheet.Sources) atlas.Sources[cp] = r;
            atlas.Place(sheet);
        }
        finally
        {
            sheet.Dispose();
        }
        return atlas;
    }

    /// <summary>The used part of the glyph image (white with the glyphs' coverage as alpha) into the shared atlas, else a texture.</summary>
    void Place(GlyphSheet sheet)
    {
        var image = sheet.Image;
        if (!sheet.UsedRgba.IsEmpty)
        {
            if (TextureAtlas.TryAdd(sheet.UsedWidth, sheet.UsedHeight, sheet.UsedRgba, wrap: false, out var region))
            {
                (_region, _regionWidth, _regionHeight) = (region, sheet.UsedWidth, sheet.UsedHeight);
                TextureId = region.Texture;
                (TextureWidth, TextureHeight) = (TextureAtlas.PageSize, TextureAtlas.PageHeight);
                _generation = region.Generation;
                foreach (var (cp, r) in Sources.ToArray())
                    Sources[cp] = r with { X = r.X + region.X, Y = r.Y + region.Y };
                return;
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        TextureWrites.Whole(texture.Id);
        _own = texture;
        TextureId = texture.Id;
        TextureWidth = texture.Width;
        TextureHeight = texture.Height;
    }

    public static FontAtlas FromBuiltin()
    {
        var font = Raylib.GetFontDefault();
        // The window owns the built-in font's texture; it is drawn from as it is.
        var atlas = new FontAtlas { TextureId = font.Texture.Id, TextureWidth = font.Texture.Width, TextureHeight = font.Texture.Height, PixelSize = font.BaseSize };
        atlas._builtin = true;
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++) atlas.Sources[font.Glyphs[i].Value] = font.Recs[i];
        }
        return atlas;
    }

    public void Unload()
    {
        // Asked of the window itself: after it closed, its textures are gone with the context. Glyphs in the
        // shared atlas give their room back (ignored once the atlas was dropped).
        if (_own is { } texture && Renderer.IsReady && Raylib.IsWindowReady())
        {
            Raylib.UnloadTexture(texture);
            TextureWrites.Whole(texture.Id);
        }
        _own = null;
        TextureAtlas.Release(_region, _regionWidth, _regionHeight);
        _region = default;
    }
}
