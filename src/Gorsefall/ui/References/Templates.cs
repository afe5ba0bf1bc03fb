using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>
/// Templates by name, so reference tables (data) can name templates (factories in code). Each screen's code
/// registers its templates; a table resolves a name when it is used.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Node>> Registered = new(StringComparer.Ordinal);

    public static void Register(string name, Func<Node> template)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Registered[name] = template ?? throw new ArgumentNullException(nameof(template));
    }

    public static bool IsRegistered(string? name) => name != null && Registered.ContainsKey(name);

    /// <summary>The template of that name; an unknown name is an error naming it.</summary>
    public static Func<Node> Get(string? name) =>
        name != null && Registered.TryGetValue(name, out var t) ? t
            : throw new KeyNotFoundException($"No template registered as '{name}'");
}
