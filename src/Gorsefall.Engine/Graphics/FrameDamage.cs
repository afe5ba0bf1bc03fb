using System.Runtime.InteropServices;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Where a window frame differs from the one before: the pixels of every quad that is not matched, in order, by an
/// equal quad of the other frame, and of every quad that samples texels written since. A pixel no such quad touches
/// is drawn by the same quads in the same order from the same texels, so it is the same pixel.
/// </summary>
internal static class FrameDamage
{
    // (hash, index) of every quad of a frame, sorted, to find a quad's next equal. The latest frame's are kept: the
    // next frame looks that one up again as the frame before, which spares hashing and sorting it twice.
    static ulong[] _beforeKeys = new ulong[64], _nowKeys = new ulong[64];
    static int _keptCount = -1;
    static ulong _keptSum;

    /// <summary>Adds to <paramref name="damage"/> the bounds of every quad that has to be drawn again (unmerged).</summary>
    public static void Find(ReadOnlySpan<DrawnQuad> before, ReadOnlySpan<DrawnQuad> now, ReadOnlySpan<TextureWrite> writes, List<PixelRect> damage)
    {
        // Frames mostly change in a few places: what leads and trails unchanged is skipped at once.
        int start = 0;
        while (start < before.Length && start < now.Length && DrawnQuad.Same(before[start], now[start])) start++;
        int end = 0;
        while (end < before.Length - start && end < now.Length - start
               && DrawnQuad.Same(before[before.Length - 1 - end], now[now.Length - 1 - end])) end++;
        Align(before, now, start, end, damage);
        if (writes.IsEmpty) return;
        foreach (ref readonly var q in now)
            if (Samples(q.Quad, writes)) damage.Add(q.Bounds);
    }

    /// <summary>
    /// Walks both runs between the unchanged ends matching equal quads in order; where they differ it skips, on the
    /// side where it is shorter, to the next quad equal to the other side's, or takes both quads as changed when
    /// neither comes again.
    /// </summary>
    static void Align(ReadOnlySpan<DrawnQuad> before, ReadOnlySpan<DrawnQuad> now, int start, int end, List<PixelRect> damage)
    {
        int beforeEnd = before.Length - end, nowEnd = now.Length - end;
        if (start == beforeEnd || start == nowEnd)
        {
            for (int k = start; k < beforeEnd; k++) damage.Add(before[k].Bounds);
            for (int k = start; k < nowEnd; k++) damage.Add(now[k].Bounds);
            return;
        }
        var beforeKeys = KeptKeys(before) ? _beforeKeys.AsSpan(0, before.Length) : Keys(before, ref _beforeKeys);
        var nowKeys = Keys(now, ref _nowKeys);
        Keep(now);
        Span<ulong> beforeHashes = stackalloc ulong[FilterWords], nowHashes = stackalloc ulong[FilterWords];
        Filter(before, beforeHashes);
        Filter(now, nowHashes);
        int i = start, j = start;
        while (i < beforeEnd && j < nowEnd)
        {
            if (DrawnQuad.Same(before[i], now[j]))
            {
                i++;
                j++;
                continue;
            }
            int k = NextEqual(now, nowKeys, nowHashes, before[i], j + 1, nowEnd);
            int l = NextEqual(before, beforeKeys, beforeHashes, now[j], i + 1, beforeEnd);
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
        while (i < beforeEnd) damage.Add(before[i++].Bounds);
        while (j < nowEnd) damage.Add(now[j++].Bounds);
    }

    static Span<ulong> Keys(ReadOnlySpan<DrawnQuad> quads, ref ulong[] buffer)
    {
        if (buffer.Length < quads.Length) buffer = new ulong[Math.Max(quads.Length, buffer.Length * 2)];
        var keys = buffer.AsSpan(0, quads.Length);
        for (int i = 0; i < quads.Length; i++) keys[i] = (ulong)(uint)quads[i].Hash << 32 | (uint)i;
        keys.Sort();
        return keys;
    }

    /// <summary>The frame just looked up is the next one's frame before: its keys go to that side.</summary>
    static void Keep(ReadOnlySpan<DrawnQuad> now)
    {
        (_beforeKeys, _nowKeys) = (_nowKeys, _beforeKeys);
        _keptCount = now.Length;
        _keptSum = Sum(now);
    }

    /// <summary>
    /// Whether the kept keys are those of <paramref name="before"/> (same count and hashes). Were they not, a look-up
    /// would only miss matches: every match is checked quad against quad.
    /// </summary>
    static bool KeptKeys(ReadOnlySpan<DrawnQuad> before) => _keptCount == before.Length && _keptSum == Sum(before);

    static ulong Sum(ReadOnlySpan<DrawnQuad> quads)
    {
        ulong sum = 0;
        foreach (ref readonly var q in quads) sum = sum * 31 + (uint)q.Hash;
        return sum;
    }

    // Bits of 4096 set by the hashes of a frame's quads: a changed quad (most of the time, one with no equal in the
    // other frame) is told apart without a search.
    const int FilterWords = 64;

    static void Filter(ReadOnlySpan<DrawnQuad> quads, Span<ulong> bits)
    {
        foreach (ref readonly var q in quads) bits[(int)((uint)q.Hash >> 6) & (FilterWords - 1)] |= 1UL << q.Hash;
    }

    /// <summary>The first index in [<paramref name="from"/>, <paramref name="until"/>) of a quad equal to <paramref name="q"/>, or -1.</summary>
    static int NextEqual(ReadOnlySpan<DrawnQuad> quads, ReadOnlySpan<ulong> keys, ReadOnlySpan<ulong> filter, in DrawnQuad q, int from, int until)
    {
        if ((filter[(int)((uint)q.Hash >> 6) & (FilterWords - 1)] & 1UL << q.Hash) == 0) return -1;
        ulong hash = (ulong)(uint)q.Hash << 32;
        int at = keys.BinarySearch(hash | (uint)from);
        if (at < 0) at = ~at;
        for (; at < keys.Length && (keys[at] & 0xFFFF_FFFF_0000_0000) == hash; at++)
        {
            int index = (int)(uint)keys[at];
            if (index >= until) break;
            if (index >= from && DrawnQuad.Same(quads[index], q)) return index;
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
