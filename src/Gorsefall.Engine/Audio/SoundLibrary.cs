namespace Gorsefall.Engine.Audio;

/// <summary>Clips by sound id, synthesised on first use and kept for the process.</summary>
public static class SoundLibrary
{
    static readonly Dictionary<string, AudioClip[]> Cache = new();

    /// <summary>Every sound id with a recipe.</summary>
    public static IReadOnlyCollection<string> Ids => SoundRecipes.Ids;

    public static bool Has(string id) => SoundRecipes.Ids.Contains(id);

    /// <summary>The clip variants of <paramref name="id"/>; empty for an id without a recipe.</summary>
    public static IReadOnlyList<AudioClip> Load(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (Cache)
        {
            if (Cache.TryGetValue(id, out var clips)) return clips;
            SoundRecipes.TryBuild(id, out clips);
            Cache[id] = clips;
            return clips;
        }
    }

    /// <summary>The first variant of <paramref name="id"/>, or null.</summary>
    public static AudioClip? LoadFirst(string id)
    {
        var clips = Load(id);
        return clips.Count > 0 ? clips[0] : null;
    }
}
