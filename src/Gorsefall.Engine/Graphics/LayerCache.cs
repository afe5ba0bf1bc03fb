using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// A group of quads drawn from a texture while it stays the same. Each frame the group's quads are
/// captured, not drawn; when they match the last frame's exactly they are painted into the texture once and the
/// frame shows them with one quad over their bounds. A group that changes every frame is drawn directly, as if
/// there were no cache, so changing content costs a comparison, never a texture pass each frame.
/// <para>
/// The texture holds premultiplied colour (each quad blended as on screen, alpha accumulated), so laying it over
/// what was drawn before gives what drawing the quads there would have, to the rounding of eight-bit channels.
/// </para>
/// </summary>
internal sealed class LayerCache
{
    // GL blend factors and equation, for the pass that paints the texture.
    const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    List<QuadVertices> _captured = [];
    List<QuadVertices> _previous = [];
    readonly List<QuadVertices> _painted = [];
    RenderTexture2D _target;
    bool _hasTarget;
    int _targetContext = -1, _paintedAtlas = -1;
    bool _paintedValid;
    (int X, int Y, int W, int H)? _scissor;
    bool _mixedScissors;
    // Where the painted quads sit on the window: the texture holds that rect from its top-left corner.
    int _x0, _y0, _w, _h;
    (int Width, int Height) _placedOn;

    /// <summary>Times the texture was painted (for tests and the bench).</summary>
    public int Paints { get; private set; }

    /// <summary>Whether the last frame showed the group from the texture.</summary>
    public bool LastDrawnFromTexture { get; private set; }

    /// <summary>This layer was drawn as part of <paramref name="group"/>'s texture (or with it, quad by quad).</summary>
    public void ShownWith(LayerCache group) => LastDrawnFromTexture = group.LastDrawnFromTexture;

    /// <summary>Quads from now until <see cref="End"/> belong to the group.</summary>
    public void Begin()
    {
        _scissor = Renderer.CurrentScissor;
        _mixedScissors = false;
        Renderer.BeginCapture(_captured, this);
    }

    /// <summary>A quad of the group was drawn under <paramref name="scissor"/>.</summary>
    internal void Captured((int X, int Y, int W, int H)? scissor)
    {
        if (scissor != _scissor) _mixedScissors = true;
    }

    /// <summary>Ends the group and shows it: from the texture when it is steady, else quad by quad.</summary>
    public void End()
    {
        Renderer.EndCapture();
        (_captured, _previous) = (_previous, _captured);
        var quads = _previous;
        // A group clipped inside itself (a mask) is drawn as it is: its texture would hold one clip for all.
        bool steady = !_mixedScissors && quads.Count > 0 && Same(quads, _captured);
        bool lastShownPainted = _lastShownPainted, lastPlaced = _lastPlaced;
        _lastShownPainted = _lastPlaced = false;
        LastDrawnFromTexture = false;
        if (steady) steady = _lastPlaced = Place(quads, lastPlaced);
        if (!steady)
        {
            if (_mixedScissors) _captured.Clear(); // the next frame starts afresh
            foreach (var q in CollectionsMarshal.AsSpan(quads)) Renderer.Emit(q);
            return;
        }
        // Quads equal to last frame's, which showed the painted ones, are the painted ones: no second comparison.
        bool painted = _paintedValid && _paintedAtlas == TextureAtlas.Generation && (lastShownPainted || Same(quads, _painted));
        if (!painted && !Paint(quads))
        {
            foreach (var q in CollectionsMarshal.AsSpan(quads)) Renderer.Emit(q);
            return;
        }
        Composite();
        LastDrawnFromTexture = true;
        _lastShownPainted = true;
    }

    // Whether the last frame's quads were shown from the texture, painted from quads equal to them; whether they were
    // placed on the window (their bounds found).
    bool _lastShownPainted, _lastPlaced;

