using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// The UI font: DejaVu Sans as shipped in the content's "Fonts" folder, else as installed on the system,
/// else the engine's built-in font (ASCII only, so only a broken install ends there).
/// </summary>
public static class Fonts
{
    /// <summary>The folder of the content that holds the shipped typefaces.</summary>
    public const string ContentFolder = "Fonts";

    public const string RegularFile = "DejaVuSans.ttf";

    static readonly string[] DefaultSystemFolders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
        "/usr/local/share/fonts", "/Library/Fonts", "C:/Windows/Fonts",
    ];

    /// <summary>System folders tried after the shipped fonts; empty keeps the game to what it ships.</summary>
    public static IReadOnlyList<string> SystemFolders { get; set; } = DefaultSystemFolders;

    /// <summary>Every folder tried for the UI font, first match wins.</summary>
    public static IEnumerable<string> SearchFolders => [Path.Combine(Resources.Root, ContentFolder), .. SystemFolders];

    /// <summary>Symbols the game draws as text icons, beyond Latin.</summary>
    public const string Symbols = "★☆♥♡♦♣♠⚔✦✧✪✯⚡☠⚙⚠♛♚⚑⛨✚✖✕×÷±√∞✓✔✗✘●○■□◆◇▲△▼▽▶◀►◄↑↓←→↻⟳⇧⇩…•–—‘’“”«»€£¥¢§¶°·¹²³½¼¾♪♫☀☁☂❄❤❥✿❀❁☼⌂⊕⊗∑∆Ωπµ‰◈⚒⚜⚓✶✷➤⚐" +
        "†ω≈▣▾◉◎◡☕☝☥♆♨⚗⚱⛁✹❦➶➹⬟⬢⊙◷♜";

    /// <summary>Glyphs a face lacks, drawn with a look-alike it has.</summary>
    static readonly Dictionary<int, int> Substitutes = new()
    {
        [0x23F5] = 0x25B6, // ⏵ → ▶
        [0x23F4] = 0x25C0, // ⏴ → ◀
        [0x23F8] = 0x2016, // ⏸ → ‖
        [0x2B50] = 0x2605, // ⭐ → ★
        [0x2764] = 0x2665, // ❤ → ♥ when the heavy heart is missing
        [0x231B] = 0x25F7, // ⌛ → ◷
        [0x2316] = 0x2299, // ⌖ → ⊙
        [0x26E8] = 0x25C8, // ⛨ → ◈
        [0x26CB] = 0x25C8, // ⛋ → ◈
        [0x1F703] = 0x2668, // 🜃 → ♨
        [0x2728] = 0x2726, // ✨ → ✦
    };

    static FontFamily? _default;
    static Task<FontFamily>? _preloading;

    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>The UI family; loaded on first use (or taken from <see cref="Preload"/>, waiting for it if need be).</summary>
    public static FontFamily Default
    {
        get => _default ??= TakePreloaded() ?? Load();
        set
        {
            _default = value;
            _preloading = null;
        }
    }

    /// <summary>
    /// Starts loading the UI family on a worker thread (a start does it while its window opens), then rasterizing
    /// the glyphs of each (bold, italic, pixel size) that <paramref name="glyphSizes"/> gives, which it runs on the
    /// worker too. The first use of <see cref="Default"/> waits for the family. Call it from the main thread;
    /// nothing happens once the family is loaded or loading.
    /// </summary>
    public static void Preload(Func<IReadOnlyList<(bool Bold, bool Italic, float PixelSize)>> glyphSizes)
    {
        if (_default != null || _preloading != null) return;
        var loading = new TaskCompletionSource<FontFamily>(TaskCreationOptions.RunContinuationsAsynchronously);
        _preloading = loading.Task;
        // A thread of its own starts at once; the pool would first have to be brought up on this thread.
        var worker = new Thread(() =>
        {
            FontFamily family;
            try
            {
                family = Load();
                loading.SetResult(family);
            }
            catch (Exception e)
            {
                loading.SetException(e);
                return;
            }
            foreach (var (bold, italic, size) in glyphSizes()) family.Face(bold, italic).Prepare(size);
        }) { IsBackground = true, Name = "Font preload" };
        worker.Start();
    }

    static FontFamily? TakePreloaded()
    {
        var task = _preloading;
        _preloading = null;
        if (task == null) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception) { return null; } // loaded again below, where its failure shows as it always did
    }

    static int[] BuildCodepoints()
    {
        var all = new List<int>();
        for (int c = 32; c < 127; c++) all.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) all.Add(c);
        foreach (var r in Symbols.EnumerateRunes()) all.Add(r.Value);
        foreach (var v in Substitutes.Values) all.Add(v);
        all.Add(0x2016);
        // Sorted and distinct, with the collections the runtime ships compiled: this runs on every start.
        all.Sort();
        int n = 0;
        for (int i = 0; i < all.Count; i++)
            if (n == 0 || all[i] != all[n - 1]) all[n++] = all[i];
        return [.. all.GetRange(0, n)];
    }

    /// <summary>Drops the loaded family (and its atlases) so the next use searches the folders again.</summary>
    public static void Reload()
    {
        if ((_default ?? TakePreloaded()) is { } family)
            foreach (var face in new[] { family.Regular, family.Bold, family.Italic, family.BoldItalic }.Distinct())
                face.ReleaseAtlases();
        _default = null;
    }

    static FontFamily Load()
    {
        foreach (var folder in SearchFolders)
        {
            var regular = FontFace.TryLoad(Path.Combine(folder, RegularFile), Codepoints);
            if (regular == null) continue;
            return new FontFamily(regular,
                FontFace.TryLoad(Path.Combine(folder, "DejaVuSans-Bold.ttf"), Codepoints),
                FontFace.TryLoad(Path.Combine(folder, "DejaVuSans-Oblique.ttf"), Codepoints),
                FontFace.TryLoad(Path.Combine(folder, "DejaVuSans-BoldOblique.ttf"), Codepoints));
        }
        return new FontFamily(FontFace.Builtin());
    }

    /// <summary>The codepoint to draw for <paramref name="codepoint"/> in <paramref name="face"/>.</summary>
    public static int Resolve(FontFace face, int codepoint)
    {
        if (face.HasGlyph(codepoint)) return codepoint;
        if (Substitutes.TryGetValue(codepoint, out var sub) && face.HasGlyph(sub)) return sub;
        return face.HasGlyph('?') ? '?' : codepoint;
    }
}
