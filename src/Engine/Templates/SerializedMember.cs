/*
 * Decides by reflection which members of a type templates may set, and gives fields and properties
 * one common Get and Set. Of returns the map for a type, which Discover builds on first use and a
 * static cache then keeps. The parser looks member names up in that map, TemplateCapture walks it
 * to read live values, and TemplateInstantiator writes through Set.
 */
using System.Collections.Concurrent;
using System.Reflection;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Templates;

/// <summary>
/// A field or property that templates set and copies carry: public instance fields, and
/// non-public fields or properties marked <see cref="SerializeFieldAttribute"/>.
/// </summary>
public sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SerializedMember>> Cache = new();

    /// <summary>
    /// Exactly one of these two is non-null, depending on the constructor used; Get and Set rely on
    /// that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    /// <summary>The serialised members of a type, by name, base class members included.</summary>
    public static IReadOnlyDictionary<string, SerializedMember> Of(Type type) => Cache.GetOrAdd(type, Discover);

    private static IReadOnlyDictionary<string, SerializedMember> Discover(Type type)
    {
        var map = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        // Runs from the derived type upwards, and the first member to claim a name keeps it, so a
        // derived member wins over a base one. Asking each type for its declared members also
        // reaches private base fields, which reflection on the derived type leaves out.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                // Backing fields of auto-properties have '<' in their names; such a property takes
                // part only through its own attribute, below.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<') || map.ContainsKey(f.Name))
                    continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                    map[f.Name] = new SerializedMember(f);
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (!p.IsDefined(typeof(SerializeFieldAttribute)) || map.ContainsKey(p.Name))
                    continue;
                // Private accessors are enough. A throw here stores nothing in the cache, so a
                // later request for the type fails again.
                if (p.GetMethod is null || p.SetMethod is null || p.GetIndexParameters().Length > 0)
                    throw new InvalidOperationException($"{t.Name}.{p.Name} is marked as a template value but cannot be both read and written.");
                map[p.Name] = new SerializedMember(p);
            }
        }
        return map;
    }
}
