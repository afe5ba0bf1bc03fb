using System.Runtime.InteropServices;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Merges the many small rects a frame's damage is found as into a few, each redrawn as a pass of its own: two are
/// joined when their union costs no more pixels than drawing both, else only while there are too many, the pair whose
/// union adds the fewest pixels first.
/// </summary>
internal static class DamageRects
{
    /// <summary>Merges <paramref name="rects"/> in place (clipped to the window) into at most <paramref name="max"/>.</summary>
    public static void Merge(List<PixelRect> list, PixelRect window, int max)
    {
        var rects = CollectionsMarshal.AsSpan(list);
        int n = 0;
        for (int r = 0; r < rects.Length; r++)
        {
            var rect = rects[r].Intersect(window);
            if (rect.IsEmpty) continue;
            bool inside = false;
            for (int i = 0; i < n && !inside; i++) inside = rects[i].Contains(rect);
            if (inside) continue;
            rects[n++] = rect;
            n = Join(rects, n, max);
        }
        list.RemoveRange(n, list.Count - n);
    }

    /// <summary>
    /// Joins pairs among the first <paramref name="n"/> rects, the last just added, while it pays or they are too many;
    /// the new count. No pair among the others pays (they were joined until none did), so while there are not too
    /// many only pairs with the newest rect, or with the union that replaced a pair, are looked at: the pair found is
    /// the one a search of all pairs would find, in the same order.
    /// </summary>
    static int Join(Span<PixelRect> rects, int n, int max)
    {
        int fresh = n - 1;
        while (n > 1)
        {
            int a = -1, b = -1;
            long best = long.MaxValue;
            if (n > max)
            {
                for (int i = 0; i < n; i++)
                    for (int j = i + 1; j < n; j++)
                        Consider(rects, i, j, ref best, ref a, ref b);
            }
            else
            {
                for (int i = 0; i < n; i++)
                    if (i != fresh) Consider(rects, Math.Min(i, fresh), Math.Max(i, fresh), ref best, ref a, ref b);
            }
            if (best > 0 && n <= max) break;
            rects[a] = rects[a].Union(rects[b]);
            rects[b] = rects[--n];
            fresh = a;
        }
        return n;
    }

    /// <summary>Takes the pair (<paramref name="i"/>, <paramref name="j"/>) when its union wastes fewer pixels than the best so far.</summary>
    static void Consider(Span<PixelRect> rects, int i, int j, ref long best, ref int a, ref int b)
    {
        ref readonly var p = ref rects[i];
        ref readonly var q = ref rects[j];
        long waste = p.Union(q).Area - p.Area - q.Area;
        if (waste < best) (best, a, b) = (waste, i, j);
    }

    /// <summary>The share of the window the rects cover (overlaps counted once per rect).</summary>
    public static double Share(List<PixelRect> rects, PixelRect window)
    {
        long sum = 0;
        foreach (var r in rects) sum += r.Area;
        return window.Area == 0 ? 0 : Math.Min(1, sum / (double)window.Area);
    }
}
