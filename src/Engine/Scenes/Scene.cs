/*
 * Keeps an ordered list of root objects without duplicates; it changes only this list, so callers
 * must keep each object's own scene reference in step.
 */
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Scenes;

/// <summary>A set of root objects loaded together and replaced together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public int RootCount => _roots.Count;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
            _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// The index counts positions after removal: moving A to 2 in [A, B, C] gives [B, C, A]. An
    /// object that is not a root here is ignored.
    /// </summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        if (_roots.Remove(go))
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene({Name})";
}
