using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

/// <summary>Big shadows are painted with fewer texels than they show; drawn scaled up they must read as the full one.</summary>
public sealed class ShadowSpriteTests
{
    // The falloff as the recipe defines it, at a point of the shadow's own (native) size.
    private static float Exact(int radius, int blur, Vector2 p)
    {
        int size = 2 * (radius + blur) + 4;
        float d = PixelImage.RoundedBoxDistance(p, new Vector2(size / 2f), new Vector2(radius + 1), radius);
        float t = Math.Clamp(1 - d / Math.Max(1, blur), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // What the bilinear filter shows at a native point: the four nearest texel centres, weighted.
    private static float Sampled(Sprite s, Vector2 p)
    {
        float u = p.X / s.NativeSize.X * s.Width - 0.5f, v = p.Y / s.NativeSize.Y * s.Height - 0.5f;
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        float A(int x, int y) => s.Pixels.Get(Math.Clamp(x, 0, s.Width - 1), Math.Clamp(y, 0, s.Height - 1)).A;
        return (A(x0, y0) * (1 - fx) + A(x0 + 1, y0) * fx) * (1 - fy) + (A(x0, y0 + 1) * (1 - fx) + A(x0 + 1, y0 + 1) * fx) * fy;
    }

    [Theory]
    [InlineData(24, 18, 1)]
    [InlineData(46, 18, 1)]
    [InlineData(200, 120, 4)]
    [InlineData(291, 205, 4)]
    [InlineData(40, 90, 3)]
    [InlineData(150, 50, 2)]
    public void A_shadow_keeps_its_size_and_border_and_reads_as_the_full_one_where_it_is_drawn(int radius, int blur, int step)
    {
        var s = Sprites.Shadow(radius, blur);
        int size = 2 * (radius + blur) + 4;
        Assert.Equal(new Vector2(size), s.NativeSize);
        Assert.Equal(new Vector4(radius + blur + 2), s.Border);
        Assert.Equal((size + step - 1) / step, s.Width);

        float worst = 0;
        for (float y = 0.5f; y < size; y += size / 37f)
            for (float x = 0.5f; x < size; x += size / 41f)
                worst = Math.Max(worst, Math.Abs(Sampled(s, new Vector2(x, y)) - Exact(radius, blur, new Vector2(x, y))));
        Assert.True(worst < 0.03f, $"shadow/{radius}/{blur} is {worst:F3} off the full shadow");
    }
}
