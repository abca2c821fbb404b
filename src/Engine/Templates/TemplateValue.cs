using System.Collections;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Templates;

/// <summary>A member value of a template, built afresh for every copy.</summary>
public abstract class TemplateValue
{
    internal abstract object? Build(InstanceContext ctx);
}

/// <summary>Maps template nodes to the objects made for them in one copy.</summary>
internal sealed class InstanceContext(string origin)
{
    public readonly Dictionary<TemplateNode, GameObject> Objects = new();
    public string Origin { get; } = origin;
}

/// <summary>A value that is shared safely: numbers, strings, structs, assets.</summary>
internal sealed class LiteralValue(object? value) : TemplateValue
{
    public object? Value { get; } = value;

    internal override object? Build(InstanceContext ctx) => Value;
}

/// <summary>
/// A reference to an object of the same template (or its transform or a component on it);
/// <paramref name="ordinal"/> picks among several components of exactly the wanted type.
/// </summary>
internal sealed class NodeRefValue(TemplateNode target, Type wanted, string where, int ordinal = 0) : TemplateValue
{
    internal override object? Build(InstanceContext ctx)
    {
        if (!ctx.Objects.TryGetValue(target, out var go))
            throw new TemplateException($"{where}: the referenced object '{target.Name}' is not part of this copy");
        if (wanted == typeof(GameObject) || wanted == typeof(object))
            return go;
        if (wanted.IsAssignableFrom(go.Transform.GetType()))
            return go.Transform;
        var c = ordinal == 0 ? go.GetComponent(wanted) : go.Components.Where(x => x.GetType() == wanted).ElementAtOrDefault(ordinal);
        if (c is null)
            throw new TemplateException($"{where}: '{target.Name}' has no {wanted.Name}");
        return c;
    }
}

/// <summary>An array or list, built new for each copy.</summary>
internal sealed class ListValue(Type collectionType, Type elementType, IReadOnlyList<TemplateValue> items) : TemplateValue
{
    internal override object? Build(InstanceContext ctx)
    {
        if (collectionType.IsArray)
        {
            var arr = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++)
                arr.SetValue(items[i].Build(ctx), i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var item in items)
            list.Add(item.Build(ctx));
        return list;
    }
}

/// <summary>A nested plain object (a serialisable class or struct) with its own members.</summary>
internal sealed class ObjectValue(Type type, IReadOnlyList<(SerializedMember Member, TemplateValue Value)> fields) : TemplateValue
{
    internal override object? Build(InstanceContext ctx)
    {
        var obj = Activator.CreateInstance(type)!;
        foreach (var (member, value) in fields)
            member.Set(obj, value.Build(ctx));
        return obj;
    }
}
