/*
 * Builds a scene as a tree of Node objects with Comp entries and prints it as JSON text. Scene
 * writes the outer object and calls Write on each root, which recurses through the children.
 * Member values go through Node.Value, which calls back into Comp.ToJson for nested objects, so
 * materials can sit inside components. Numbers are rounded and culture-independent.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace CheckpointRush.TrackBuilder;

/// <summary>
/// Scene objects as the engine's template files spell them, written so that each small object
/// is one line and the file diffs well.
/// </summary>
internal sealed class Node(string name)
{
    public string Name = name;
    /// <summary>
    /// Null in this and the other optional members means the key is left out of the output.
    /// </summary>
    public int? Layer;
    public Vector3? Position;
    public Vector3? Rotation;
    /// <summary>
    /// Typed as object so that it can hold one number or a vector; Value picks the spelling.
    /// </summary>
    public object? Scale;
    public string? Prefab;
    public readonly List<Comp> Components = new();
    public readonly List<Node> Children = new();

    /// <summary>
    /// Returns the child, while With returns the node itself, so a chain continues one level down
    /// after Add.
    /// </summary>
    public Node Add(Node child)
    {
        Children.Add(child);
        return child;
    }

    public Node With(Comp c)
    {
        Components.Add(c);
        return this;
    }

    /// <summary>
    /// Writes no comma or newline after itself; the caller adds them, since only it knows whether a
    /// sibling follows.
    /// </summary>
    public void Write(StringBuilder sb, int indent)
    {
        var pad = new string(' ', indent);
        sb.Append(pad).Append('{');
        // The name is present in every node, so the list is never empty and the children key can
        // start with a comma.
        var parts = new List<string> { $"\"name\": {Str(Name)}" };
        if (Prefab is not null) parts.Add($"\"prefab\": {Str(Prefab)}");
        if (Layer is not null) parts.Add($"\"layer\": {Layer}");
        if (Position is not null) parts.Add($"\"position\": {Vec(Position.Value)}");
        if (Rotation is not null) parts.Add($"\"rotation\": {Vec(Rotation.Value)}");
        if (Scale is not null) parts.Add($"\"scale\": {Value(Scale)}");
        if (Components.Count > 0)
            parts.Add("\"components\": [" + string.Join(", ", Components.Select(c => c.ToJson())) + "]");
        sb.Append(string.Join(", ", parts));
        if (Children.Count > 0)
        {
            sb.Append(", \"children\": [\n");
            for (int i = 0; i < Children.Count; i++)
            {
                Children[i].Write(sb, indent + 2);
                sb.Append(i + 1 < Children.Count ? ",\n" : "\n");
            }
            sb.Append(pad).Append(']');
        }
        sb.Append('}');
    }

    public static string Scene(string name, IEnumerable<Node> roots)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": ").Append(Str(name)).Append(",\n  \"objects\": [\n");
        // Copied to a list because the last root, which takes no comma, must be known.
        var list = roots.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Write(sb, 4);
            sb.Append(i + 1 < list.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    internal static string Str(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>
    /// Three decimals at most, with a point in any locale: 1.23456 gives 1.235. A value such as
    /// -0.0004 rounds to negative zero, which equals 0f and is replaced.
    /// </summary>
    internal static string Num(float v)
    {
        var r = MathF.Round(v, 3);
        if (r == 0f) r = 0f; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    internal static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    /// <summary>
    /// The string case must precede the IEnumerable one, or text would be taken apart into
    /// characters. Doubles are narrowed to float, Raw text goes out unescaped and so must be valid
    /// JSON, and an unlisted type throws.
    /// </summary>
    internal static string Value(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => Str(s),
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => Num(f),
        double d => Num((float)d),
        Vector2 v2 => $"[{Num(v2.X)}, {Num(v2.Y)}]",
        Vector3 v3 => Vec(v3),
        Vector4 v4 => $"[{Num(v4.X)}, {Num(v4.Y)}, {Num(v4.Z)}, {Num(v4.W)}]",
        Raw r => r.Json,
        Comp c => c.ToJson(),
        System.Collections.IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Value)) + "]",
        _ => throw new ArgumentException($"cannot write {v.GetType().Name}"),
    };
}

/// <summary>A component entry, or a nested value object such as a material, in member order.</summary>
internal sealed class Comp
{
    /// <summary>
    /// A list keeps the order of the Set calls; setting a key twice writes it twice.
    /// </summary>
    private readonly List<(string Key, object? Value)> _fields = new();

    /// <summary>
    /// The type, when given, comes first; without it the result is a plain value object.
    /// </summary>
    public Comp(string? type = null)
    {
        if (type is not null)
            _fields.Add(("type", type));
    }

    public Comp Set(string key, object? value)
    {
        _fields.Add((key, value));
        return this;
    }

    public string ToJson() => "{" + string.Join(", ", _fields.Select(f => $"{Node.Str(f.Key)}: {Node.Value(f.Value)}")) + "}";
}

/// <summary>Text that is already JSON.</summary>
internal sealed record Raw(string Json);
