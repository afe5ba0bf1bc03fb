using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.UI;

/// <summary>A sprite or a plain colour over the node's rect; sliced sprites keep their corners, filled ones show a part.</summary>
public class Image : Graphic
{
    Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value is { IsSliced: true } && Type == ImageType.Simple) Type = ImageType.Sliced;
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1, for <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount { get; set; } = 1;
    /// <summary>See <see cref="Graphics.FillOrigin"/>: 0 is left, bottom or top for radial.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>The part of the sprite shown by a simple image: offset and tiling in UV units, for scrolling patterns.</summary>
    public System.Numerics.Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Keep the sprite's proportions inside the rect (simple images only).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the node to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null) Node.Size = _sprite.NativeSize;
    }

    public override void Draw(in DrawContext c)
    {
        var rect = c.Rect;
        if (PreserveAspect && _sprite != null && Type != ImageType.Sliced)
        {
            float aspect = _sprite.NativeSize.X / Math.Max(1, _sprite.NativeSize.Y);
            float w = rect.Width, h = rect.Height;
            if (w / Math.Max(1e-3f, h) > aspect) w = h * aspect; else h = w / aspect;
            rect = new(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        var color = Color.WithAlpha(Color.A * c.Alpha);
        if (Type == ImageType.Simple && UvRect != new System.Numerics.Vector4(0, 0, 1, 1))
        {
            if (color.A <= 0.001f) return;
            var uv = new System.Numerics.Vector4(UvRect.X, UvRect.Y, UvRect.X + UvRect.Z, UvRect.Y + UvRect.W);
            Graphics.Draw.Quad(_sprite?.TextureId ?? 0, c.ToScreen, rect, uv, color, color);
            return;
        }
        Graphics.Draw.Image(_sprite, c.ToScreen, rect, color, Type, FillMethod, FillAmount, FillOrigin, FillClockwise);
    }

    /// <summary>Above 0, the pointer only hits where the sprite is at least this opaque (round or glyph-shaped buttons).</summary>
    public float AlphaHitThreshold { get; set; }

    public override bool HitTest(Vector2 local) =>
        base.HitTest(local) && (_sprite == null || AlphaHitThreshold <= 0 || Type != ImageType.Simple || AlphaAt(local) >= AlphaHitThreshold);

    float AlphaAt(Vector2 local)
    {
        var r = Node.Rect;
        int x = Math.Clamp((int)((local.X - r.X) / Math.Max(1e-3f, r.Width) * _sprite!.Width), 0, _sprite.Width - 1);
        int y = Math.Clamp((int)((local.Y - r.Y) / Math.Max(1e-3f, r.Height) * _sprite.Height), 0, _sprite.Height - 1);
        return _sprite.Pixels.Get(x, y).A;
    }
}
