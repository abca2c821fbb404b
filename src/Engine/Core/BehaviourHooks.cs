/*
 * Finds by reflection which frame hooks a behaviour type overrides and caches them as flags per
 * type. EngineRuntime.Register reads the flags to choose the lists a behaviour joins, so a hook
 * missed here is not called by the frame loop.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CheckpointRush.Engine.Core;

/// <summary>
/// Which per-frame hooks a behaviour type overrides, found once per type, so the frame loop
/// only calls behaviours that have something to do.
/// </summary>
internal static class BehaviourHooks
{
    [Flags]
    internal enum Hook
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        Focus = 8,
        InputUpdate = 16,
    }

    private static readonly ConcurrentDictionary<Type, Hook> Cache = new();

    public static Hook Of(Type type) => Cache.GetOrAdd(type, Find);

    private static Hook Find(Type type)
    {
        var hooks = Hook.None;
        if (Overrides(type, "Update")) hooks |= Hook.Update;
        if (Overrides(type, "FixedUpdate")) hooks |= Hook.FixedUpdate;
        if (Overrides(type, "LateUpdate")) hooks |= Hook.LateUpdate;
        if (Overrides(type, "OnApplicationFocus")) hooks |= Hook.Focus;
        if (Overrides(type, "InputUpdate")) hooks |= Hook.InputUpdate;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stops short of Behaviour, whose own empty hooks must not count, yet still finds an
        // override inherited from a class in between.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // A method that only hides the hook with "new" is its own base definition, so it is
            // not counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }
}
