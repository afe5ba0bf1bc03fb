namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Room in a rectangle handed out bottom-left along a skyline: the top edge of everything placed, as runs of equal
/// height. A block goes where its top ends lowest, so blocks of mixed sizes fill the gaps beside taller ones
/// instead of each height opening a shelf of its own.
/// </summary>
internal sealed class SkylinePacker
{
    // Runs left to right, covering [0, Width) without gaps: each is X, width and the height of what is under it.
    readonly List<(int X, int Width, int Y)> _runs;
    // Room given back below the skyline, handed out again before the skyline rises.
    readonly List<(int X, int Y, int W, int H)> _free = [];

    public SkylinePacker(int size) : this(size, size) { }

    public SkylinePacker(int width, int height)
    {
        (Width, Height) = (width, height);
        _runs = [(0, width, 0)];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Texel rows from the top that hold anything.</summary>
    public int Top { get; private set; }

    /// <summary>
    /// Finds room for a w × h block: in room given back if some fits (the tightest), else where its top ends lowest
    /// (then leftmost); false when none is left.
    /// </summary>
    public bool TryPlace(int w, int h, out (int X, int Y) at)
    {
        at = default;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        if (TryReuse(w, h, out at)) return true;
        int best = -1, bestY = 0, bestTop = int.MaxValue;
        for (int i = 0; i < _runs.Count; i++)
        {
            if (_runs[i].X + w > Width) break;
            int y = RestingHeight(i, w);
            if (y + h > Height || y + h >= bestTop) continue;
            (best, bestY, bestTop) = (i, y, y + h);
        }
        if (best < 0) return false;
        at = (_runs[best].X, bestY);
        Raise(best, w, bestY + h);
        Top = Math.Max(Top, bestY + h);
        return true;
    }

    /// <summary>A block placed earlier is no longer used: its room can be handed out again.</summary>
    public void Free(int x, int y, int w, int h)
    {
        if (w > 0 && h > 0) _free.Add((x, y, w, h));
    }

    /// <summary>Room given back and not handed out again, in texels.</summary>
    public long FreeArea => _free.Sum(f => (long)f.W * f.H);

    bool TryReuse(int w, int h, out (int X, int Y) at)
    {
        at = default;
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.W < w || f.H < h) continue;
            if (best < 0 || (long)f.W * f.H < (long)_free[best].W * _free[best].H) best = i;
        }
        if (best < 0) return false;
        var room = _free[best];
        _free.RemoveAt(best);
        at = (room.X, room.Y);
        // What the block leaves: the strip beside it as tall as it, and the strip below it across the whole room.
        Free(room.X + w, room.Y, room.W - w, h);
        Free(room.X, room.Y + h, room.W, room.H - h);
        return true;
    }

    /// <summary>The height a block of width <paramref name="w"/> starting at run <paramref name="first"/> rests at.</summary>
    int RestingHeight(int first, int w)
    {
        int end = _runs[first].X + w, y = 0;
        for (int i = first; i < _runs.Count && _runs[i].X < end; i++) y = Math.Max(y, _runs[i].Y);
        return y;
    }

    /// <summary>The skyline over [run's X, + w) becomes <paramref name="top"/>; runs it covers go, one it cuts is shortened.</summary>
    void Raise(int first, int w, int top)
    {
        int x = _runs[first].X, end = x + w;
        int i = first;
        while (i < _runs.Count && _runs[i].X < end)
        {
            var run = _runs[i];
            int runEnd = run.X + run.Width;
            if (runEnd <= end) { _runs.RemoveAt(i); continue; }
            _runs[i] = (end, runEnd - end, run.Y); // the block covers its left part
            break;
        }
        _runs.Insert(first, (x, w, top));
        // Neighbours of equal height are one run, so a wide block can rest across them.
        if (first + 1 < _runs.Count && _runs[first + 1].Y == top)
        {
            _runs[first] = (x, w + _runs[first + 1].Width, top);
            _runs.RemoveAt(first + 1);
        }
        if (first > 0 && _runs[first - 1].Y == top)
        {
            var left = _runs[first - 1];
            _runs[first - 1] = (left.X, left.Width + _runs[first].Width, top);
            _runs.RemoveAt(first);
        }
    }
}
