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

    /// <summary>The live instance; null before the first instance wakes and after a reset.</summary>
    public static T Instance
    {
        get => _instance!;
        set => _instance = value;
    }

    protected sealed override void Awake()
    {
        // Registered before the duplicate test: a duplicate's action finds itself not the instance.
        SingletonRegistry.Register(ResetAction);

        if (_instance is null || _instance.Node is null || _instance.Node.IsDestroyed)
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

    private void ResetAction()
    {
        if (ReferenceEquals(_instance, this) && !dontDestroyOnLoad)
            OnReset();
    }
}
