namespace Gorsefall.Engine.Graphics;

/// <summary>
/// Glyph atlases of one face, kept at a few pixel-size steps and scaled between them. Past
/// <see cref="Capacity"/> the least recently used atlas is dropped, one at a time, and never one that
/// was used in the current frame (its texture may still be queued for drawing). Atlases that
/// <paramref name="cheap"/> says are quick to build again go first: a whole character set is a full raster, a
/// frame's spike each time the least recently used one comes back.
/// </summary>
internal sealed class AtlasCache<T>(int capacity, Func<int, T> build, Action<T> unload, Func<T, bool>? cheap = null) where T : class
{
    /// <summary>Pixel sizes atlases are built at; a wanted size draws from the first step at or above it.</summary>
    public static readonly int[] Steps = [12, 16, 20, 24, 30, 36, 44, 54, 64, 80, 100, 128, 160];

    readonly Dictionary<int, (T Atlas, long LastUsed)> _entries = new();
    // Atlases replaced in a frame, unloaded in a later one: quads queued in theirs may still draw from them.
    readonly List<(T Atlas, long Frame)> _retired = [];

    public int Capacity { get; } = Math.Max(1, capacity);

    public int Count => _entries.Count;

    /// <summary>Atlases built since the cache was made (a rebuild counts again).</summary>
    public int Builds { get; private set; }

    public IEnumerable<int> Sizes => _entries.Keys;

    public static int StepFor(float pixelSize)
    {
        foreach (var step in Steps)
            if (step >= pixelSize - 0.01f) return step;
        return Steps[^1];
    }

    /// <summary>The atlas for <paramref name="size"/> (already a step), marked as used in <paramref name="frame"/>.</summary>
    public T Get(int size, long frame)
    {
        if (_retired.Count > 0) UnloadRetired(frame);
        if (_entries.TryGetValue(size, out var entry))
        {
            _entries[size] = (entry.Atlas, frame);
            return entry.Atlas;
        }
        if (_entries.Count >= Capacity) EvictOne(frame);
        var atlas = build(size);
        Builds++;
        _entries[size] = (atlas, frame);
        return atlas;
    }

    /// <summary>
    /// <paramref name="atlas"/> (built again with more in it) takes the place of the one for <paramref name="size"/>,
    /// which is unloaded once a later frame asks for any atlas.
    /// </summary>
    public void Replace(int size, T atlas, long frame)
    {
        if (_entries.TryGetValue(size, out var old)) _retired.Add((old.Atlas, frame));
        _entries[size] = (atlas, frame);
        Builds++;
    }

    void UnloadRetired(long frame)
    {
        for (int i = _retired.Count - 1; i >= 0; i--)
            if (_retired[i].Frame < frame)
            {
                unload(_retired[i].Atlas);
                _retired.RemoveAt(i);
            }
    }

    void EvictOne(long frame)
    {
        // Every atlas is in use this frame: grow past the cap rather than pull one from under a draw.
        if (((cheap != null ? Oldest(frame, cheap) : null) ?? Oldest(frame, null)) is not { } victim) return;
        unload(_entries[victim].Atlas);
        _entries.Remove(victim);
    }

    // The least recently used atlas not used in this frame, of those that match; null when there is none.
    int? Oldest(long frame, Func<T, bool>? match)
    {
        int? oldest = null;
        long oldestFrame = long.MaxValue;
        foreach (var (size, entry) in _entries)
            if (entry.LastUsed != frame && entry.LastUsed < oldestFrame && (match == null || match(entry.Atlas)))
            {
                oldest = size;
                oldestFrame = entry.LastUsed;
            }
        return oldest;
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values) unload(entry.Atlas);
        _entries.Clear();
        foreach (var (atlas, _) in _retired) unload(atlas);
        _retired.Clear();
    }

    /// <summary>Forgets every atlas without unloading it (its context is gone).</summary>
    public void Forget()
    {
        _entries.Clear();
        _retired.Clear();
    }

    /// <summary>Forgets the atlases that match without unloading them (what held them is gone).</summary>
    public void Forget(Func<T, bool> match)
    {
        foreach (var (size, entry) in _entries.ToArray())
            if (match(entry.Atlas)) _entries.Remove(size);
    }
}
