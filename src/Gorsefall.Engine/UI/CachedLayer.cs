using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>
/// Marks a node whose subtree seldom changes (a backdrop, a board's plates, a card, a panel of the HUD): while it
/// draws exactly what it drew the frame before, it is shown from a texture painted once, one quad instead of its
/// many small ones and their overdraw. Anything that changes it (a tween, a new text, a resize) is seen in the quads
/// it draws, so nothing has to invalidate it, and while it keeps changing it is drawn as usual.
/// In the world layer its graphics must follow one another in draw order (same sorting order, nothing else
/// between); on a canvas a mask inside it has it drawn as usual.
/// </summary>
public sealed class CachedLayer : Behaviour
{
    internal LayerCache Cache { get; } = new();

    /// <summary>Times its texture was painted.</summary>
    public int Paints => Cache.Paints;

    /// <summary>Whether the last drawn frame showed it from its texture.</summary>
    public bool DrawnFromTexture => Cache.LastDrawnFromTexture;

    /// <summary>Whether it keeps a render texture of its own; one shown from the shared atlas needs none.</summary>
    public bool HoldsTexture => Cache.HoldsTarget;

    protected internal override void OnDestroy() => Cache.Release();
}
