using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Frame;

/// <summary>
/// A scene component with one recorded instance. Reading <see cref="Instance"/> finds a live one
/// in the loaded scenes or makes a new object named after the type.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (!IsAlive(instance))
            {
                var found = GameObject.FindObjectOfType<T>();
                // Adding the component runs its creation step, which records it.
                Record(found ?? new GameObject(typeof(T).Name).AddComponent<T>());
            }
            return instance!;
        }
    }

    /// <summary>Whether the object survives scene loads.</summary>
    public abstract bool DontDestory { get; }

    /// <summary>Runs once when the component is created, also for an unrecorded second one.</summary>
    protected abstract void OnAwake();

    /// <summary>Runs when the component is destroyed.</summary>
    protected abstract void BeforOnDestroy();

    protected sealed override void Awake()
    {
        // A second component stays alive but is not recorded; nothing destroys it.
        if (!IsAlive(instance))
            Record((T)this);
        if (DontDestory)
            GameObject.DontDestroyOnLoad(GameObject);
        OnAwake();
    }

    protected sealed override void OnDestroy()
    {
        // The record stays; a destroyed component reads as absent on the next Instance.
        BeforOnDestroy();
    }

    private static void Record(T component)
    {
        instance = component;
        StaticResets.Register(static () => instance = null);
    }
}
