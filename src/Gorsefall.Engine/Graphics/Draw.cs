using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Draws sprites and text given a rect in drawing space (y down, like the UI canvas) and the matrix from
/// that space to window pixels. World-space callers fold their y flip into the matrix.
/// </summary>
public static class Draw
{
    static readonly Vector4 FullUv = new(0, 0, 1, 1);

    /// <summary>A solid or sprite-textured rect; sliced sprites keep their borders, filled ones show part of the image.</summary>
    public static void Image(Sprite? sprite, in Matrix3x2 toScreen, Rect rect, Color color, ImageType type = ImageType.Simple,
        FillMethod fill = FillMethod.Horizontal, float fillAmount = 1, int fillOrigin = 0, bool clockwise = true)
    {
        if (color.A <= 0.001f || rect.Width <= 0 || rect.Height <= 0) return;
        var tex = RegionOf(sprite);
        if (type == ImageType.Filled)
        {
            fillAmount = Math.Clamp(fillAmount, 0, 1);
            if (fillAmount <= 0) return;
            if (fill == FillMethod.Radial360)
            {
                Radial(tex, toScreen, rect, color, fillAmount, fillOrigin, clockwise);
                return;
            }
            var (r, uv) = LinearFill(rect, fill, fillAmount, fillOrigin);
            if (sprite is { IsSliced: true }) Sliced(sprite, tex, toScreen, r, color);
            else Quad(tex, toScreen, r, uv, color, color);
            return;
        }
        if (type == ImageType.Sliced && sprite is { IsSliced: true }) Sliced(sprite, tex, toScreen, rect, color);
        else Quad(tex, toScreen, rect, FullUv, color, color, opaque: color.A8 == 255 && (sprite == null || sprite.IsOpaque));
    }

    /// <summary>Where a sprite is drawn from; no sprite draws plain colour from the atlas's white.</summary>
    internal static AtlasRegion RegionOf(Sprite? sprite)
    {
        if (sprite != null) return sprite.Region;
        var white = Sprites.White.Region;
        // Every UV lands on the white sprite's middle, far from its edges.
        var c = new Vector2((white.Uv.X + white.Uv.Z) / 2, (white.Uv.Y + white.Uv.W) / 2);
        return white with { Uv = new Vector4(c, c.X, c.Y) };
    }

    /// <summary>A rect with a vertical colour gradient (top to bottom), UVs given across the region's picture.</summary>
    /// <paramref name="opaque"/>: every texel under the UVs is opaque.
    internal static void Quad(in AtlasRegion region, in Matrix3x2 m, Rect r, Vector4 uv, Color top, Color bottom, bool opaque = false) =>
        Quad(region.Texture, m, r, region.Map(uv), top, bottom, opaque);

    /// <summary>A rect with a vertical colour gradient (top to bottom).</summary>
    public static void Quad(uint tex, in Matrix3x2 m, Rect r, Vector4 uv, Color top, Color bottom) => Quad(tex, m, r, uv, top, bottom, false);

    static void Quad(uint tex, in Matrix3x2 m, Rect r, Vector4 uv, Color top, Color bottom, bool opaque)
    {
        uint packedTop = Renderer.Pack(top);
        Quad(tex, m, r, uv, packedTop, top == bottom ? packedTop : Renderer.Pack(bottom), opaque);
    }

    static void Quad(uint tex, in Matrix3x2 m, Rect r, Vector4 uv, uint top, uint bottom, bool opaque)
    {
        var tl = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var tr = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var bl = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        Renderer.Quad(tex, tl, tr, br, bl, uv, top, bottom, opaque);
    }

    static (Rect, Vector4) LinearFill(Rect r, FillMethod fill, float amount, int origin)
    {
        if (fill == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return origin == 0
                ? (new Rect(r.X, r.Y, w, r.Height), new Vector4(0, 0, amount, 1))
                : (new Rect(r.XMax - w, r.Y, w, r.Height), new Vector4(1 - amount, 0, 1, 1));
        }
        float h = r.Height * amount;
        return origin == 0
            ? (new Rect(r.X, r.YMax - h, r.Width, h), new Vector4(0, 1 - amount, 1, 1))
            : (new Rect(r.X, r.Y, r.Width, h), new Vector4(0, 0, 1, amount));
    }

