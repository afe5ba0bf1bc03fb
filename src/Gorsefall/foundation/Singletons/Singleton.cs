using Gorsefall.Engine.Scenes;

namespace CustomUtility;

/// <summary>
/// Base of every manager: the first instance to wake becomes <see cref="Instance"/>, later duplicates
/// destroy their whole node. Derived managers do their start-up work in <see cref="OnAwake"/>.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>Set on the scene object: the instance survives scene changes and registry resets.</summary>
    public bool dontDestroyOnLoad;

    /// <summary>
    /// The live instance; null before the first instance wakes, after a reset, and once the instance's
    /// node has been destroyed.
    /// </summary>
    public static T Instance
    {
        get => IsAlive(_instance) ? _instance! : null!;
        set => _instance = value;
    }

    protected sealed override void Awake()
    {
        // Registered before the duplicate test: a duplicate's action finds itself not the instance.
        SingletonRegistry.Register(ResetAction);

        if (!IsAlive(_instance))
        {
            _instance = (T)this;
            if (dontDestroyOnLoad)
                SceneManager.DontDestroyOnLoad(Node);
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Node.Destroy(Node);
            return;
        }

        OnAwake();
    }

    /// <summary>Start-up work of the kept instance only.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Clears the static instance.</summary>
    protected virtual void OnReset()
    {
        _instance = null;
    }

    // An instance made without a node (a plain object in a test) counts as alive.
    private static bool IsAlive(T? instance) => instance is not null && (instance.Node is null || !instance.Node.IsDestroyed);

    private void ResetAction()
    {
        if (ReferenceEquals(_instance, this) && !dontDestroyOnLoad)
            OnReset();
    }
}
