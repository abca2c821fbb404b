/*
 * Keeps one process-wide index from class name to component types and fills it lazily. Find looks
 * in the index first and, on a miss or an ambiguous name, scans the assemblies loaded by then and
 * looks once more; Register adds an assembly ahead of that. TryFind, ScanLocked and Add use the
 * shared tables without locking, so they must be called with Gate held.
 */
using System.Reflection;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Templates;

/// <summary>Finds component types by class name, across the engine and the assemblies built on it.</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    public static void Register(Assembly assembly)
    {
        lock (Gate)
            ScanLocked(assembly);
    }

    /// <summary>The component type with this class name (or full name), or an error text.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            if (TryFind(name, out var type, out error))
                return type;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                ScanLocked(asm);
            TryFind(name, out type, out error);
            return type;
        }
    }

    private static bool TryFind(string name, out Type? type, out string? error)
    {
        type = null;
        error = null;
        if (!ByName.TryGetValue(name, out var list))
        {
            error = $"no component type named '{name}'";
            return false;
        }
        if (list.Count > 1)
        {
            error = $"'{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return false;
        }
        type = list[0];
        return true;
    }

    private static void ScanLocked(Assembly asm)
    {
        // Marked before the filter below, so a rejected assembly is not examined again either.
        if (!Scanned.Add(asm))
            return;
        var engine = typeof(Component).Assembly;
        if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name))
            return;
        Type[] types;
        // Types that fail to load leave null slots in the exception's array; the rest are still
        // indexed.
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (var t in types)
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition)
                continue;
            // Indexed under both names, so the full name still works when several types share the
            // short one.
            Add(t.Name, t);
            if (t.FullName is not null)
                Add(t.FullName, t);
        }
    }

    private static void Add(string key, Type t)
    {
        if (!ByName.TryGetValue(key, out var list))
            ByName[key] = list = new List<Type>(1);
        // A type outside a namespace has equal Name and FullName and arrives twice under one key;
        // a second entry would make TryFind call it ambiguous.
        if (!list.Contains(t))
            list.Add(t);
    }
}
