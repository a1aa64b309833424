/*
 * Finds component methods by name through reflection and invokes them, either at once on a scene
 * object's live components or later through a delegate. Both paths take their candidates from one
 * cached lookup, ordered from the most derived class down to its bases, and run them through one
 * invoker that logs what the method throws.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanesplit.Engine.Core;

/// <summary>Calls methods by name, as scene data and message sends name them. Lookups are cached per type.</summary>
internal static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static void Send(SceneObject target, string method, object? argument)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsLive)
            {
                continue;
            }

            // The first fitting method wins, so a component runs at most one per send, and a
            // parameterless match drops the argument.
            foreach (var m in Find(c.GetType(), method))
            {
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    Call(c, m, null);
                    break;
                }

                // Null fits only reference-type parameters; an int? parameter counts as a value
                // type and is passed over.
                if (ps.Length == 1 && (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                {
                    Call(c, m, [argument]);
                    break;
                }
            }
        }
    }

    /// <summary>A delegate for a parameterless method of a component, for delayed calls by name.</summary>
    public static Action Bind(Component c, string method)
    {
        foreach (var m in Find(c.GetType(), method))
        {
            if (m.GetParameters().Length == 0)
            {
                return () => Call(c, m, null);
            }
        }

        // A wrong name fails here, at binding, rather than when the delayed call runs.
        throw new MissingMethodException(c.GetType().Name, method);
    }

    private static MethodInfo[] Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            // Walking the base types is what finds private methods they declare, which reflection
            // on the derived type leaves out.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && !m.IsGenericMethodDefinition)
                    {
                        found.Add(m);
                    }
                }
            }

            return [.. found];
        });

    private static void Call(Component c, MethodInfo m, object?[]? args)
    {
        try
        {
            m.Invoke(c, args);
        }
        catch (TargetInvocationException e)
        {
            // Logging instead of rethrowing lets the remaining components still get the message.
            c.Engine.Log.Exception(e.InnerException ?? e, $"message {m.Name} to {c.GetType().Name} on '{c.SceneObjectOrNull?.Name}'");
        }
    }
}