    /// <summary>Bit for bit: as fast as comparing memory gets, and never equal where a pixel could differ.</summary>
    static bool Same(List<QuadVertices> a, List<QuadVertices> b) =>
        MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(a)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(b)));

    /// <summary>
    /// The quads' whole-pixel bounds on the window; false when they cover none of it. Quads equal to the last frame's,
    /// which were placed, on a window of the same size, are where they were.
    /// </summary>
    bool Place(List<QuadVertices> quads, bool lastPlaced)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (lastPlaced && (width, height) == _placedOn) return true;
        _placedOn = (width, height);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in CollectionsMarshal.AsSpan(quads))
        {
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.A.Position, q.B.Position), Vector2.Min(q.C.Position, q.D.Position)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.A.Position, q.B.Position), Vector2.Max(q.C.Position, q.D.Position)));
        }
        int x0 = (int)Math.Clamp(MathF.Floor(min.X), 0, width), y0 = (int)Math.Clamp(MathF.Floor(min.Y), 0, height);
        int x1 = (int)Math.Clamp(MathF.Ceiling(max.X), 0, width), y1 = (int)Math.Clamp(MathF.Ceiling(max.Y), 0, height);
        if (x1 <= x0 || y1 <= y0) return false;
        int w = x1 - x0, h = y1 - y0;
        if ((x0, y0, w, h) != (_x0, _y0, _w, _h)) _paintedValid = false;
        (_x0, _y0, _w, _h) = (x0, y0, w, h);
        return true;
    }

    /// <summary>A texture at least as big as the bounds to paint into; false when none can be made.</summary>
    bool EnsureTarget()
    {
        if (_hasTarget && _targetContext != Renderer.ContextGeneration) _hasTarget = false; // went with its context
        if (_hasTarget && (_target.Texture.Width < _w || _target.Texture.Height < _h)) FreeTarget();
        if (_hasTarget) return true;
        _target = ColorTarget.Load(_w, _h);
        if (_target.Id == 0) return false;
        _hasTarget = true;
        _targetContext = Renderer.ContextGeneration;
        return true;
    }

    /// <summary>Paints the quads into the texture and keeps a copy in the atlas; false when there is nothing to paint into.</summary>
    bool Paint(List<QuadVertices> quads)
    {
        if (!EnsureTarget()) return false;
        Renderer.BeginTarget(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Whole pixels of shift, so every quad lands on the texels it would have covered on the window.
        var shift = new Vector2(-_x0, -_y0);
        foreach (var q in CollectionsMarshal.AsSpan(quads)) Renderer.Emit(Shifted(q, shift), clipped: false);
        Raylib.EndBlendMode();
        Renderer.EndTarget();
        TextureWrites.Whole(_target.Texture.Id);
        Store();
        // Shown from the atlas, the texture is only needed again to paint, which a steady layer seldom does.
        if (_isStored) FreeTarget();
        _painted.Clear();
        _painted.AddRange(quads);
        _paintedAtlas = TextureAtlas.Generation;
        _paintedValid = true;
        Paints++;
        Renderer.LayerPaints++;
        return true;
    }

    /// <summary>Whether the layer holds a render texture of its own (only while it is not shown from the atlas).</summary>
    internal bool HoldsTarget => _hasTarget && _targetContext == Renderer.ContextGeneration;

    static QuadVertices Shifted(in QuadVertices q, Vector2 d) => q with
    {
        A = q.A with { Position = q.A.Position + d },
        B = q.B with { Position = q.B.Position + d },
        C = q.C with { Position = q.C.Position + d },
        D = q.D with { Position = q.D.Position + d },
    };

    // The painted pixels, back in straight alpha, in the shared atlas: the layer is then one more quad of the
    // frame's batch, with the blending every other quad has, not a texture and a blend mode of its own.
    AtlasRegion _stored;
    int _storedWidth, _storedHeight;
    bool _isStored;

    /// <summary>Reads the painted texture back and packs it into the atlas (in its old place when it is the same size).</summary>
    unsafe void Store()
    {
        _isStored = false;
        int w = _w, h = _h;
        if (w > TextureAtlas.MaxRegionSide || h > TextureAtlas.MaxRegionSide) return;
        // Native and freed at once: a layer can be as big as the window, and a managed copy would linger as garbage.
        int bytes = w * h * 4;
        var straight = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            if (!ReadBack(straight, w, h)) return;
            var pixels = new ReadOnlySpan<byte>(straight, bytes);
            bool reuse = _stored.Texture != 0 && _stored.Generation == TextureAtlas.Generation
                         && _stored.Uv.Z - _stored.Uv.X == w / (float)TextureAtlas.PageSize && _stored.Uv.W - _stored.Uv.Y == h / (float)TextureAtlas.PageHeight;
            if (reuse) TextureAtlas.Update(_stored, w, h, pixels);
            else
            {
                TextureAtlas.Release(_stored, _storedWidth, _storedHeight);
                if (!TextureAtlas.TryAdd(w, h, pixels, wrap: false, out _stored)) return;
                (_storedWidth, _storedHeight) = (w, h);
            }
            _isStored = true;
        }
        finally { NativeMemory.Free(straight); }
    }

    /// <summary>The painted w × h pixels, top row first, in straight alpha; false when the texture cannot be read.</summary>
    unsafe bool ReadBack(byte* dst, int w, int h)
    {
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width < w || image.Height < h) return false;
            var src = (byte*)image.Data;
            for (int y = 0; y < h; y++)
            {
                // Rows come bottom to top; what was painted at the top is in the texture's last row.
                var row = src + (long)(image.Height - 1 - y) * image.Width * 4;
                for (int x = 0; x < w; x++)
                {
                    int a = row[x * 4 + 3], d = (y * w + x) * 4;
                    // Most of a panel is opaque or empty: those texels need no division (at 255 it gives the texel back).
                    if (a == 255) *(uint*)(dst + d) = *(uint*)(row + x * 4);
                    else if (a == 0) *(uint*)(dst + d) = 0;
                    else
                    {
                        dst[d + 3] = (byte)a;
                        for (int k = 0; k < 3; k++) dst[d + k] = (byte)Math.Min(255, (row[x * 4 + k] * 255 + a / 2) / a);
                    }
                }
            }
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The layer over its bounds, texel for pixel: from the atlas when it is stored there, else from its texture.</summary>
    void Composite()
    {
        if (_isStored && _stored.Generation == TextureAtlas.Generation)
        {
            const uint opaqueWhite = 0xFFFFFFFF;
            var uv = _stored.Uv;
            Renderer.Emit(new QuadVertices(_stored.Texture,
                new QuadVertex(new Vector2(_x0, _y0), new Vector2(uv.X, uv.Y), opaqueWhite),
                new QuadVertex(new Vector2(_x0, _y0 + _h), new Vector2(uv.X, uv.W), opaqueWhite),
                new QuadVertex(new Vector2(_x0 + _w, _y0 + _h), new Vector2(uv.Z, uv.W), opaqueWhite),
                new QuadVertex(new Vector2(_x0 + _w, _y0), new Vector2(uv.Z, uv.Y), opaqueWhite)));
            return;
        }
        float tw = _target.Texture.Width, th = _target.Texture.Height;
        // The texture's rows run bottom to top: what was painted at its top sits in its last rows.
        float u1 = _w / tw, v0 = 1, v1 = 1 - _h / th;
        const uint white = 0xFFFFFFFF;
        Renderer.Emit(new QuadVertices(_target.Texture.Id,
            new QuadVertex(new Vector2(_x0, _y0), new Vector2(0, v0), white),
            new QuadVertex(new Vector2(_x0, _y0 + _h), new Vector2(0, v1), white),
            new QuadVertex(new Vector2(_x0 + _w, _y0 + _h), new Vector2(u1, v1), white),
            new QuadVertex(new Vector2(_x0 + _w, _y0), new Vector2(u1, v0), white)), premultiplied: true);
    }

    /// <summary>Frees the texture (when its window is still open) and forgets what was painted.</summary>
    public void Release()
    {
        FreeTarget();
        _paintedValid = false;
        TextureAtlas.Release(_stored, _storedWidth, _storedHeight);
        _stored = default;
        _isStored = false;
    }

    void FreeTarget()
    {
        if (_hasTarget && _targetContext == Renderer.ContextGeneration && Renderer.IsReady && Raylib.IsWindowReady())
        {
            Raylib.UnloadRenderTexture(_target);
            TextureWrites.Whole(_target.Texture.Id);
        }
        _hasTarget = false;
    }
}
