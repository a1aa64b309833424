/*
 * Reflects over a component type to see which hooks it overrides and caches the answer as flags,
 * by which Lifecycle picks the lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanesplit.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Gui = 8,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Find; its result depends on the type alone, so
    /// either will do.
    /// </summary>
    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Find);

    private static HookMask Find(Type type)
    {
        var mask = HookMask.None;
        // Hooks are matched by string: renaming one in Component without changing it here silently
        // drops its bit.
        if (Overrides(type, "OnFrame"))
        {
            mask |= HookMask.Frame;
        }

        if (Overrides(type, "OnLateFrame"))
        {
            mask |= HookMask.LateFrame;
        }

        if (Overrides(type, "OnPhysicsStep"))
        {
            mask |= HookMask.PhysicsStep;
        }

        if (Overrides(type, "OnGui"))
        {
            mask |= HookMask.Gui;
        }

        // Overriding OnFrame and OnGui gives 1 | 8 = 9.
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's, so a method hiding the hook with "new" doesn't
        // count; an override inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
