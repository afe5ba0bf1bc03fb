namespace Gorsefall.Engine.Scenes;

/// <summary>A loaded scene: a named set of root nodes, built by the builder registered under its name.</summary>
public sealed class Scene
{
    internal readonly List<Node> Roots = [];

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>True for the scene that holds nodes kept across scene changes.</summary>
    public bool IsPersistent { get; }

    /// <summary>True from activation until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Node> RootNodes => Roots;

    /// <summary>The first root with this name, or null.</summary>
    public Node? FindRoot(string name) => Roots.Find(n => n.Name == name);

    /// <summary>The first <typeparamref name="T"/> in the scene (active nodes only unless asked).</summary>
    public T? FindBehaviour<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Roots.ToArray())
        {
            var found = root.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
