/*
 * Turns a live object tree into a Template with two walks over it. Describe first makes a node for
 * each object and records it in a map from live object to node; Fill then describes the
 * components, using that map to tell references inside the tree from those outside. Value does the
 * sorting: inside references become node references, collections and plain objects are described
 * part by part, and the rest is kept as a literal.
 */
using System.Collections;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Templates;

/// <summary>
/// Describes a live object tree as a template, so copying a live object works like copying a
/// prefab: template values are carried over, references inside the tree point into the copy,
/// references outside it (and assets) are shared.
/// </summary>
internal static class TemplateCapture
{
    public static Template Capture(GameObject original)
    {
        if (original.IsDestroyed)
            throw new InvalidOperationException($"Cannot copy destroyed object '{original.Name}'.");
        var nodes = new Dictionary<GameObject, TemplateNode>();
        var root = Describe(original, nodes, $"copy of {original.Name}");
        var fills = new List<Action>();
        // Runs only after Describe has mapped the whole tree: a component may refer to an object
        // further on, and a missing map entry would make Value share the live object instead.
        Fill(original, nodes, fills);
        foreach (var f in fills)
            f();
        return new Template($"copy of {original.Name}", [root], isScene: false);
    }

    private static TemplateNode Describe(GameObject go, Dictionary<GameObject, TemplateNode> nodes, string where)
    {
        // Local values are taken, so the copy keeps its offsets relative to whatever parent it is
        // given.
        var t = go.Transform;
        var node = new TemplateNode
        {
            Name = go.Name,
            Tag = go.Tag,
            Layer = go.Layer,
            Active = go.ActiveSelf,
            Position = t.LocalPosition,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
            Where = where,
        };
        // Rect stays null for an ordinary transform, and TemplateInstantiator chooses the kind of
        // transform to create by that null.
        if (t is RectTransform rt)
            node.Rect = new RectValues
            {
                AnchorMin = rt.AnchorMin,
                AnchorMax = rt.AnchorMax,
                Pivot = rt.Pivot,
                AnchoredPosition = rt.AnchoredPosition,
                SizeDelta = rt.SizeDelta,
            };
        nodes[go] = node;
        foreach (var child in t.Children)
            node.Children.Add(Describe(child.GameObject, nodes, $"{where}/{child.GameObject.Name}"));
        return node;
    }

    private static void Fill(GameObject go, Dictionary<GameObject, TemplateNode> nodes, List<Action> fills)
    {
        var node = nodes[go];
        foreach (var c in go.Components)
        {
            // The node already holds the transform's values, and TemplateInstantiator refuses a
            // transform listed as a component.
            if (c is Transform || c.IsDestroyed)
                continue;
            var entry = new ComponentEntry(c.GetType());
            // For other components Enabled stays null, which leaves the new component's state
            // alone.
            if (c is Behaviour b)
                entry.Enabled = b.Enabled;
            foreach (var member in SerializedMember.Of(c.GetType()).Values)
                entry.Fields.Add((member, Value(member.Get(c), member.Type, nodes)));
            node.Components.Add(entry);
        }
        foreach (var child in go.Transform.Children)
            Fill(child.GameObject, nodes, fills);
    }

    private static TemplateValue Value(object? value, Type declared, Dictionary<GameObject, TemplateNode> nodes)
    {
        switch (value)
        {
            case null:
                return new LiteralValue(null);
            case GameObject go:
                return nodes.TryGetValue(go, out var n) ? new NodeRefValue(n, typeof(GameObject), n.Where) : new LiteralValue(go);
            // With components Transform, Lamp, Door, Lamp, a reference to the second Lamp gets
            // index 1, as one Lamp precedes it.
            case Component comp:
                // The copy's components come in the original's order, so the n-th of a type maps to the n-th.
                return comp.GameObject is not null && nodes.TryGetValue(comp.GameObject, out var cn)
                    ? new NodeRefValue(cn, comp.GetType(), cn.Where,
                        comp.GameObject.Components.Where(x => x.GetType() == comp.GetType()).TakeWhile(x => x != comp).Count())
                    : new LiteralValue(comp);
            case string:
                return new LiteralValue(value);
        }
        var type = value.GetType();
        // Numbers, enums and structs are kept whole; the members of a struct are not searched for
        // references.
        if (type.IsValueType)
            return new LiteralValue(value);
        // Works on the runtime type, so a list held in a member declared as an interface is still
        // described item by item.
        if (TemplateParser.TryCollection(type, out var element) && value is IEnumerable items)
        {
            var list = new List<TemplateValue>();
            foreach (var item in items)
                list.Add(Value(item, element, nodes));
            return new ListValue(type, element, list);
        }
        // The same test the parser uses. A class without the Serializable attribute or a public
        // parameterless constructor fails it and is shared below.
        if (TemplateParser.IsPlainObject(type))
        {
            var fields = new List<(SerializedMember, TemplateValue)>();
            foreach (var m in SerializedMember.Of(type).Values)
                fields.Add((m, Value(m.Get(value), m.Type, nodes)));
            return new ObjectValue(type, fields);
        }
        return new LiteralValue(value); // assets and other shared objects
    }
}
