using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is registered with a builder that creates its nodes and sets their fields;
/// loading runs the builder, then wakes the new behaviours in creation order. Loads and unloads are
/// queued and stepped once per frame, one at a time in request order.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = [];
    private static readonly List<SceneOperation> Operations = [];
    private static Scene? _persistent;
    private static Scene _active = CreateDefault();
    private static Scene? _building;

    /// <summary>Raised after a scene was built and its behaviours woke.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's nodes were destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new root nodes go to, and the one the game calls current.</summary>
    public static Scene ActiveScene => _active;

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>The scene of nodes kept across scene changes (created on first use).</summary>
    public static Scene PersistentScene => _persistent ??= new Scene(PersistentSceneName, persistent: true) { IsLoaded = true };

    internal static Scene CreationScene => _building ?? _active;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        Builders[name] = builder;
    }

    public static Scene? GetSceneByName(string name) => Loaded.Find(s => s.Name == name);

    public static bool IsLoaded(string name) => GetSceneByName(name) is not null;

    public static void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || scene.IsPersistent) throw new InvalidOperationException($"Scene '{scene.Name}' cannot be made active.");
        _active = scene;
    }

    /// <summary>Loads a scene now, replacing the loaded scenes unless <paramref name="additive"/>.</summary>
    public static Scene LoadScene(string name, bool additive = false)
    {
        var builder = BuilderOf(name);
        return Activate(name, builder, additive);
    }

    /// <summary>Queues a load; the scene is built on a later frame step, once activation is allowed.</summary>
    public static SceneOperation LoadSceneAsync(string name, bool additive = false)
    {
        BuilderOf(name);
        var op = new SceneOperation(name, isLoad: true, additive);
        Operations.Add(op);
        return op;
    }

    /// <summary>Queues the unload of a loaded scene: its nodes are destroyed on a later frame step.</summary>
    public static SceneOperation UnloadSceneAsync(string name)
    {
        if (GetSceneByName(name) is null) throw new InvalidOperationException($"Scene '{name}' is not loaded.");
        var op = new SceneOperation(name, isLoad: false, additive: true);
        Operations.Add(op);
        return op;
    }

    /// <summary>Keeps a root node (and its subtree) alive across scene loads and unloads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.Root.MoveToScene(PersistentScene);
    }

    /// <summary>Steps the queued operations; called by the host once per frame.</summary>
    internal static void Tick()
    {
        while (Operations.Count > 0)
        {
            var op = Operations[0];
            if (op.IsLoad)
            {
                if (!op.Started)
                {
                    // The data of a scene is code, so it is ready at the first step; activation may be held.
                    op.Started = true;
                    op.Progress = 0.9f;
                }
                if (!op.AllowSceneActivation) return;
                Operations.RemoveAt(0);
                if (Builders.TryGetValue(op.SceneName, out var builder))
                    op.Scene = Activate(op.SceneName, builder, op.Additive);
                else
                    Log.Error($"Scene '{op.SceneName}' is not registered.");
                op.Finish();
            }
            else
            {
                Operations.RemoveAt(0);
                var scene = GetSceneByName(op.SceneName);
                if (scene is not null) Unload(scene);
                op.Scene = scene;
                op.Finish();
            }
        }
    }

    private static Action<Scene> BuilderOf(string name) =>
        Builders.TryGetValue(name, out var builder)
            ? builder
            : throw new InvalidOperationException($"Scene '{name}' is not registered.");

    private static Scene Activate(string name, Action<Scene> builder, bool additive)
    {
        if (!additive)
            foreach (var other in Loaded.ToArray()) Unload(other, allowLast: true);

        var scene = new Scene(name) { IsLoaded = true };
        Loaded.Add(scene);
        if (!additive || _active is { IsLoaded: false }) _active = scene;

        var previous = _building;
        _building = scene;
        Lifecycle.BeginBuild();
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{name}'");
        }
        finally
        {
            _building = previous;
            Lifecycle.EndBuild();
        }
        SafeEvent.Raise(SceneLoaded, scene, $"SceneLoaded handler for '{name}'");
        return scene;
    }

    private static void Unload(Scene scene, bool allowLast = false)
    {
        if (!allowLast && Loaded.Count == 1)
        {
            Log.Error($"Scene '{scene.Name}' is the last loaded scene and is not unloaded.");
            return;
        }
        foreach (var root in scene.Roots.ToArray()) Node.Destroy(root);
        scene.Roots.Clear();
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene && Loaded.Count > 0) _active = Loaded[0];
        SafeEvent.Raise(SceneUnloaded, scene, $"SceneUnloaded handler for '{scene.Name}'");
    }

    /// <summary>Destroys every scene, including the persistent one, and starts over with an empty default scene.</summary>
    internal static void Reset()
    {
        Operations.Clear();
        foreach (var scene in Loaded.ToArray())
            foreach (var root in scene.Roots.ToArray()) Node.Destroy(root);
        if (_persistent is not null)
            foreach (var root in _persistent.Roots.ToArray()) Node.Destroy(root);
        Loaded.Clear();
        _persistent = null;
        _building = null;
        _active = CreateDefault();
    }

    /// <summary>Forgets every registered builder (tests only).</summary>
    internal static void ClearRegistrations() => Builders.Clear();

    private static Scene CreateDefault()
    {
        var scene = new Scene("Untitled") { IsLoaded = true };
        Loaded.Add(scene);
        return scene;
    }
}
