/*
 * Turns template JSON into a tree of nodes whose values are already converted to their member
 * types. ParseNode walks the objects, ParseComponent and ParseValue match keys to serialised
 * members, and Convert handles the single values. References to other objects are only queued
 * while reading; ResolveRefs binds them once the whole tree exists, so one parser instance serves
 * one document. TemplateLoader connects this to the asset store, through which nested prefabs are
 * loaded in turn.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Templates;

/// <summary>
/// Reads ".prefab" and ".scene" JSON. A prefab is one node object; a scene is
/// {"name": ..., "objects": [nodes]}. Node keys: name, tag, layer, active, position,
/// rotation (Euler degrees or a quaternion), scale, rect, prefab, components, children.
/// A component is {"type": "ClassName", "enabled": bool, "Member": value, ...}.
/// Values: numbers, bools, strings, [x,y(,z(,w))], "#RRGGBBAA" or [r,g,b,a] colours,
/// "#Path/To/Child" object references ("#" is the root), "@Key" asset references, arrays and
/// nested objects.
/// </summary>
public sealed class TemplateParser
{
    /// <summary>
    /// ParseNode rejects names outside this set before it looks at them, so a new key must be added
    /// here as well as where it is read. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> NodeKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "prefab", "components", "children"];

    /// <summary>
    /// Starts the error messages, and its extension helps to decide whether the document is a
    /// scene.
    /// </summary>
    private readonly string _origin;
    private readonly AssetStore? _assets;
    /// <summary>
    /// References met while reading, with the path stored without its '#'. RefTo adds to the list
    /// and ResolveRefs goes through it.
    /// </summary>
    private readonly List<(TemplateNode Root, TemplateNode From, string Path, Action<TemplateNode> Bind, string Where)> _pendingRefs = new();

    private TemplateParser(string origin, AssetStore? assets)
    {
        _origin = origin;
        _assets = assets;
    }

    public static Template Parse(string json, string origin, AssetStore? assets)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, since standard JSON parsing would refuse
            // both.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the added one.
            throw new TemplateException($"{origin}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // Elements become unusable once the document is disposed, so the finished template must
        // hold converted values and strings, not a JsonElement.
        using (doc)
            return new TemplateParser(origin, assets).ParseDocument(doc.RootElement);
    }

    private Template ParseDocument(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Error(_origin, "the file must hold one JSON object");
        // Either sign is enough: a ".scene" origin without "objects" gives a scene with no roots,
        // and an "objects" key makes a scene of a document with another extension.
        bool isScene = _origin.EndsWith(".scene", StringComparison.OrdinalIgnoreCase) || root.TryGetProperty("objects", out _);
        var roots = new List<TemplateNode>();
        if (isScene)
        {
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("name" or "objects"))
                    throw Error(_origin, $"unknown scene key '{p.Name}' (expected name, objects)");
            if (root.TryGetProperty("objects", out var objects))
            {
                if (objects.ValueKind != JsonValueKind.Array)
                    throw Error(_origin, "'objects' must be an array of objects");
                foreach (var o in objects.EnumerateArray())
                    roots.Add(ParseNode(o, null));
            }
        }
        else
        {
            roots.Add(ParseNode(root, null));
        }
        // Must follow the reading of every root, because a reference may point forwards or, in a
        // scene, into another root.
        ResolveRefs(roots, isScene);
        return new Template(_origin, roots, isScene);
    }

    /// <summary>
    /// Reads one object and, by recursion, its children. Optional values that are absent stay null,
    /// which TemplateInstantiator takes as "leave as it is"; that is how a node overrides only part
    /// of a prefab.
    /// </summary>
    private TemplateNode ParseNode(JsonElement e, TemplateNode? parent)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(_origin, "an object node must be a JSON object");
        var node = new TemplateNode();
        // Read ahead of the other keys because Where is built from the name, and the messages
        // below need it wherever "name" stands in the JSON.
        if (e.TryGetProperty("name", out var nameEl))
            node.Name = nameEl.ValueKind == JsonValueKind.String ? nameEl.GetString()! : throw Error(_origin, "'name' must be a string");
        // A child Wheel under the root Car in "a.prefab" gets "a.prefab: Car/Wheel".
        node.Where = parent is null ? $"{_origin}: {node.Name}" : $"{parent.Where}/{node.Name}";
        var where = node.Where;

        // A repeated key is handled twice here, so the last one wins.
        foreach (var p in e.EnumerateObject())
        {
            if (!NodeKeys.Contains(p.Name))
                throw Error(where, $"unknown key '{p.Name}'");
            var v = p.Value;
            switch (p.Name)
            {
                case "tag": node.Tag = (string)Convert(v, typeof(string), where + " tag", null)!; break;
                case "layer": node.Layer = (int)Convert(v, typeof(int), where + " layer", null)!; break;
                case "active": node.Active = (bool)Convert(v, typeof(bool), where + " active", null)!; break;
                case "position": node.Position = (Vector3)Convert(v, typeof(Vector3), where + " position", null)!; break;
                case "rotation": node.Rotation = (Quaternion)Convert(v, typeof(Quaternion), where + " rotation", null)!; break;
                case "scale":
                    // A single number scales evenly: 2 gives (2, 2, 2).
                    node.Scale = v.ValueKind == JsonValueKind.Number
                        ? new Vector3(v.GetSingle())
                        : (Vector3)Convert(v, typeof(Vector3), where + " scale", null)!;
                    break;
                case "rect": node.Rect = ParseRect(v, where); break;
                // The nested template is loaded while this one is being read, so its errors
                // surface here with this node's place.
                case "prefab": node.Prefab = LoadPrefab(v, where); break;
            }
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
                throw Error(where, "'components' must be an array");
            foreach (var c in comps.EnumerateArray())
                node.Components.Add(ParseComponent(c, node, where));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw Error(where, "'children' must be an array");
            foreach (var c in children.EnumerateArray())
                node.Children.Add(ParseNode(c, node));
        }
        return node;
    }

    /// <summary>
    /// Keys not given stay null, and the rectangle transform keeps its own value for them.
    /// </summary>
    private RectValues ParseRect(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw Error(where, "'rect' must be an object");
        var r = new RectValues();
        foreach (var p in v.EnumerateObject())
        {
            var vec = (Vector2)Convert(p.Value, typeof(Vector2), $"{where} rect.{p.Name}", null)!;
            switch (p.Name)
            {
                case "anchorMin": r.AnchorMin = vec; break;
                case "anchorMax": r.AnchorMax = vec; break;
                case "pivot": r.Pivot = vec; break;
                case "anchoredPosition": r.AnchoredPosition = vec; break;
                case "sizeDelta": r.SizeDelta = vec; break;
                default: throw Error(where, $"unknown rect key '{p.Name}' (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta)");
            }
        }
        return r;
    }

    private Template LoadPrefab(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.String)
            throw Error(where, "'prefab' must be an address key string");
        var key = v.GetString()!.TrimStart('@');
        if (_assets is null)
            throw Error(where, $"prefab '{key}' cannot be loaded without an asset store");
        var r = _assets.Load<Template>(key);
        // A failed load comes back as a result without an asset; its error text is passed on with
        // the place of the node that asked.
        return r.Asset ?? throw Error(where, $"prefab '{key}': {r.Error}");
    }

    /// <summary>
    /// Resolves the class, then pairs each remaining key with a member of it. The values are only
    /// described here and are set when a copy is made.
    /// </summary>
    private ComponentEntry ParseComponent(JsonElement c, TemplateNode node, string nodeWhere)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Error(nodeWhere, "a component needs a \"type\" string");
        var typeName = typeEl.GetString()!;
        var type = ComponentTypes.Find(typeName, out var err) ?? throw Error(nodeWhere, err!);
        // Transform values belong to the node's own keys, such as position and rect.
        if (typeof(Transform).IsAssignableFrom(type))
            throw Error(nodeWhere, "a transform is not listed as a component");
        var entry = new ComponentEntry(type);
        var where = $"{nodeWhere} component {typeName}";
        var members = SerializedMember.Of(type);
        foreach (var p in c.EnumerateObject())
        {
            // "type" and "enabled" are taken before the member lookup, so a member with either
            // name cannot be set from a template.
            if (p.Name == "type")
                continue;
            if (p.Name == "enabled")
            {
                // Accepted on any component, but TemplateInstantiator applies it only to a
                // Behaviour.
                entry.Enabled = (bool)Convert(p.Value, typeof(bool), where + " enabled", null)!;
                continue;
            }
            if (!members.TryGetValue(p.Name, out var member))
                throw Error(where, $"has no template value '{p.Name}'");
            // Kept in file order, which is also the order of setting; a key given twice is set
            // twice and the second value stays.
            entry.Fields.Add((member, ParseValue(p.Value, member.Type, $"{where} field {p.Name}", node)));
        }
        return entry;
    }

    /// <summary>Builds the value description for a member of the given type.</summary>
    private TemplateValue ParseValue(JsonElement v, Type type, string where, TemplateNode node)
    {
        // The declared type, not the text, decides what '#' means: "#Body" is a reference for a
        // component member, but plain text for a string and an attempted hex value for a colour.
        if (IsReferenceType(type))
        {
            if (v.ValueKind == JsonValueKind.Null)
                return new LiteralValue(null);
            if (v.ValueKind == JsonValueKind.String && v.GetString()!.StartsWith('#'))
                return RefTo(v.GetString()!, type, where, node);
            throw Error(where, $"expected an object reference \"#Path\" or null for {type.Name}, got {Describe(v)}");
        }
        // Items come back through ParseValue, so lists of object references work. A value that is
        // not an array goes on to Convert, which accepts null and reports the rest.
        if (TryCollection(type, out var elementType) && v.ValueKind == JsonValueKind.Array)
        {
            var items = new List<TemplateValue>();
            int i = 0;
            foreach (var item in v.EnumerateArray())
                items.Add(ParseValue(item, elementType, $"{where}[{i++}]", node));
            return new ListValue(type, elementType, items);
        }
        if (IsPlainObject(type) && v.ValueKind == JsonValueKind.Object)
        {
            var members = SerializedMember.Of(type);
            var fields = new List<(SerializedMember, TemplateValue)>();
            foreach (var p in v.EnumerateObject())
            {
                if (!members.TryGetValue(p.Name, out var m))
                    throw Error(where, $"{type.Name} has no template value '{p.Name}'");
                fields.Add((m, ParseValue(p.Value, m.Type, $"{where}.{p.Name}", node)));
            }
            return new ObjectValue(type, fields);
        }
        // Converted now rather than per copy, so a bad value or a missing asset is reported while
        // the template loads.
        return new LiteralValue(Convert(v, type, where, _assets));
    }

    private TemplateValue RefTo(string text, Type type, string where, TemplateNode node)
    {
        // The target may not have been read yet, so the holder goes into the tree at once and gets
        // its node later. "#Body/Wheel" is queued as "Body/Wheel", and "#" as an empty path.
        var holder = new RefHolder(type, where);
        _pendingRefs.Add((null!, node, text[1..], holder.Bind, where));
        return holder;
    }

    /// <summary>Stands for a reference until the whole tree is read, then for its node.</summary>
    private sealed class RefHolder(Type type, string where) : TemplateValue
    {
        /// <summary>
        /// Null until ResolveRefs calls Bind.
        /// </summary>
        private NodeRefValue? _resolved;

        public void Bind(TemplateNode target) => _resolved = new NodeRefValue(target, type, where);

        /// <summary>
        /// Runs for each copy, with that copy's context. Parse returns the template only after its
        /// references are bound, so the throw guards against a change in that order.
        /// </summary>
        internal override object? Build(InstanceContext ctx) =>
            (_resolved ?? throw new TemplateException($"{where}: unresolved reference")).Build(ctx);
    }

    /// <summary>
    /// Stops at the first path without a target, so a template that is returned has its references
    /// bound.
    /// </summary>
    private void ResolveRefs(List<TemplateNode> roots, bool isScene)
    {
        foreach (var (_, _, path, bind, where) in _pendingRefs)
        {
            var target = FindNode(roots, path, isScene) ?? throw Error(where, $"no object at '#{path}' in this template");
            bind(target);
        }
    }

    /// <summary>
    /// Walks by name and takes the first match among siblings of the same name. With a root Car and
    /// a child Wheel, the path is "#Wheel" in a prefab, where the root is implied, and "#Car/Wheel"
    /// in a scene. Objects that a nested prefab brings in are not in Children, so a path cannot
    /// reach them.
    /// </summary>
    private static TemplateNode? FindNode(List<TemplateNode> roots, string path, bool isScene)
    {
        // Empty parts are dropped, so "#" gives no parts and "Body//Wheel" reads as "Body/Wheel".
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        TemplateNode? current;
        int start;
        if (isScene)
        {
            // A scene may have many roots, so a bare "#" names none of them and ends as an error.
            if (parts.Length == 0)
                return null;
            current = roots.FirstOrDefault(r => r.Name == parts[0]);
            start = 1;
        }
        else
        {
            current = roots[0];
            start = 0;
        }
        // A missing step makes current null and ends the walk; with no parts left, the starting
        // object itself is the result.
        for (int i = start; i < parts.Length && current is not null; i++)
            current = current.Children.FirstOrDefault(c => c.Name == parts[i]);
        return current;
    }

    // ---- conversions ----

    internal static bool IsReferenceType(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || (t.IsInterface && t != typeof(IEnumerable) && !t.IsGenericType);

    /// <summary>
    /// Recognises arrays and List&lt;T&gt; itself; classes derived from List&lt;T&gt; and other
    /// collections give false, with object as a placeholder element type.
    /// </summary>
    internal static bool TryCollection(Type t, out Type element)
    {
        if (t.IsArray)
        {
            element = t.GetElementType()!;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = t.GetGenericArguments()[0];
            return true;
        }
        element = typeof(object);
        return false;
    }

    /// <summary>A class or struct of our own whose members are set one by one (not an asset or a math type).</summary>
    internal static bool IsPlainObject(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(string) && t != typeof(decimal)
        && t != typeof(Vector2) && t != typeof(Vector3) && t != typeof(Vector4) && t != typeof(Quaternion) && t != typeof(Color)
        && !IsReferenceType(t) && (t.IsValueType || (t.GetConstructor(Type.EmptyTypes) is not null && t.IsDefined(typeof(SerializableAttribute), false)));

    /// <summary>
    /// Converts one JSON value to the exact type a member needs, trying the known types in order.
    /// Object references are not read here, as they need a node tree.
    /// </summary>
    internal static object? Convert(JsonElement v, Type type, string where, AssetStore? assets)
    {
        // A nullable type accepts null and otherwise reads as the type inside it; without this
        // step null would be refused for a value type.
        var u = Nullable.GetUnderlyingType(type);
        if (u is not null)
            return v.ValueKind == JsonValueKind.Null ? null : Convert(v, u, where, assets);
        try
        {
            if (type == typeof(bool))
                return v.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Error(where, $"expected true or false, got {Describe(v)}"),
                };
            if (type == typeof(string))
                return v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Error(where, $"expected a string, got {Describe(v)}"),
                };
            // Integer checks the range first, so the narrowing casts here keep the value: 300 for
            // a byte is reported as outside 0..255 instead of wrapping to 44.
            if (type == typeof(int)) return (int)Integer(v, where, int.MinValue, int.MaxValue);
            if (type == typeof(long)) return Integer(v, where, long.MinValue, long.MaxValue);
            if (type == typeof(short)) return (short)Integer(v, where, short.MinValue, short.MaxValue);
            if (type == typeof(byte)) return (byte)Integer(v, where, byte.MinValue, byte.MaxValue);
            if (type == typeof(uint)) return (uint)Integer(v, where, uint.MinValue, uint.MaxValue);
            if (type == typeof(float)) return (float)Number(v, where);
            if (type == typeof(double)) return Number(v, where);
            if (type.IsEnum)
            {
                // TryParse also accepts digits and comma-separated names; IsDefined then refuses a
                // result that no declared member has. Names are case-sensitive.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), false, out var ev) && Enum.IsDefined(type, ev!))
                    return ev;
                // Numbers skip the IsDefined test, so combined flags can be given: 3 for the flags
                // 1 and 2.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
                    return Enum.ToObject(type, n);
                throw Error(where, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(v)}");
            }
            if (type == typeof(Vector2)) { var f = Floats(v, where, 2, 2); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = Floats(v, where, 3, 3); return new Vector3(f[0], f[1], f[2]); }
            if (type == typeof(Vector4)) { var f = Floats(v, where, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Quaternion))
            {
                var f = Floats(v, where, 3, 4);
                // Three numbers are angles and four are the quaternion itself, scaled to unit
                // length: [0, 2, 0, 0] becomes (0, 1, 0, 0).
                return f.Length == 3 ? Rotation.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            }
            if (type == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String)
                    return Color.TryParseHex(v.GetString()!, out var c) ? c : throw Error(where, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(v)}");
                var f = Floats(v, where, 3, 4);
                // Alpha defaults to opaque: [1, 0, 0] gives (1, 0, 0, 1).
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            if (TryCollection(type, out var element))
            {
                if (v.ValueKind == JsonValueKind.Null)
                    return null;
                if (v.ValueKind != JsonValueKind.Array)
                    throw Error(where, $"expected an array, got {Describe(v)}");
                // ToList runs the conversions here, inside the try, and gives the length the array
                // needs. A bad third item is reported with "[2]" after the place.
                var items = v.EnumerateArray().Select((x, i) => Convert(x, element, $"{where}[{i}]", assets)).ToList();
                if (type.IsArray)
                {
                    var arr = Array.CreateInstance(element, items.Count);
                    for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                    return arr;
                }
                // TryCollection lets through only arrays and List<T>, so here the type can be
                // created without arguments and filled through IList.
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in items) list.Add(item);
                return list;
            }
            // A value type gets no null here and ends in the error below; its nullable form was
            // dealt with at the top.
            if (v.ValueKind == JsonValueKind.Null && !type.IsValueType)
                return null;
            // Comes after the string case, so a string member keeps a leading '@' as text.
            if (v.ValueKind == JsonValueKind.String && v.GetString()!.StartsWith('@'))
            {
                var key = v.GetString()![1..];
                if (assets is null)
                    throw Error(where, $"asset '{key}' cannot be loaded without an asset store");
                // The member's type is passed along, so the store is asked for an asset of that
                // kind.
                var r = assets.Load(key, type);
                return r.Asset ?? throw Error(where, $"asset '{key}': {r.Error}");
            }
            throw Error(where, $"cannot read {Describe(v)} as {type.Name}");
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            // Adds the place to failures raised by the conversions themselves. A TemplateException
            // is not among the types caught, so an error from a nested item keeps its own, more
            // exact place.
            throw Error(where, $"cannot read {Describe(v)} as {type.Name}: {e.Message}");
        }
    }

    private static long Integer(JsonElement v, string where, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number)
            throw Error(where, $"expected a whole number, got {Describe(v)}");
        // Fails for forms such as 5.0 or 1e3, although their value is whole. The fallback through
        // double accepts those as 5 and 1000, and refuses 2.5.
        if (!v.TryGetInt64(out var n))
        {
            var d = v.GetDouble();
            if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue)
                throw Error(where, $"expected a whole number, got {v.GetRawText()}");
            n = (long)d;
        }
        // Both limits are allowed values; callers depend on this check before they cast down.
        if (n < min || n > max)
            throw Error(where, $"{n} is out of range ({min}..{max})");
        return n;
    }

    /// <summary>
    /// Quoted numbers such as "5" are refused.
    /// </summary>
    private static double Number(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Error(where, $"expected a number, got {Describe(v)}");

    /// <summary>
    /// Takes min to max numbers, both included. Where the two differ, as with 3 to 4 for rotations
    /// and colours, the caller tells the forms apart by the length returned.
    /// </summary>
    private static float[] Floats(JsonElement v, string where, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Error(where, $"expected an array of {min}{(max != min ? $" to {max}" : "")} numbers, got {Describe(v)}");
        var list = new List<float>();
        foreach (var x in v.EnumerateArray())
            list.Add((float)Number(x, where));
        if (list.Count < min || list.Count > max)
            throw Error(where, $"expected {min}{(max != min ? $" to {max}" : "")} numbers, got {list.Count}");
        return list.ToArray();
    }

    /// <summary>
    /// Names arrays and objects only by kind, which keeps a large value out of the message. The
    /// last arm serves true and false.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => v.GetRawText(),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside a ?? or
    /// switch expression.
    /// </summary>
    private static TemplateException Error(string where, string message) => new($"{where}: {message}");
}

/// <summary>
/// Reads a template asset and hands the same store to the parser, so a nested prefab leads back
/// into Load before the outer call has finished. The set of keys being loaded turns a circle of
/// templates into an error instead of endless recursion.
/// </summary>
internal sealed class TemplateLoader : IAssetLoader
{
    private static readonly string[] Exts = [".prefab", ".scene"];

    public Type AssetType => typeof(Template);

    public IReadOnlyCollection<string> Extensions => Exts;

    /// <summary>
    /// One set per thread, so two threads loading the same key do not look like a circle. An
    /// initialiser here would run for one thread only, which is why Load creates the set on demand.
    /// </summary>
    [ThreadStatic] private static HashSet<string>? _loading;

    public object Load(AssetSource source, AssetStore store)
    {
        _loading ??= new HashSet<string>(StringComparer.Ordinal);
        // If A uses B and B uses A, the second request for A finds its key still present and
        // fails. This stands outside the try, so that failure does not remove the outer load's
        // entry.
        if (!_loading.Add(source.Key))
            throw new TemplateException($"{source.Key}: refers to itself through its prefabs or asset references");
        try
        {
            // GetString keeps a leading byte order mark as a character, and the JSON parser would
            // reject the text because of it.
            var text = new System.Text.UTF8Encoding(false).GetString(source.ReadAllBytes()).TrimStart('\uFEFF');
            return TemplateParser.Parse(text, source.Key, store);
        }
        finally
        {
            // Also runs after a failure; a key left behind would make the next load on this thread
            // report a circle that is not there.
            _loading.Remove(source.Key);
        }
    }
}
