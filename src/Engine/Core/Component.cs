namespace CheckpointRush.Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a game object. Engine components (colliders,
/// cameras) use the same creation, enable, disable and destroy hooks as game behaviours.
/// </summary>
public abstract class Component : EngineObject
{
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>A component is named after its object.</summary>
    public override string Name
    {
        get => GameObject?.Name ?? "";
        set { if (GameObject is not null) GameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal bool Awoken;

    /// <summary>Whether the component takes part in the frame: its object is active and, for behaviours, it is enabled.</summary>
    public virtual bool IsActiveAndEnabled => GameObject is not null && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>Runs once, when the component first becomes part of an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs each time the component stops being active and enabled, and before destruction.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Runs once when the component or its object is destroyed, if it was ever awoken.</summary>
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Whether enable/disable hooks apply: behaviours add their own switch.</summary>
    internal virtual bool SelfEnabled => true;
}
