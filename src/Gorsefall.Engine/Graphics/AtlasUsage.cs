namespace Gorsefall.Engine.Graphics;

/// <summary>How much of the shared texture atlas is taken, for benchmarks and window tests.</summary>
public static class AtlasUsage
{
    /// <summary>Pages made (each a 2048² texture).</summary>
    public static int Pages => TextureAtlas.PageCount;

    /// <summary>Bumped whenever the whole atlas was dropped (a full atlas, a new context).</summary>
    public static int Generation => TextureAtlas.Generation;

    /// <summary>Texel rows from the top of the fullest page that hold anything; room given back is reused below it.</summary>
    public static int RowsInUse => TextureAtlas.RowsInUse;
}