    static void Sliced(Sprite s, in AtlasRegion tex, in Matrix3x2 m, Rect r, Color color)
    {
        float l = s.Border.X, t = s.Border.Y, rr = s.Border.Z, b = s.Border.W;
        // Borders shrink together when the rect is smaller than they are.
        float kx = Math.Min(1, r.Width / Math.Max(1e-3f, l + rr)), ky = Math.Min(1, r.Height / Math.Max(1e-3f, t + b));
        float k = Math.Min(kx, ky);
        l *= k; rr *= k; t *= k; b *= k;
        Span<float> xs = [r.X, r.X + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.Y, r.Y + t, r.YMax - b, r.YMax];
        // Borders are in the sprite's own units (its native size), whatever texels it was painted with.
        Span<float> us = [0, s.Border.X / s.NativeSize.X, 1 - s.Border.Z / s.NativeSize.X, 1];
        Span<float> vs = [0, s.Border.Y / s.NativeSize.Y, 1 - s.Border.W / s.NativeSize.Y, 1];
        uint packed = Renderer.Pack(color);
        bool solid = packed >> 24 == 255;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0.001f || ys[j + 1] - ys[j] <= 0.001f) continue;
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                bool opaque = solid && (i == 1 && j == 1 ? s.IsCentreOpaque : s.IsOpaque);
                Quad(tex.Texture, m, cell, tex.Map(new Vector4(us[i], vs[j], us[i + 1], vs[j + 1])), packed, packed, opaque);
            }
    }

    static void Radial(in AtlasRegion tex, in Matrix3x2 m, Rect r, Color color, float amount, int origin, bool clockwise)
    {
        // Angles in degrees, 0 = up, growing clockwise on screen.
        float start = origin * 90f;
        float sweep = 360f * amount;
        Span<float> all = stackalloc float[10];
        all[0] = 0;
        all[1] = sweep;
        int count = 2;
        float cornerA = MathF.Atan2(r.Width, r.Height) * 180f / MathF.PI;
        ReadOnlySpan<float> corners = [cornerA, 180 - cornerA, 180 + cornerA, 360 - cornerA];
        foreach (var c in corners)
            for (int turn = 0; turn < 2; turn++)
            {
                float rel = clockwise ? c - start + 360 * turn : start - c + 360 * turn;
                rel = ((rel % 360) + 360) % 360;
                if (rel > 0 && rel < sweep) all[count++] = rel;
            }
        var angles = all[..count];
        angles.Sort();
        var center = r.Center;
        Vector2 Edge(float rel)
        {
            float a = (clockwise ? start + rel : start - rel) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float tx = Math.Abs(dir.X) < 1e-6f ? float.MaxValue : r.Width / 2 / Math.Abs(dir.X);
            float ty = Math.Abs(dir.Y) < 1e-6f ? float.MaxValue : r.Height / 2 / Math.Abs(dir.Y);
            return center + dir * Math.Min(tx, ty);
        }
        Vector2 Uv(Vector2 p) => new((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        var cs = Vector2.Transform(center, m);
        var cuv = Uv(center);
        for (int i = 0; i + 1 < angles.Length; i++)
        {
            if (angles[i + 1] - angles[i] < 0.01f) continue;
            var p0 = Edge(angles[i]);
            var p1 = Edge(angles[i + 1]);
            Renderer.Triangle(tex.Texture, cs, Vector2.Transform(p0, m), Vector2.Transform(p1, m), tex.Map(cuv), tex.Map(Uv(p0)), tex.Map(Uv(p1)), color);
        }
    }

    /// <summary>
    /// Draws laid-out text inside a local rect. Glyphs past <paramref name="maxVisible"/> are skipped;
    /// tag colours replace the base colour, gradients run top to bottom of each glyph's line.
    /// </summary>
    public static void Text(TextLayoutResult layout, in Matrix3x2 m, Rect rect, Color baseColor, float alpha = 1,
        int maxVisible = int.MaxValue, float pixelScale = 1, bool flat = false)
    {
        if (alpha <= 0.001f) return;
        bool upright = m.M12 == 0 && m.M21 == 0;
        // A text's glyphs mostly share a face and size: their atlas is looked up once for a run of them.
        FontFace? runFace = null;
        float runSize = 0;
        FontAtlas? runAtlas = null;
        foreach (var g in layout.Glyphs)
        {
            if (g.CharIndex >= maxVisible) continue;
            var gm = g.Face.Glyph(g.Codepoint);
            if (gm.Width <= 0) continue;
            var (top, bottom) = flat ? (baseColor.WithAlpha(baseColor.A * alpha), baseColor.WithAlpha(baseColor.A * alpha))
                : GlyphColors(g.Style, baseColor, alpha, g, gm);
            if (!ReferenceEquals(g.Face, runFace) || g.Size * pixelScale != runSize)
            {
                runAtlas = g.Face.AtlasFor(g.Size * pixelScale);
                (runFace, runSize) = (g.Face, g.Size * pixelScale);
            }
            var atlas = runAtlas;
            Vector4 uv = default;
            uint tex = 0;
            if (atlas != null)
            {
                if (!atlas.Sources.TryGetValue(g.Codepoint, out var src))
                {
                    // The atlas may be replaced: the next glyph looks it up again.
                    runFace = null;
                    // Big sizes hold only the glyphs drawn at them so far: this text's join them.
                    atlas = g.Face.AtlasWith(g.Size * pixelScale, CodepointsOf(layout, g.Face));
                    if (atlas == null || !atlas.Sources.TryGetValue(g.Codepoint, out src)) continue;
                }
                tex = atlas.TextureId;
                uv = new Vector4(src.X / atlas.TextureWidth, src.Y / atlas.TextureHeight,
                    (src.X + src.Width) / atlas.TextureWidth, (src.Y + src.Height) / atlas.TextureHeight);
            }
            float x = rect.X + g.X + gm.OffsetX * g.Size;
            float yTop = rect.Y + g.Y + gm.OffsetY * g.Size;
            float w = gm.Width * g.Size, h = gm.Height * g.Size;
            float shear = g.FakeItalic ? h * 0.2f : 0;
            var tl = Vector2.Transform(new Vector2(x + shear, yTop), m);
            var tr = Vector2.Transform(new Vector2(x + w + shear, yTop), m);
            var br = Vector2.Transform(new Vector2(x + w, yTop + h), m);
            var bl = Vector2.Transform(new Vector2(x, yTop + h), m);
            if (upright)
            {
                // Whole-pixel glyph origins keep small text sharp under bilinear filtering.
                var snap = new Vector2(MathF.Round(bl.X), MathF.Round(tl.Y)) - new Vector2(bl.X, tl.Y);
                tl += snap; tr += snap; br += snap; bl += snap;
            }
            uint packedTop = Renderer.Pack(top), packedBottom = top == bottom ? packedTop : Renderer.Pack(bottom);
            Renderer.Quad(tex, tl, tr, br, bl, uv, packedTop, packedBottom, opaque: false);
            if (g.FakeBold)
            {
                var d = Vector2.TransformNormal(new Vector2(g.Size * 0.035f, 0), m);
                Renderer.Quad(tex, tl + d, tr + d, br + d, bl + d, uv, packedTop, packedBottom, opaque: false);
            }
        }
        foreach (var u in layout.Underlines)
        {
            if (u.FirstChar >= maxVisible) continue;
            float x1 = u.X1;
            if (u.LastChar >= maxVisible)
                x1 = layout.Glyphs.Where(g => g.CharIndex < maxVisible && g.CharIndex >= u.FirstChar).Select(g => g.X + g.Face.Glyph(g.Codepoint).Advance * g.Size).DefaultIfEmpty(u.X0).Max();
            var c = flat ? baseColor : (u.Color ?? u.Style.Color ?? baseColor);
            c = c.WithAlpha(c.A * alpha);
            var r = new Rect(rect.X + u.X0, rect.Y + u.Y, x1 - u.X0, u.Thickness);
            Quad(RegionOf(null), m, r, FullUv, c, c);
        }
    }

    static IEnumerable<int> CodepointsOf(TextLayoutResult layout, FontFace face)
    {
        foreach (var g in layout.Glyphs)
            if (g.Face == face) yield return g.Codepoint;
    }

    static (Color top, Color bottom) GlyphColors(TextStyle style, Color baseColor, float alpha, PlacedGlyph g, GlyphMetrics gm)
    {
        var c = style.Color ?? baseColor;
        if (style.Gradient != null && TextGradients.TryGet(style.Gradient, out var grad))
        {
            // The gradient spans the line, so every glyph on it shares one ramp.
            float lineH = Math.Max(1, g.LineBottom - g.LineTop);
            float t0 = (g.Y + gm.OffsetY * g.Size - g.LineTop) / lineH;
            float t1 = t0 + gm.Height * g.Size / lineH;
            var top = Color.Lerp(grad.top, grad.bottom, t0) * new Color(1, 1, 1, c.A * alpha);
            var bottom = Color.Lerp(grad.top, grad.bottom, t1) * new Color(1, 1, 1, c.A * alpha);
            return (top, bottom);
        }
        c = c.WithAlpha(c.A * alpha);
        return (c, c);
    }
}
