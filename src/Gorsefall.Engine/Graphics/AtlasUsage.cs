namespace Gorsefall.Engine.Graphics;

/// <summary>How much of the shared texture atlas is taken, for benchmarks and window tests.</summary>
public static class AtlasUsage
{
    /// <summary>Pages made (each <see cref="PageWidth"/> × <see cref="PageHeight"/> texels).</summary>
    public static int Pages => TextureAtlas.PageCount;

    /// <summary>Texels across a page.</summary>
    public static int PageWidth => TextureAtlas.PageSize;

    /// <summary>Texel rows of a page: fewer than it is wide until it needs more.</summary>
    public static int PageHeight => TextureAtlas.PageHeight;

    /// <summary>Bumped whenever the whole atlas was dropped (a full atlas, a new context).</summary>
    public static int Generation => TextureAtlas.Generation;

    /// <summary>Texel rows from the top of the fullest page that hold anything; room given back is reused below it.</summary>
    public static int RowsInUse => TextureAtlas.RowsInUse;
}
