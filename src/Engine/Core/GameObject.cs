/*
 * Binds a named object to its components, its place in the transform tree and its scene. The
 * transforms hold the hierarchy, and searches here walk it through them. A component added through
 * AddComponent is registered with the runtime and then activated if the object is active. The
 * active state is a cached mix of the object's own flag and its parent's; RefreshActive recomputes
 * it down the tree after SetActive, a parent change or an activating construction, and has the
 * runtime activate or deactivate the components. A child finds its scene through its root.
 */
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Engine.Core;

/// <summary>An object of the scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The transform sits at index 0, put there by the constructor; ReplaceTransform relies on that
    /// slot.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of RefreshActive. It starts false, so the first refresh of an active object
    /// counts as a change and activates its components.
    /// </summary>
    private bool _activeInHierarchy;
    /// <summary>
    /// Held for roots; OnParentChanged clears it when the object goes under a parent, so a child
    /// must ask its root.
    /// </summary>
    private Scene? _rootScene;
    private string _tag = Untagged;

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, useRect: false, EngineRuntime.Current.Scenes.ActiveScene, activate: true)
    {
    }

    /// <summary>
    /// With activate false the object stays inactive in the hierarchy, although its own flag is
    /// true, until something calls RefreshActive. That lets a caller add components and children
    /// before any of them is activated.
    /// </summary>
    internal GameObject(string name, bool useRect, Scene? scene, bool activate)
    {
        Name = name;
        Transform = useRect ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        _components.Add(Transform);
        _rootScene = scene;
        // The object enters the scene's root list before activation, so code run by the activation
        // already finds it there.
        scene?.AddRoot(this);
        if (activate)
            RefreshActive();
    }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public string Tag
    {
        get => _tag;
        // Null and empty both become Untagged, so the tag is never null or empty.
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Collision layer index, 0..31.</summary>
    public int Layer { get; set; }

    /// <summary>
    /// The object's own switch. Under an inactive parent it can be true while ActiveInHierarchy is
    /// false.
    /// </summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public Scene? Scene => Transform.Parent is null ? _rootScene : Transform.Root.GameObject._rootScene;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        // Compares the object's own flag, not the hierarchy state: switching on a child of an
        // inactive parent is stored here and takes effect when the parent becomes active.
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // Checked before the instance is made, so a wrong or abstract type fails with a clear
        // message and leaves the object untouched.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        // The owner is set before the runtime sees the component, so code that runs on
        // registration or activation can reach its object.
        component.GameObject = this;
        _components.Add(component);
        EngineRuntime.Current.Register(component);
        // On an inactive object activation waits: RefreshActive does it when the object becomes
        // active.
        if (_activeInHierarchy)
            EngineRuntime.Current.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    /// <summary>
    /// Depth first: the object itself, then each child's whole branch in sibling order. Unless
    /// inactive objects are included, an inactive one ends the search of its branch, since nothing
    /// below it can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Results come parent before children, in sibling order, and include this object's own
    /// components. The list is empty, not null, when nothing matches.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool includeInactive)
        {
            if (!includeInactive && !go._activeInHierarchy)
                return;
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed)
                    into.Add(t);
            foreach (var child in go.Transform.Children)
                Collect(child.GameObject, into, includeInactive);
        }
    }

    /// <summary>
    /// Starts at this object and climbs to the root, so the nearest match wins. Inactive objects
    /// are searched too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    // ---- world-wide helpers ----

    /// <summary>The first active object with this name, or a "/"-separated path from a root.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.Find(name);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => EngineRuntime.Current.Scenes.FindWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>Destroys an object or a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (obj is Transform)
            throw new InvalidOperationException("A transform goes with its object; destroy the object.");
        EngineRuntime.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once; for tools and scene changes, not for gameplay code in a hook.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        EngineRuntime.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Given a child, this takes the root above it, so the whole tree is kept.
        var root = go.Transform.Root.GameObject;
        EngineRuntime.Current.Scenes.MoveToPersistent(root);
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(template, parent);

    /// <summary>Copies a live object with its children and template values.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        TemplateInstantiator.Instantiate(TemplateCapture.Capture(original), parent);

    /// <summary>
    /// Copies the whole object the component sits on, then returns the copy's first component
    /// matching the original's runtime type rather than T, so a variable of a base type still leads
    /// to the derived component.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        return (T)copy.GetComponent(original.GetType())!;
    }

    // ---- engine internals ----

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Sets the reference alone; the scene's root list is not touched.
    /// </summary>
    internal void SetRootScene(Scene? scene) => _rootScene = scene;

    internal Scene? RootScene => _rootScene;

    /// <summary>
    /// Registers without activating, even if the object is active. The component is activated when
    /// RefreshActive next turns the object on.
    /// </summary>
    internal void AddComponentUnactivated(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        EngineRuntime.Current.Register(component);
    }

    /// <summary>
    /// Carries over no pose, parent or children from the old transform.
    /// </summary>
    internal void ReplaceTransform(Transform transform)
    {
        _components[0] = transform;
        transform.GameObject = this;
        Transform = transform;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Called by SetParent once the new link is in place. Keeps the root list in step: an object
    /// gaining a parent leaves it, one losing its parent joins it, and a move between two parents
    /// changes neither.
    /// </summary>
    internal void OnParentChanged(Transform? oldParent)
    {
        if (oldParent is null && Transform.Parent is not null)
        {
            _rootScene?.RemoveRoot(this);
            _rootScene = null;
        }
        else if (oldParent is not null && Transform.Parent is null)
        {
            // The object is already detached, so oldParent.Root is the top of the tree it left,
            // and the object stays in that tree's scene. The active scene is the fallback when
            // that root has none.
            _rootScene = oldParent.Root.GameObject._rootScene ?? EngineRuntime.Current.Scenes.ActiveScene;
            _rootScene.AddRoot(this);
        }
        RefreshActive();
    }

    /// <summary>Recomputes the hierarchy flag and runs enable/disable hooks where it changed.</summary>
    internal void RefreshActive()
    {
        // A root has no parent to hold it back and counts as having an active one.
        bool parentActive = Transform.Parent?.GameObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        // Stopping here is sound because descendants depend on this object only through this flag.
        // It also spares a branch that is switched off by its own flag when an ancestor toggles.
        if (now == _activeInHierarchy)
            return;
        // Stored before the hooks run and before the children refresh, since both read it.
        _activeInHierarchy = now;
        var runtime = EngineRuntime.Current;
        // Index loops: hooks may add components or children.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            if (now) runtime.Activate(c);
            else runtime.Deactivate(c);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.RefreshActive();
    }
}
