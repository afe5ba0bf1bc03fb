using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>
/// Marks a world node whose subtree seldom changes (a backdrop, a board's plates): while it draws exactly what it
/// drew the frame before, it is shown from a texture painted once, one quad instead of its overdraw. Anything that
/// changes it (a tween, a resize, a new sprite) is seen in the quads it draws, so nothing has to invalidate it.
/// Its graphics must follow one another in the world's draw order (same sorting order, nothing else between);
/// when they do not, they are drawn as usual.
/// </summary>
public sealed class CachedLayer : Behaviour
{
    internal LayerCache Cache { get; } = new();

    /// <summary>Times its texture was painted.</summary>
    public int Paints => Cache.Paints;

    /// <summary>Whether the last drawn frame showed it from its texture.</summary>
    public bool DrawnFromTexture => Cache.LastDrawnFromTexture;

    protected internal override void OnDestroy() => Cache.Release();
}
