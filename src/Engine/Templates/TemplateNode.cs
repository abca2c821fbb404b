using System.Numerics;

namespace CheckpointRush.Engine.Templates;

/// <summary>One object of a template, with its transform values, components and children.</summary>
public sealed class TemplateNode
{
    public string Name { get; internal set; } = "GameObject";
    public string? Tag { get; internal set; }
    public int? Layer { get; internal set; }
    public bool? Active { get; internal set; }

    public Vector3? Position { get; internal set; }
    public Quaternion? Rotation { get; internal set; }
    public Vector3? Scale { get; internal set; }

    /// <summary>Set when the object carries a rectangle transform.</summary>
    public RectValues? Rect { get; internal set; }

    /// <summary>A template copied in place of this node; the node's own values override it.</summary>
    public Template? Prefab { get; internal set; }

    public List<ComponentEntry> Components { get; } = new();

    public List<TemplateNode> Children { get; } = new();

    /// <summary>"file: Root/Child" for messages.</summary>
    internal string Where { get; set; } = "";
}

/// <summary>Rectangle transform values; unset members keep their defaults.</summary>
public sealed class RectValues
{
    public Vector2? AnchorMin { get; internal set; }
    public Vector2? AnchorMax { get; internal set; }
    public Vector2? Pivot { get; internal set; }
    public Vector2? AnchoredPosition { get; internal set; }
    public Vector2? SizeDelta { get; internal set; }
}

/// <summary>A component of a node and the values to set on it.</summary>
public sealed class ComponentEntry
{
    internal ComponentEntry(Type type) => Type = type;

    public Type Type { get; }

    public bool? Enabled { get; internal set; }

    public List<(SerializedMember Member, TemplateValue Value)> Fields { get; } = new();
}
