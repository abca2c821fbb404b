namespace CheckpointRush.Engine.Templates;

/// <summary>
/// An object tree ready to be copied into the scene: a prefab (one root) or a scene (many).
/// Values are already converted to their member types; references are resolved per copy.
/// </summary>
public sealed class Template
{
    internal Template(string origin, IReadOnlyList<TemplateNode> roots, bool isScene)
    {
        Origin = origin;
        Roots = roots;
        IsScene = isScene;
    }

    /// <summary>Where it came from (a key or "copy of ..."), for messages.</summary>
    public string Origin { get; }

    public IReadOnlyList<TemplateNode> Roots { get; }

    public bool IsScene { get; }

    /// <summary>The root of a prefab.</summary>
    public TemplateNode Root => Roots.Count == 1 ? Roots[0] : throw new InvalidOperationException($"{Origin} has {Roots.Count} roots.");

    public string Name => Roots.Count == 1 ? Roots[0].Name : Origin;
}
