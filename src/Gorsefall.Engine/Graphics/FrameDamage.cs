using System.Runtime.InteropServices;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Where a window frame differs from the one before: the pixels of every quad that is not matched, in order, by an
/// equal quad of the other frame, and of every quad that samples texels written since. A pixel no such quad touches
/// is drawn by the same quads in the same order from the same texels, so it is the same pixel.
/// </summary>
internal static class FrameDamage
{
    // Reused from frame to frame: (hash, index) of the differing quads, sorted, to find a quad's next equal.
    static ulong[] _beforeKeys = new ulong[64], _nowKeys = new ulong[64];

    /// <summary>Adds to <paramref name="damage"/> the bounds of every quad that has to be drawn again (unmerged).</summary>
    public static void Find(ReadOnlySpan<DrawnQuad> before, ReadOnlySpan<DrawnQuad> now, ReadOnlySpan<TextureWrite> writes, List<PixelRect> damage)
    {
        // Frames mostly change in a few places: what leads and trails unchanged is skipped at once.
        int start = 0;
        while (start < before.Length && start < now.Length && DrawnQuad.Same(before[start], now[start])) start++;
        int end = 0;
        while (end < before.Length - start && end < now.Length - start
               && DrawnQuad.Same(before[before.Length - 1 - end], now[now.Length - 1 - end])) end++;
        Align(before[start..(before.Length - end)], now[start..(now.Length - end)], damage);
        if (writes.IsEmpty) return;
        foreach (ref readonly var q in now)
            if (Samples(q.Quad, writes)) damage.Add(q.Bounds);
    }

    /// <summary>
    /// Walks both runs matching equal quads in order; where they differ it skips, on the side where it is shorter, to
    /// the next quad equal to the other side's, or takes both quads as changed when neither comes again.
    /// </summary>
    static void Align(ReadOnlySpan<DrawnQuad> before, ReadOnlySpan<DrawnQuad> now, List<PixelRect> damage)
    {
        if (before.IsEmpty || now.IsEmpty)
        {
            foreach (ref readonly var q in before) damage.Add(q.Bounds);
            foreach (ref readonly var q in now) damage.Add(q.Bounds);
            return;
        }
        var beforeKeys = Keys(before, ref _beforeKeys);
        var nowKeys = Keys(now, ref _nowKeys);
        int i = 0, j = 0;
        while (i < before.Length && j < now.Length)
        {
            if (DrawnQuad.Same(before[i], now[j]))
            {
                i++;
                j++;
                continue;
            }
            int k = NextEqual(now, nowKeys, before[i], j + 1);
            int l = NextEqual(before, beforeKeys, now[j], i + 1);
            if (k < 0 && l < 0)
            {
                damage.Add(before[i++].Bounds);
                damage.Add(now[j++].Bounds);
            }
            else if (l < 0 || (k >= 0 && k - j <= l - i))
                while (j < k) damage.Add(now[j++].Bounds);
            else
                while (i < l) damage.Add(before[i++].Bounds);
        }
        while (i < before.Length) damage.Add(before[i++].Bounds);
        while (j < now.Length) damage.Add(now[j++].Bounds);
    }

    static ReadOnlySpan<ulong> Keys(ReadOnlySpan<DrawnQuad> quads, ref ulong[] buffer)
    {
        if (buffer.Length < quads.Length) buffer = new ulong[Math.Max(quads.Length, buffer.Length * 2)];
        var keys = buffer.AsSpan(0, quads.Length);
        for (int i = 0; i < quads.Length; i++) keys[i] = (ulong)(uint)DrawnQuad.Hash(quads[i]) << 32 | (uint)i;
        keys.Sort();
        return keys;
    }

    /// <summary>The first index from <paramref name="from"/> on of a quad equal to <paramref name="q"/>, or -1.</summary>
    static int NextEqual(ReadOnlySpan<DrawnQuad> quads, ReadOnlySpan<ulong> keys, in DrawnQuad q, int from)
    {
        ulong hash = (ulong)(uint)DrawnQuad.Hash(q) << 32;
        int at = keys.BinarySearch(hash | (uint)from);
        if (at < 0) at = ~at;
        for (; at < keys.Length && (keys[at] & 0xFFFF_FFFF_0000_0000) == hash; at++)
        {
            int index = (int)(uint)keys[at];
            if (DrawnQuad.Same(quads[index], q)) return index;
        }
        return -1;
    }

    /// <summary>Whether the quad's UVs (with the texels around them) meet a written part of its texture.</summary>
    static bool Samples(in QuadVertices q, ReadOnlySpan<TextureWrite> writes)
    {
        float u0 = MathF.Min(MathF.Min(q.A.Uv.X, q.B.Uv.X), MathF.Min(q.C.Uv.X, q.D.Uv.X));
        float v0 = MathF.Min(MathF.Min(q.A.Uv.Y, q.B.Uv.Y), MathF.Min(q.C.Uv.Y, q.D.Uv.Y));
        float u1 = MathF.Max(MathF.Max(q.A.Uv.X, q.B.Uv.X), MathF.Max(q.C.Uv.X, q.D.Uv.X));
        float v1 = MathF.Max(MathF.Max(q.A.Uv.Y, q.B.Uv.Y), MathF.Max(q.C.Uv.Y, q.D.Uv.Y));
        foreach (ref readonly var w in writes)
            if (w.Texture == q.Texture && u0 <= w.U1 && w.U0 <= u1 && v0 <= w.V1 && w.V0 <= v1) return true;
        return false;
    }
}
