namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Merges the many small rects a frame's damage is found as into a few, each redrawn as a pass of its own: two are
/// joined when their union costs no more pixels than drawing both, else only while there are too many, the pair whose
/// union adds the fewest pixels first.
/// </summary>
internal static class DamageRects
{
    /// <summary>Merges <paramref name="rects"/> in place (clipped to the window) into at most <paramref name="max"/>.</summary>
    public static void Merge(List<PixelRect> rects, PixelRect window, int max)
    {
        int n = 0;
        for (int r = 0; r < rects.Count; r++)
        {
            var rect = rects[r].Intersect(window);
            if (rect.IsEmpty) continue;
            bool inside = false;
            for (int i = 0; i < n && !inside; i++) inside = rects[i].Contains(rect);
            if (inside) continue;
            rects[n++] = rect;
            n = Join(rects, n, max);
        }
        rects.RemoveRange(n, rects.Count - n);
    }

    /// <summary>Joins pairs among the first <paramref name="n"/> rects while it pays or they are too many; the new count.</summary>
    static int Join(List<PixelRect> rects, int n, int max)
    {
        while (n > 1)
        {
            int a = -1, b = -1;
            long best = long.MaxValue;
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    long waste = rects[i].Union(rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (waste < best) (best, a, b) = (waste, i, j);
                }
            if (best > 0 && n <= max) break;
            rects[a] = rects[a].Union(rects[b]);
            rects[b] = rects[--n];
        }
        return n;
    }

    /// <summary>The share of the window the rects cover (overlaps counted once per rect).</summary>
    public static double Share(List<PixelRect> rects, PixelRect window)
    {
        long sum = 0;
        foreach (var r in rects) sum += r.Area;
        return window.Area == 0 ? 0 : Math.Min(1, sum / (double)window.Area);
    }
}
