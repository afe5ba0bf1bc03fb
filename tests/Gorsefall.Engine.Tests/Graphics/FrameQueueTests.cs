using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

public class FrameQueueTests : IDisposable
{
    const uint Solid = 0xFF336699, Translucent = 0xF0336699;

    public void Dispose() => FrameQueue.Clear();

    /// <summary>An upright quad as the renderer sends it: top-left, bottom-left, bottom-right, top-right.</summary>
    static QuadVertices Rect(float x, float y, float w, float h, uint color = Solid) => new(7,
        new QuadVertex(new Vector2(x, y), Vector2.Zero, color),
        new QuadVertex(new Vector2(x, y + h), Vector2.Zero, color),
        new QuadVertex(new Vector2(x + w, y + h), Vector2.Zero, color),
        new QuadVertex(new Vector2(x + w, y), Vector2.Zero, color));

    static QuadVertices Tilted(float x, float y, float w, float h)
    {
        var q = Rect(x, y, w, h);
        return q with { D = q.D with { Position = q.D.Position + new Vector2(0, 3) } };
    }

    public enum Cover { Opaque, Translucent, NotOpaqueTexels, Tilted, Premultiplied, Before }

    // A 100 × 100 quad at (200, 200) under a 300 × 300 cover at the case's corner.
    [Theory]
    [InlineData(Cover.Opaque, 150, 150, true)]
    [InlineData(Cover.Opaque, 199, 199, true)]         // the cover's outermost pixel is not trusted; one more is enough
    [InlineData(Cover.Opaque, 200, 200, false)]        // edge to edge with the cover's untrusted rim
    [InlineData(Cover.Opaque, 250, 150, false)]        // partly out from under it
    [InlineData(Cover.Translucent, 150, 150, false)]
    [InlineData(Cover.NotOpaqueTexels, 150, 150, false)]
    [InlineData(Cover.Tilted, 150, 150, false)]
    [InlineData(Cover.Premultiplied, 150, 150, false)]
    [InlineData(Cover.Before, 150, 150, false)]        // drawn first, so it is under the quad, not over it
    public void A_quad_is_left_out_only_when_an_opaque_upright_quad_drawn_after_it_covers_it(Cover cover, float coverX, float coverY, bool hidden)
    {
        var quad = Rect(200, 200, 100, 100);
        var over = cover switch
        {
            Cover.Translucent => Rect(coverX, coverY, 300, 300, Translucent),
            Cover.Tilted => Tilted(coverX, coverY, 300, 300),
            _ => Rect(coverX, coverY, 300, 300),
        };
        bool opaque = cover != Cover.NotOpaqueTexels, premultiplied = cover == Cover.Premultiplied;
        if (cover == Cover.Before) FrameQueue.Add(over, null, opaque, premultiplied);
        FrameQueue.Add(quad, null, false, false);
        if (cover != Cover.Before) FrameQueue.Add(over, null, opaque, premultiplied);
        FrameQueue.Cull(1000, 1000);
        Assert.Equal(hidden, FrameQueue.IsHidden(cover == Cover.Before ? 1 : 0));
        Assert.False(FrameQueue.IsHidden(cover == Cover.Before ? 0 : 1)); // the cover itself is always drawn
    }

    [Theory]
    [InlineData(-150, 10, false, true)]    // off the window's left edge
    [InlineData(990, 10, false, false)]    // partly on it
    [InlineData(10, 1200, false, true)]    // below it
    [InlineData(500, 500, true, true)]     // on the window but outside its scissor
    [InlineData(350, 350, true, false)]    // straddling the scissor's edge
    public void Quads_with_nothing_left_on_the_window_or_in_their_scissor_are_left_out(float x, float y, bool clipped, bool hidden)
    {
        FrameQueue.Add(Rect(x, y, 100, 100), clipped ? (0, 0, 400, 400) : null, false, false);
        FrameQueue.Cull(1000, 1000);
        Assert.Equal(hidden, FrameQueue.IsHidden(0));
    }

    [Fact]
    public void A_cover_hides_only_inside_its_own_scissor()
    {
        FrameQueue.Add(Rect(200, 200, 100, 100), null, false, false);
        FrameQueue.Add(Rect(150, 150, 300, 300), (0, 0, 250, 1000), true, false); // clipped to x < 250
        FrameQueue.Add(Rect(160, 160, 50, 50), null, false, false);
        FrameQueue.Add(Rect(150, 150, 300, 300), (0, 0, 250, 1000), true, false);
        FrameQueue.Cull(1000, 1000);
        Assert.False(FrameQueue.IsHidden(0)); // sticks out past the clipped cover
        Assert.True(FrameQueue.IsHidden(2));  // wholly inside what the cover shows
    }
}
