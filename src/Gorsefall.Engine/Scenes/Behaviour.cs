using System.Collections.Concurrent;
using System.Reflection;

namespace Gorsefall.Engine.Scenes;

/// <summary>
/// Script attached to a <see cref="Node"/>. Lifecycle: <see cref="Awake"/> once, when the node is first
/// active (after the builder or template that created it has finished, in creation order);
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever it becomes (in)active and enabled;
/// <see cref="Start"/> once, before its first <see cref="Update"/>; <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while active and enabled; <see cref="OnDestroy"/> when its node
/// is destroyed, if it ever woke.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool AwakeQueued;
    internal bool EnableCalled;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal long Order;

    /// <summary>The node this behaviour is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    public string Name => Node.Name;

    /// <summary>Whether the behaviour runs; its node must also be active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || Destroyed || !Node.ActiveInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, awake, not destroyed, and on a node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Awoken && !Destroyed && Node.ActiveInHierarchy;

    /// <summary>True once the node (or this behaviour) was destroyed; safe to test after an await.</summary>
    public bool IsDestroyed => Destroyed;

    public T? GetBehaviour<T>() where T : class => Node.GetBehaviour<T>();

    /// <summary>A field-for-field copy attached to <paramref name="node"/>, not yet woken.</summary>
    internal Behaviour CopyFor(Node node)
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.Node = node;
        copy.Awoken = copy.AwakeQueued = copy.EnableCalled = copy.Started = copy.StartQueued = copy.Destroyed = false;
        copy.Order = Lifecycle.NextOrder();
        return copy;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Only behaviours that override Update/LateUpdate join the per-frame lists.
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Overrides = new();

    internal static (bool Update, bool LateUpdate) FrameCallbacks(Type type) =>
        Overrides.GetOrAdd(type, static t => (IsOverridden(t, nameof(Update)), IsOverridden(t, nameof(LateUpdate))));

    private static bool IsOverridden(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
