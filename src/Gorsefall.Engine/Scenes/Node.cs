using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Scenes;

/// <summary>
/// An object of the scene tree: a name, a parent, ordered children, an active flag, behaviours, and a
/// 2D placement that doubles as a rect transform.
/// <para>
/// Placement: <see cref="AnchoredPosition"/> is the stored position: the offset of this node's pivot
/// from its anchor reference point (the point of the anchor box inside the parent's rect, taken at
/// this node's pivot fractions). With the default centre anchors and pivot under a parent of zero size
/// (world objects) it equals <see cref="LocalPosition"/>. The math is the same for any axis direction:
/// "min" is the lower coordinate on each axis (bottom-left in the y-up UI canvas and battle world).
/// Rotation is in degrees about z, applied after scale and before translation.
/// </para>
/// </summary>
public class Node
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Behaviour[] _behaviours = [];
    // Copy on write: enumerating Children stays valid while children are added, moved or destroyed.
    private Node[] _children = [];
    private Node? _parent;
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    private Vector2 _anchoredPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;

    /// <summary>Creates a node under <paramref name="parent"/>, or as a root of the scene being built (else the active scene).</summary>
    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        if (parent is not null)
        {
            EnsureAlive(parent);
            _parent = parent;
            parent._children = [.. parent._children, this];
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            var scene = SceneManager.CreationScene;
            _scene = scene;
            scene.Roots.Add(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    /// <summary>Free text for the game's own lookups (the engine does not read it).</summary>
    public string? Tag { get; set; }

    public Node? Parent => _parent;

    /// <summary>The children in sibling order; a snapshot that later changes do not disturb.</summary>
    public ArrayView<Node> Children => new(_children);

    public int ChildCount => _children.Length;

    public Node GetChild(int index) => _children[index];

    /// <summary>The behaviours in the order they were added; a snapshot like <see cref="Children"/>.</summary>
    public ArrayView<Behaviour> Behaviours => new(_behaviours);

    /// <summary>The scene this node's root belongs to.</summary>
    public Scene Scene => Root._scene!;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent is not null) n = n._parent;
            return n;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once destroyed; safe to test on a reference kept across an await.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised once when the node is destroyed (also when an ancestor is).</summary>
    public event Action? Destroyed;

    /// <summary>Raised when the node becomes active in the hierarchy.</summary>
    public event Action? Enabled;

    /// <summary>Raised when the node stops being active in the hierarchy.</summary>
    public event Action? Disabled;

    // ----- activity -----

    public void SetActive(bool active)
    {
        EnsureAlive(this);
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    private void RefreshActive()
    {
        var now = _activeSelf && (_parent is null ? !IsDestroyed : _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            foreach (var b in _behaviours)
            {
                if (!b.Awoken) Lifecycle.RequestWake(b);
                else if (b.Enabled) Lifecycle.Enable(b);
                if (!_activeInHierarchy) return;
            }
            SafeEvent.Raise(Enabled, $"Enabled handler of '{Name}'");
        }
        else
        {
            foreach (var b in _behaviours) Lifecycle.Disable(b);
            SafeEvent.Raise(Disabled, $"Disabled handler of '{Name}'");
        }
        foreach (var child in _children) child.RefreshActive();
    }

    // ----- behaviours -----

    /// <summary>
    /// Adds a behaviour. It wakes at once when the node is active and no builder or template is running;
    /// inside one it wakes when that finishes, after its fields are set.
    /// </summary>
    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        EnsureAlive(this);
        var b = new T { Node = this, Order = Lifecycle.NextOrder() };
        _behaviours = [.. _behaviours, b];
        Lifecycle.RequestWake(b);
        return b;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (!b.Destroyed && b is T t) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    public IEnumerable<T> GetBehaviours<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (!b.Destroyed && b is T t) yield return t;
    }

    /// <summary>The first <typeparamref name="T"/> on this node or below, depth first; inactive nodes only when asked.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this node and below, depth first.</summary>
    public IEnumerable<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, includeInactive, result);
        return result;

        static void Collect(Node node, bool includeInactive, List<T> into)
        {
            if (!includeInactive && !node._activeInHierarchy) return;
            foreach (var b in node._behaviours)
                if (!b.Destroyed && b is T t) into.Add(t);
            foreach (var child in node._children) Collect(child, includeInactive, into);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this node or an ancestor.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var found = n.GetBehaviour<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A child by name, or a deeper node by a path of names separated by '/' ("Panel/Icon"); null when absent.</summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var name in path.Split('/'))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name != name) continue;
                next = child;
                break;
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public Node? FindInDescendants(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var deeper = child.FindInDescendants(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    // ----- hierarchy -----

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null: a root of its scene), last among its new siblings.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept;
    /// otherwise the local values are.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        EnsureAlive(this);
        if (parent is not null)
        {
            EnsureAlive(parent);
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under itself or its descendant '{parent.Name}'.");
        }
        if (parent == _parent) return;

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var scene = Scene;

        Detach();
        if (parent is null)
        {
            _scene = scene;
            scene.Roots.Add(this);
        }
        else
        {
            _parent = parent;
            parent._children = [.. parent._children, this];
        }

        if (worldPositionStays)
        {
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
            Position = worldPosition;
        }
        RefreshActive();
    }

    private void Detach()
    {
        if (_parent is not null)
        {
            _parent._children = Array.FindAll(_parent._children, c => c != this);
            _parent = null;
        }
        else if (_scene is not null)
        {
            _scene.Roots.Remove(this);
            _scene = null;
        }
    }

    // Root nodes order within their scene; others within their parent.
    private int SiblingCount => _parent is not null ? _parent._children.Length : Scene.Roots.Count;

    public int GetSiblingIndex() =>
        _parent is not null ? Array.IndexOf(_parent._children, this) : _scene!.Roots.IndexOf(this);

    /// <summary>Removes the node from its siblings, then inserts it at <paramref name="index"/> (clamped to 0..count).</summary>
    public void SetSiblingIndex(int index)
    {
        EnsureAlive(this);
        if (_parent is not null)
        {
            var list = new List<Node>(_parent._children);
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent._children = [.. list];
        }
        else
        {
            var roots = _scene!.Roots;
            roots.Remove(this);
            roots.Insert(Math.Clamp(index, 0, roots.Count), this);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Marks this root node to outlive scene unloads (the node moves to the persistent scene).</summary>
    public void KeepAcrossScenes() => SceneManager.DontDestroyOnLoad(this);

    internal void MoveToScene(Scene scene)
    {
        if (_parent is not null) throw new InvalidOperationException($"Only a root node can change scene; '{Name}' has a parent.");
        if (_scene == scene) return;
        _scene?.Roots.Remove(this);
        _scene = scene;
        scene.Roots.Add(this);
    }

    // ----- destruction -----

    /// <summary>
    /// Destroys <paramref name="node"/> and its subtree: now (behaviours get OnDisable and OnDestroy before this
    /// returns, and it leaves its parent), or after <paramref name="delay"/> seconds of game time.
    /// Destroying a destroyed node does nothing.
    /// </summary>
    public static void Destroy(Node node, float delay = 0)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed) return;
        if (delay > 0)
        {
            Lifecycle.ScheduleDestroy(node, delay);
            return;
        }
        node.Detach();
        node.DestroySubtree();
    }

    private void DestroySubtree()
    {
        IsDestroyed = true;
        var wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        foreach (var b in _behaviours) Lifecycle.Destroy(b);
        if (wasActive) SafeEvent.Raise(Disabled, $"Disabled handler of '{Name}'");
        foreach (var child in _children) child.DestroySubtree();
        var handler = Destroyed;
        Destroyed = null;
        Enabled = null;
        Disabled = null;
        SafeEvent.Raise(handler, $"Destroyed handler of '{Name}'");
    }

    /// <summary>Destroys every child of this node.</summary>
    public void DestroyChildren()
    {
        foreach (var child in _children) Destroy(child);
    }

    private static void EnsureAlive(Node node)
    {
        if (node.IsDestroyed) throw new InvalidOperationException($"Node '{node.Name}' has been destroyed.");
    }

    // ----- templates -----

    /// <summary>
    /// Builds a fresh copy of a template (a factory of a node tree) and places it under <paramref name="parent"/>,
    /// keeping the template's local placement. Its behaviours wake after the factory has returned, in creation order.
    /// </summary>
    public static Node Instantiate(Func<Node> template, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        Lifecycle.BeginBuild();
        try
        {
            var node = template();
            if (parent is not null) node.SetParent(parent, worldPositionStays: false);
            return node;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    /// <summary>Instantiates a template under <paramref name="parent"/> at a world position.</summary>
    public static Node Instantiate(Func<Node> template, Vector2 position, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        Lifecycle.BeginBuild();
        try
        {
            var node = template();
            if (parent is not null) node.SetParent(parent, worldPositionStays: false);
            node.Position = position;
            return node;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    /// <summary>
    /// Copies a live node tree under <paramref name="parent"/>: the same names, active flags, placement and
    /// behaviours in the same order, each with its field values. References into the copied tree point at the
    /// copy; others are shared. The copy's behaviours wake after the whole tree is copied. With
    /// <paramref name="worldPositionStays"/> the copy keeps the source's world placement.
    /// </summary>
    public static Node Instantiate(Node source, Node? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        EnsureAlive(source);
        Lifecycle.BeginBuild();
        try
        {
            var copy = NodeCopier.Copy(source);
            if (parent is not null) copy.SetParent(parent, worldPositionStays: false);
            if (worldPositionStays)
            {
                copy.Rotation = source.Rotation;
                copy.Position = source.Position;
            }
            return copy;
        }
        finally
        {
            Lifecycle.EndBuild();
        }
    }

    internal void CopyPlacementFrom(Node source)
    {
        Tag = source.Tag;
        AnchorMin = source.AnchorMin;
        AnchorMax = source.AnchorMax;
        Pivot = source.Pivot;
        SizeDelta = source.SizeDelta;
        _anchoredPosition = source._anchoredPosition;
        _localScale = source._localScale;
        _localRotation = source._localRotation;
    }

    internal void AttachCopied(Behaviour copy)
    {
        _behaviours = [.. _behaviours, copy];
        Lifecycle.RequestWake(copy);
    }

    /// <summary>Instantiates a template and returns its root's <typeparamref name="T"/>.</summary>
    public static T Instantiate<T>(Func<Node> template, Node? parent = null) where T : class
    {
        var node = Instantiate(template, parent);
        return node.GetBehaviour<T>()
               ?? throw new InvalidOperationException($"Template root '{node.Name}' has no {typeof(T).Name}.");
    }

    // ----- transform -----

    /// <summary>Position relative to the parent's pivot, in the parent's axes.</summary>
    public Vector2 LocalPosition
    {
        get => _anchoredPosition + AnchorReference();
        set => _anchoredPosition = value - AnchorReference();
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    /// <summary>World position of the pivot (canvas pixels for UI, world units for the battle world).</summary>
    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(_parent.LocalToWorld, out var inverse);
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    /// <summary>World rotation in degrees (the sum of the local rotations up the tree).</summary>
    public float Rotation
    {
        get
        {
            var r = 0f;
            for (var n = this; n is not null; n = n._parent) r += n._localRotation;
            return r;
        }
        set => _localRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>World scale ignoring rotation (the product of the local scales up the tree).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = Vector2.One;
            for (var n = this; n is not null; n = n._parent) s *= n._localScale;
            return s;
        }
    }

    /// <summary>Scale, then rotation, then translation to the local position.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            if (_localRotation == 0f) return new Matrix3x2(_localScale.X, 0, 0, _localScale.Y, p.X, p.Y);
            return Matrix3x2.CreateScale(_localScale)
                   * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                   * Matrix3x2.CreateTranslation(p);
        }
    }

    /// <summary>Maps this node's local space (pivot at the origin) to world space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = _parent; p is not null; p = p._parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    // ----- rect transform -----

    /// <summary>Lower anchor corner as a fraction of the parent's rect.</summary>
    public Vector2 AnchorMin { get; set; } = Half;

    /// <summary>Upper anchor corner as a fraction of the parent's rect.</summary>
    public Vector2 AnchorMax { get; set; } = Half;

    /// <summary>The node's origin as a fraction of its own rect.</summary>
    public Vector2 Pivot { get; set; } = Half;

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>Size added to the anchor box's size (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>The rect's min corner relative to the min anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>The rect's max corner relative to the max anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            _anchoredPosition += change * Pivot;
        }
    }

    /// <summary>Stretches the node over its parent's rect; the offsets move its min and max corners from the parent's.</summary>
    public void Stretch(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>The size of the node's rect: the anchor box inside the parent plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            // Point anchors (world objects, most widgets) do not depend on the parent's size.
            if (_parent is null || AnchorMin == AnchorMax) return SizeDelta;
            return (AnchorMax - AnchorMin) * _parent.Size + SizeDelta;
        }
        set => SizeDelta = value - (AnchorMax - AnchorMin) * (_parent?.Size ?? Vector2.Zero);
    }

    /// <summary>The node's rect in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The axis-aligned bounds of the rect in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            var m = LocalToWorld;
            var a = Vector2.Transform(r.Position, m);
            var b = Vector2.Transform(r.Position + r.Size, m);
            var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    private Vector2 AnchorReference()
    {
        if (_parent is null) return Vector2.Zero;
        // The anchor point inside the parent's rect, measured from the parent's pivot.
        var fraction = Vector2.Lerp(AnchorMin, AnchorMax, Pivot) - _parent.Pivot;
        return fraction == Vector2.Zero ? Vector2.Zero : fraction * _parent.Size;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
