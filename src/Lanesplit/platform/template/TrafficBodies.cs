/*
 * Takes the scene objects and kind data of a traffic vehicle and discards them: a call attaches
 * nothing and leaves the scene unchanged, whatever the order.
 */
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>The physics and sound parts of a traffic vehicle.</summary>
internal static class TrafficBodies
{
    public static void Add(SceneObject root, TrafficKindData data)
    {
        _ = root;
        _ = data;
    }

    public static void AddTrigger(SceneObject trigger, TrafficKindData data)
    {
        _ = trigger;
        _ = data;
    }

    public static void AddSounds(SceneObject holder, TrafficKind kind)
    {
        _ = holder;
        _ = kind;
    }
}
