using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.UI;

/// <summary>
/// Rect-transform placement. Like the game's layout data, it is y up: anchor (0, 0) is the parent's
/// bottom-left, (0, 1) its top-left, and a positive anchored y moves a rect up.
/// </summary>
public static class RectMath
{
    /// <summary>
    /// Places a rect inside its parent's rect. Returns the rect in the parent's space and the pivot point
    /// (where the rect's own rotation and scale apply).
    /// </summary>
    public static (Rect rect, Vector2 pivotPoint) Place(Rect parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var aMin = parent.Position + parent.Size * anchorMin;
        var aMax = parent.Position + parent.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return (new Rect(min.X, min.Y, size.X, size.Y), pivotPoint);
    }

    /// <summary>The rect of a node in its own space: the pivot at the origin.</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) => new(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);

    /// <summary>The size delta that gives a rect the wanted size under its current anchors.</summary>
    public static Vector2 SizeDeltaFor(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 wantedSize) =>
        wantedSize - parentSize * (anchorMax - anchorMin);

    /// <summary>The anchored position that puts a rect's pivot at a point of the parent's space.</summary>
    public static Vector2 AnchoredPositionFor(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pivotPoint)
    {
        var aMin = parent.Position + parent.Size * anchorMin;
        var aMax = parent.Position + parent.Size * anchorMax;
        return pivotPoint - (aMin + (aMax - aMin) * pivot);
    }
}
