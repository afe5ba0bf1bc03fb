using Gorsefall.Engine.Storage;

namespace UI;

/// <summary>
/// A reference table loaded from "References/" + its class name the first time it is asked for, then cached.
/// Colours and sprites are stored as text (hex codes, sprite recipe keys) and resolved once after loading.
/// </summary>
public abstract class ReferenceTable<T> where T : ReferenceTable<T>
{
    private static T? _instance;

    public static string Path => "References/" + typeof(T).Name;

    public static T Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            IconRecipes.EnsureRegistered();
            var table = Resources.LoadRequired<T>(Path);
            table.OnLoaded();
            table.IsDestroyed = false;
            return _instance = table;
        }
    }

    /// <summary>Set when the cached instance must be reloaded on the next use (content reloaded, a test starting clean).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsDestroyed { get; private set; }

    /// <summary>Drops the cached instance; the next use loads the table again.</summary>
    public static void Unload()
    {
        if (_instance != null) _instance.IsDestroyed = true;
        _instance = null;
    }

    /// <summary>Resolves the stored texts into colours and sprites; a bad entry names the table and field.</summary>
    protected virtual void OnLoaded() { }

    protected static Gorsefall.Engine.Graphics.Color ParseColor(string? hex, string field)
    {
        if (hex != null && Gorsefall.Engine.Graphics.Color.TryParse(hex, out var c)) return c;
        throw new ResourceException($"{Path}: field '{field}' is not a colour: '{hex}'");
    }

    protected static Gorsefall.Engine.Graphics.Color[] ParseColors(string[]? hexes, string field)
    {
        if (hexes == null || hexes.Length == 0) throw new ResourceException($"{Path}: field '{field}' is empty");
        return hexes.Select((h, i) => ParseColor(h, $"{field}[{i}]")).ToArray();
    }

    protected static Gorsefall.Engine.Graphics.Sprite ParseSprite(string? key, string field)
    {
        if (key != null && Gorsefall.Engine.Graphics.Sprites.TryGet(key, out var s)) return s!;
        throw new ResourceException($"{Path}: field '{field}' is not a sprite recipe: '{key}'");
    }

    protected static Gorsefall.Engine.Graphics.Sprite[] ParseSprites(string[]? keys, string field)
    {
        if (keys == null || keys.Length == 0) throw new ResourceException($"{Path}: field '{field}' is empty");
        return keys.Select((k, i) => ParseSprite(k, $"{field}[{i}]")).ToArray();
    }

    /// <summary>The element at min(key, length − 1): a key past the end gives the last element.</summary>
    protected static TItem Clamped<TItem>(TItem[] items, int key) => items[Math.Clamp(key, 0, items.Length - 1)];
}
