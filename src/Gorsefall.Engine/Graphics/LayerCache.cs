using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// A group of quads drawn from a window-sized texture while it stays the same. Each frame the group's quads are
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

    /// <summary>Times the texture was painted (for tests and the bench).</summary>
    public int Paints { get; private set; }

    /// <summary>Whether the last frame showed the group from the texture.</summary>
    public bool LastDrawnFromTexture { get; private set; }

    /// <summary>This layer was drawn as part of <paramref name="group"/>'s texture (or with it, quad by quad).</summary>
    public void ShownWith(LayerCache group) => LastDrawnFromTexture = group.LastDrawnFromTexture;

    /// <summary>Quads from now until <see cref="End"/> belong to the group.</summary>
    public void Begin() => Renderer.BeginCapture(_captured);

    /// <summary>Ends the group and shows it: from the texture when it is steady, else quad by quad.</summary>
    public void End()
    {
        Renderer.EndCapture();
        (_captured, _previous) = (_previous, _captured);
        var quads = _previous;
        bool steady = Same(quads, _captured) && quads.Count > 0;
        LastDrawnFromTexture = false;
        if (!steady || !EnsureTarget())
        {
            foreach (var q in CollectionsMarshal.AsSpan(quads)) Renderer.Emit(q);
            return;
        }
        if (!_paintedValid || _paintedAtlas != TextureAtlas.Generation || !Same(quads, _painted)) Paint(quads);
        Composite(quads);
        LastDrawnFromTexture = true;
    }

    static bool Same(List<QuadVertices> a, List<QuadVertices> b) =>
        CollectionsMarshal.AsSpan(a).SequenceEqual(CollectionsMarshal.AsSpan(b));

    static (int W, int H) WindowPixels => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    bool EnsureTarget()
    {
        var (w, h) = WindowPixels;
        if (w <= 0 || h <= 0) return false;
        if (_hasTarget && _targetContext != Renderer.ContextGeneration) _hasTarget = false; // went with its context
        if (_hasTarget && (_target.Texture.Width != w || _target.Texture.Height != h)) Release();
        if (_hasTarget) return true;
        _target = Raylib.LoadRenderTexture(w, h);
        if (_target.Id == 0) return false;
        _hasTarget = true;
        _targetContext = Renderer.ContextGeneration;
        _paintedValid = false;
        return true;
    }

    void Paint(List<QuadVertices> quads)
    {
        Renderer.BeginTarget(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var q in CollectionsMarshal.AsSpan(quads)) Renderer.Emit(q, clipped: false);
        Raylib.EndBlendMode();
        Renderer.EndTarget();
        _painted.Clear();
        _painted.AddRange(quads);
        _paintedAtlas = TextureAtlas.Generation;
        _paintedValid = true;
        Paints++;
    }

    /// <summary>The texture over the quads' bounds, texel for pixel.</summary>
    void Composite(List<QuadVertices> quads)
    {
        var (w, h) = WindowPixels;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in CollectionsMarshal.AsSpan(quads))
        {
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.A.Position, q.B.Position), Vector2.Min(q.C.Position, q.D.Position)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.A.Position, q.B.Position), Vector2.Max(q.C.Position, q.D.Position)));
        }
        float x0 = Math.Clamp(MathF.Floor(min.X), 0, w), y0 = Math.Clamp(MathF.Floor(min.Y), 0, h);
        float x1 = Math.Clamp(MathF.Ceiling(max.X), 0, w), y1 = Math.Clamp(MathF.Ceiling(max.Y), 0, h);
        if (x1 <= x0 || y1 <= y0) return;
        // The texture's rows run bottom to top.
        float u0 = x0 / w, u1 = x1 / w, v0 = 1 - y0 / h, v1 = 1 - y1 / h;
        const uint white = 0xFFFFFFFF;
        Renderer.Emit(new QuadVertices(_target.Texture.Id,
            new QuadVertex(new Vector2(x0, y0), new Vector2(u0, v0), white),
            new QuadVertex(new Vector2(x0, y1), new Vector2(u0, v1), white),
            new QuadVertex(new Vector2(x1, y1), new Vector2(u1, v1), white),
            new QuadVertex(new Vector2(x1, y0), new Vector2(u1, v0), white)), premultiplied: true);
    }

    /// <summary>Frees the texture (when its window is still open).</summary>
    public void Release()
    {
        if (_hasTarget && _targetContext == Renderer.ContextGeneration && Renderer.IsReady && Raylib.IsWindowReady())
            Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _paintedValid = false;
    }
}
