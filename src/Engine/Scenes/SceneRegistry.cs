using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Engine.Scenes;

/// <summary>
/// The loaded scenes: the active one and the one that holds objects kept across loads.
/// A load requested during a frame happens at the end of that frame.
/// </summary>
public sealed class SceneRegistry
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineRuntime _runtime;
    private string? _pendingLoad;

    internal SceneRegistry(EngineRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled");
        Persistent = new Scene(PersistentSceneName);
    }

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    public string? PendingLoad => _pendingLoad;

    /// <summary>Raised after a scene's objects exist and have awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a requested scene cannot be loaded (scene name, reason); the current scene stays.</summary>
    public event Action<string, string>? LoadFailed;

    public void RequestLoad(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A scene needs a name.", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Runs a requested load; called by the runtime at the end of a frame.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pendingLoad is null)
            return;
        var name = _pendingLoad;
        _pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>
    /// Replaces every object outside the persistent scene with the objects of "Scenes/&lt;name&gt;.scene".
    /// A scene that cannot be found or read leaves the current one in place and returns false.
    /// </summary>
    public bool LoadNow(string name)
    {
        var key = $"Scenes/{name}.scene";
        var result = _runtime.Assets.Load<Template>(key);
        if (result.Asset is null)
        {
            Log.Error($"Scene '{name}' could not be loaded: {result.Error}");
            RaiseFailed(name, result.Error ?? "unreadable");
            return false;
        }
        List<GameObject> made;
        try
        {
            // Built before the old scene goes: a scene that cannot be copied must not cost the current one.
            made = TemplateInstantiator.BuildScene(result.Asset);
        }
        catch (TemplateException e)
        {
            Log.Error($"Scene '{name}' could not be loaded: {e.Message}");
            RaiseFailed(name, e.Message);
            return false;
        }
        var old = ActiveScene;
        for (int i = old.RootObjects.Count - 1; i >= 0; i--)
            _runtime.DestroyNow(old.RootObjects[i]);
        old.IsLoaded = false;
        _runtime.FlushDestroyed();
        var scene = new Scene(name);
        ActiveScene = scene;
        TemplateInstantiator.AttachScene(made, scene);
        Log.Info($"Scene {name} loaded");
        SceneLoaded?.Invoke(scene);
        return true;
    }

    private void RaiseFailed(string name, string reason)
    {
        try
        {
            LoadFailed?.Invoke(name, reason);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Scene failure listener");
        }
    }

    /// <summary>Starts an empty scene with the given name (tools, tests, code-built scenes).</summary>
    public Scene CreateEmpty(string name)
    {
        var old = ActiveScene;
        for (int i = old.RootObjects.Count - 1; i >= 0; i--)
            _runtime.DestroyNow(old.RootObjects[i]);
        old.IsLoaded = false;
        _runtime.FlushDestroyed();
        ActiveScene = new Scene(name);
        SceneLoaded?.Invoke(ActiveScene);
        return ActiveScene;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Transform.Parent is not null)
            return;
        root.RootScene?.RemoveRoot(root);
        root.SetRootScene(Persistent);
        Persistent.AddRoot(root);
    }

    internal IEnumerable<Scene> Loaded()
    {
        yield return ActiveScene;
        yield return Persistent;
    }

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var scene in Loaded())
                foreach (var root in scene.RootObjects)
                    if (root.Name == parts[0] && root.ActiveInHierarchy)
                    {
                        var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                        if (t is not null && t.GameObject.ActiveInHierarchy)
                            return t.GameObject;
                    }
            return null;
        }
        foreach (var scene in Loaded())
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found is not null)
                    return found;
            }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
            return null;
        if (go.Name == name)
            return go;
        foreach (var child in go.Transform.Children)
        {
            var found = FindIn(child.GameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var scene in Loaded())
            foreach (var root in scene.RootObjects)
                CollectTagged(root, tag, list);
        return list;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
            return;
        if (go.CompareTag(tag))
            into.Add(go);
        foreach (var child in go.Transform.Children)
            CollectTagged(child.GameObject, tag, into);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in Loaded())
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed)
                    continue;
                foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                {
                    if (c is Component comp && (includeInactive || comp.IsActiveAndEnabled || comp is not Behaviour && comp.GameObject.ActiveInHierarchy))
                        return c;
                }
            }
        return null;
    }
}
