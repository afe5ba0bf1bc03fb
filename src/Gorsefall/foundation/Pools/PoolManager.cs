using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tasks;

namespace CustomUtility;

/// <summary>
/// Reuses short-lived scene objects (card views, enemy bodies, combat texts): one pool per requested
/// type and template, keyed by the type's short name followed by the template's node name. Pooled
/// objects are inactive and sit under the manager's node.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    private readonly Dictionary<string, IPool> _pools = new();

    // A template is a factory; its node name is known once it has built one copy.
    private readonly Dictionary<Func<Node>, string> _templateNames = new();

    /// <summary>
    /// An object built from <paramref name="template"/> (or reused from its pool), placed at a world
    /// position and rotation under <paramref name="parent"/>, active as <paramref name="setActive"/> says.
    /// T is <see cref="Node"/> or a behaviour on the template's root.
    /// </summary>
    public T Get<T>(Func<Node> template, Vector2 position, float rotation, Node? parent, bool setActive) where T : class
    {
        Node? built = null;
        if (!_templateNames.TryGetValue(template, out var templateName))
        {
            built = GenericPool<T>.Build(template, parent, position, rotation);
            templateName = built.Name;
            _templateNames[template] = templateName;
        }

        var key = Key<T>(templateName);
        if (!_pools.TryGetValue(key, out var pool))
        {
            pool = new GenericPool<T>(template, templateName, this);
            _pools[key] = pool;
        }
        return ((GenericPool<T>)pool).Get(position, rotation, parent, setActive, built);
    }

    /// <summary>Gives obj back to its pool, at once or after <paramref name="delay"/> seconds of real time.</summary>
    public void Release<T>(T obj, float delay) where T : class
    {
        if (_pools.TryGetValue(Key<T>(NodeOf(obj).Name), out var pool))
            ((GenericPool<T>)pool).Release(obj, delay);
    }

    /// <summary>Destroys every pooled object of obj's pool and forgets the pool; objects in use stay.</summary>
    public void DestroyPool<T>(T obj) where T : class
    {
        var key = Key<T>(NodeOf(obj).Name);
        if (_pools.Remove(key, out var pool))
            pool.Destroy();
    }

    internal static Node NodeOf<T>(T obj) where T : class => obj switch
    {
        Node node => node,
        Behaviour behaviour => behaviour.Node,
        _ => throw new ArgumentException(typeof(T).Name + " is neither a node nor a behaviour", nameof(obj)),
    };

    private static string Key<T>(string templateName) => typeof(T).Name + templateName;

    private interface IPool
    {
        void Destroy();
    }

    /// <summary>The released objects of one type and template: the last released is reused first.</summary>
    public sealed class GenericPool<T> : IPool where T : class
    {
        private readonly Stack<T> _pool = new();
        private readonly Func<Node> _template;
        private readonly string _templateName;
        private readonly PoolManager _owner;

        public GenericPool(Func<Node> template, string templateName, PoolManager owner)
        {
            _template = template;
            _templateName = templateName;
            _owner = owner;
        }

        internal T Get(Vector2 position, float rotation, Node? parent, bool setActive, Node? built)
        {
            T? obj = null;
            // An object destroyed while pooled is skipped rather than handed out.
            while (obj is null && built is null && _pool.TryPop(out var pooled))
            {
                if (!NodeOf(pooled).IsDestroyed)
                    obj = pooled;
            }

            Node node;
            if (obj is null)
            {
                node = built ?? Build(_template, parent, position, rotation);
                node.Name = _templateName;
                obj = Resolve(node);
            }
            else
            {
                node = NodeOf(obj);
            }

            node.SetParent(parent, worldPositionStays: true);
            node.Position = position;
            node.Rotation = rotation;
            node.SetActive(setActive);
            return obj;
        }

        public void Release(T obj, float delay)
        {
            var node = NodeOf(obj);
            if (delay == 0)
            {
                OnRelease(obj, node);
                return;
            }
            ReleaseLater(obj, node, delay).Forget();
        }

        public void OnRelease(T obj, Node node)
        {
            if (!node.IsDestroyed)
            {
                node.SetActive(false);
                node.SetParent(_owner.Node, worldPositionStays: true);
            }
            _pool.Push(obj);
        }

        public void Destroy()
        {
            while (_pool.TryPop(out var obj))
            {
                var node = NodeOf(obj);
                if (!node.IsDestroyed)
                    Node.Destroy(node);
            }
        }

        internal static Node Build(Func<Node> template, Node? parent, Vector2 position, float rotation)
        {
            var node = Node.Instantiate(template, position, parent);
            node.Rotation = rotation;
            return node;
        }

        private async Task ReleaseLater(T obj, Node node, float delay)
        {
            // Real time: a release after two seconds takes two seconds also at double game speed.
            await GameTask.Delay(delay, unscaled: true);
            // Bound to the object: one destroyed during the delay never returns to the pool.
            if (!node.IsDestroyed)
                OnRelease(obj, node);
        }

        private static T Resolve(Node node)
        {
            if (node is T asT)
                return asT;
            return node.GetBehaviour<T>()
                   ?? throw new InvalidOperationException($"Template root '{node.Name}' has no {typeof(T).Name}.");
        }
    }
}
