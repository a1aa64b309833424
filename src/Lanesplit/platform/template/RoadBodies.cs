using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>The colliders of the road: the ground and rails the bikes ride on, and the trigger volumes.</summary>
internal static class RoadBodies
{
    public static void AddGround(SceneObject sectionRoot, RoadLayout layout)
    {
        _ = sectionRoot;
        _ = layout;
    }

    public static void AddPickupTrigger(SceneObject o, Vector3 size)
    {
        _ = o;
        _ = size;
    }

    public static void AddVolume(SceneObject o, Vector3 size)
    {
        _ = o;
        _ = size;
    }
}
