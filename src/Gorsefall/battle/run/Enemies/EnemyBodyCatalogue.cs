/*
 * Loads the enemy bodies on first use and serves them by exact, case-sensitive name. Load checks
 * each entry and throws a ContentException at the first bad one, which leaves the cache empty, so
 * the next access loads again.
 */
namespace Gameplay;

/// <summary>The enemy bodies by name, as the stage settings name their minions and bosses.</summary>
public static class EnemyBodyCatalogue
{
    public const string Resource = "Enemies/bodies";
    /// <summary>
    /// EnemyPuppets branches on these names: "knight" is built as a humanoid, the rest as monsters
    /// with a face looked up by shape, which is null if it has no entry.
    /// </summary>
    public static readonly string[] Shapes = ["slime", "bat", "skeleton", "golem", "wraith", "beast", "knight", "dragon"];

    private static Dictionary<string, EnemyBodySetting>? _bodies;

    public static IReadOnlyDictionary<string, EnemyBodySetting> Bodies => _bodies ??= Load();

    public static EnemyBodySetting Get(string name) =>
        Bodies.TryGetValue(name, out var b) ? b : throw new ContentException(Resource, name, "no enemy body of that name");

    public static Dictionary<string, EnemyBodySetting> Load()
    {
        var list = ContentFiles.Load<EnemyBodySetting[]>(Resource);
        var d = new Dictionary<string, EnemyBodySetting>(StringComparer.Ordinal);
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            // Checked first because the later messages quote the name.
            if (string.IsNullOrWhiteSpace(b.name)) throw new ContentException(Resource, $"[{i}].name", "missing");
            if (!Shapes.Contains(b.shape)) throw new ContentException(Resource, $"[{i}:{b.name}].shape", $"\"{b.shape}\" is not a puppet recipe");
            if (b.scale <= 0) throw new ContentException(Resource, $"[{i}:{b.name}].scale", "must be above 0");
            if (!d.TryAdd(b.name, b)) throw new ContentException(Resource, $"[{i}].name", $"\"{b.name}\" is used twice");
        }
        return d;
    }
}
