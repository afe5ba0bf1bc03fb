using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// A picture drawn by code and cached; uploaded to a texture the first time a window draws it.
/// <see cref="Border"/> (left, top, right, bottom, in units of its <see cref="NativeSize"/>, which is its pixels unless
/// it was painted with fewer texels than it shows) makes it a 9-slice panel.
/// In data files a sprite is written as its recipe key (see <see cref="Sprites.Get"/>).
/// </summary>
[JsonConverter(typeof(SpriteJsonConverter))]
public sealed class Sprite
{
    uint _texture;
    int _generation = -1;
    PixelImage? _pixels;

    public string Name { get; }
    /// <summary>
    /// The texels. A sprite made by a recipe lets them go once they are in the shared atlas (the page holds them) and
    /// paints them again when they are asked for.
    /// </summary>
    public PixelImage Pixels => _pixels ??= Paint();
    public Vector4 Border { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsSliced => Border != Vector4.Zero;
    /// <summary>The size it shows at when an image is set to its native size.</summary>
    public Vector2 NativeSize { get; init; }

    /// <summary>Paints the same texels again (the recipe the sprite was made by); without it the texels are kept.</summary>
    internal Func<PixelImage>? Repaint { get; set; }

    /// <summary>Whether the texels are held in memory now (a recipe's sprite lets them go once it is in the atlas).</summary>
    public bool HoldsPixels => _pixels != null;

    public Sprite(string name, PixelImage pixels, Vector4 border = default)
    {
        Name = name;
        _pixels = pixels;
        Width = pixels.Width;
        Height = pixels.Height;
        Border = border;
        NativeSize = new Vector2(pixels.Width, pixels.Height);
    }

    /// <summary>
    /// A sprite of a known size painted by <paramref name="paint"/> only when its texels are first asked for: most
    /// sprites are drawn in the frame they are made, and let the texels go at once; some are never drawn at all.
    /// </summary>
    public Sprite(string name, int width, int height, Func<PixelImage> paint, Vector4 border = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Border = border;
        NativeSize = new Vector2(width, height);
        Repaint = paint;
    }

    PixelImage Paint()
    {
        var painted = Repaint?.Invoke() ?? throw new InvalidOperationException($"Sprite '{Name}' has no texels");
        if (painted.Width != Width || painted.Height != Height)
            throw new InvalidOperationException($"Sprite '{Name}' was painted {painted.Width}x{painted.Height}, not {Width}x{Height}");
        return painted;
    }

    AtlasRegion _region;
    bool? _opaque, _centreOpaque;

    /// <summary>Every pixel is fully opaque.</summary>
    internal bool IsOpaque => _opaque ??= Pixels.IsOpaque(0, 0, Width, Height);

    /// <summary>
    /// The 9-slice centre is fully opaque, with the texel beside it on each side (what sampling at its edge reaches).
    /// </summary>
    internal bool IsCentreOpaque => _centreOpaque ??= CentreOpaque();

    bool CentreOpaque()
    {
        // Borders are in native units; the texels may be fewer.
        float sx = Width / NativeSize.X, sy = Height / NativeSize.Y;
        return Pixels.IsOpaque(
            (int)MathF.Floor(Border.X * sx) - 1, (int)MathF.Floor(Border.Y * sy) - 1,
            Width - (int)MathF.Floor(Border.Z * sx) + 1, Height - (int)MathF.Floor(Border.W * sy) + 1);
    }

    /// <summary>
    /// Once the atlas holds the texels, a sprite that can paint them again keeps only what drawing asks of them every
    /// frame (whether they are opaque). Drawn from its own texture it keeps them: that upload is retried until it
    /// takes, and the atlas only refills when it was dropped.
    /// </summary>
    void LetPixelsGo()
    {
        if (Repaint == null || _pixels == null) return;
        _ = IsOpaque;
        if (IsSliced) _ = IsCentreOpaque;
        _pixels = null;
    }

    /// <summary>
    /// Where the sprite is drawn from: its place in the shared atlas, or its own texture when it does not fit
    /// there. Default (texture 0) while no window can hold textures.
    /// </summary>
    internal AtlasRegion Region
    {
        get
        {
            if (!Renderer.IsReady) return default;
            if (_region.Texture != 0 && _region.Generation == TextureAtlas.Generation) return _region;
            // Sprites repeat when tiled, so the padding wraps like the texture of their own would.
            if (TextureAtlas.TryAdd(Width, Height, Pixels.Data, wrap: true, out var placed))
            {
                LetPixelsGo();
                return _region = placed;
            }
            _region = default;
            return new AtlasRegion(TextureId, new Vector4(0, 0, 1, 1), 0, 0, -1);
        }
    }

    /// <summary>The sprite's own texture (repeating at its edges), uploaded on first use.</summary>
    internal unsafe uint TextureId
    {
        get
        {
            if (!Renderer.IsReady) return 0;
            if (_generation == Renderer.ContextGeneration) return _texture;
            fixed (byte* data = Pixels.Data)
            {
                var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                TextureWrites.Whole(tex.Id);
                _texture = tex.Id;
            }
            _generation = Renderer.ContextGeneration;
            return _texture;
        }
    }

    public override string ToString() => Name;
}

internal sealed class SpriteJsonConverter : JsonConverter<Sprite>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : Sprites.Get(reader.GetString() ?? "");

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
