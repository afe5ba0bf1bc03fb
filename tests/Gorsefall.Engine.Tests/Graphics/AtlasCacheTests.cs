using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Tests.Graphics;

public class AtlasCacheTests
{
    sealed class Atlas(int size)
    {
        public int Size { get; } = size;
        public bool Unloaded { get; set; }
    }

    static (AtlasCache<Atlas> Cache, List<int> Unloaded) Make(int capacity)
    {
        var unloaded = new List<int>();
        var cache = new AtlasCache<Atlas>(capacity, s => new Atlas(s), a => { a.Unloaded = true; unloaded.Add(a.Size); });
        return (cache, unloaded);
    }

    [Theory]
    [InlineData(1f, 12)]
    [InlineData(12f, 12)]
    [InlineData(12.5f, 16)]
    [InlineData(33f, 36)]
    [InlineData(160f, 160)]
    [InlineData(900f, 160)]
    public void A_wanted_size_draws_from_the_step_at_or_above_it(float pixels, int step)
    {
        Assert.Equal(step, AtlasCache<Atlas>.StepFor(pixels));
    }

    [Fact]
    public void A_sweep_of_animated_sizes_builds_each_step_once()
    {
        var (cache, _) = Make(FontFace.AtlasCapacity);
        long frame = 0;
        // A scale tween: the same label at a new size every frame, 28 to 60 pixels and back, ten times.
        for (var loop = 0; loop < 10; loop++)
            for (var i = 0; i <= 64; i++)
                cache.Get(AtlasCache<Atlas>.StepFor(28 + Math.Abs(32 - i)), ++frame);
        var steps = AtlasCache<Atlas>.Steps.Count(s => s >= 28 && s <= 64);
        Assert.Equal(steps, cache.Builds);
    }

    [Fact]
    public void Past_the_cap_one_least_recently_used_atlas_goes()
    {
        var (cache, unloaded) = Make(3);
        cache.Get(12, 1);
        cache.Get(16, 2);
        cache.Get(20, 3);
        cache.Get(12, 4); // 16 is now the oldest
        cache.Get(24, 5);
        Assert.Equal([16], unloaded);
        Assert.Equal([12, 20, 24], cache.Sizes.Order());
    }

    // Sizes from 36 up are quick to build again (a few glyphs); smaller ones are whole character sets.
    [Theory]
    [InlineData(new[] { 12, 44, 54, 16, 64 }, new[] { 44, 54 })]        // the cheap ones go first, oldest first
    [InlineData(new[] { 44, 12, 16, 20, 24 }, new[] { 44, 12 })]        // no cheap one left: the oldest of the rest
    [InlineData(new[] { 12, 16, 20, 24, 30, 36, 44, 36, 54 }, new[] { 12, 16, 20, 36, 44, 36 })] // whole sets stay while big sizes churn
    public void Past_the_cap_atlases_quick_to_build_again_go_before_whole_character_sets(int[] used, int[] evicted)
    {
        var unloaded = new List<int>();
        var cache = new AtlasCache<Atlas>(3, s => new Atlas(s), a => unloaded.Add(a.Size), cheap: a => a.Size >= FontFace.PartialFrom);
        long frame = 0;
        foreach (var size in used) cache.Get(size, ++frame);
        Assert.Equal(evicted, unloaded);
    }

    [Fact]
    public void An_atlas_used_this_frame_is_never_evicted()
    {
        var (cache, unloaded) = Make(2);
        cache.Get(12, 7);
        cache.Get(16, 7);
        var third = cache.Get(20, 7);
        Assert.Empty(unloaded);
        Assert.Equal(3, cache.Count);
        // Next frame the cache shrinks back by one eviction per new size, oldest first.
        cache.Get(20, 8);
        cache.Get(24, 8);
        Assert.Single(unloaded);
        Assert.False(third.Unloaded);
    }

    [Fact]
    public void A_replaced_atlas_is_unloaded_only_once_a_later_frame_asks()
    {
        var (cache, unloaded) = Make(4);
        var old = cache.Get(44, 3);
        var grown = new Atlas(44);
        cache.Replace(44, grown, 3);
        Assert.Same(grown, cache.Get(44, 3));
        Assert.Empty(unloaded); // quads of this frame may still draw from the old one
        cache.Get(12, 4);
        Assert.True(old.Unloaded);
        Assert.False(grown.Unloaded);
        Assert.Equal(3, cache.Builds); // 44, its replacement, 12
    }
}
