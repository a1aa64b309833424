using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Platform.Template;

/// <summary>The colliders of the road: the ground and rails the bikes ride on, and the trigger volumes.</summary>
internal static class RoadBodies
{
    /// <summary>
    /// A slab under the whole width (a little longer than the section so seams never open) and a solid rail on each
    /// side, on the road layer.
    /// </summary>
    public static void AddGround(SceneObject sectionRoot, RoadLayout layout)
    {
        _ = layout;
        var ground = sectionRoot.Engine.CreateObject("Ground Body", sectionRoot.Transform);
        ground.Layer = Layers.Road;
        var slab = ground.AddComponent<BoxCollider>();
        slab.Center = new Vector3(0f, -0.5f, RoadPool.SectionLength / 2f);
        slab.Size = new Vector3((RoadLanes.RailX * 2f) + 1f, 1f, RoadPool.SectionLength + 0.2f);
        for (var side = -1; side <= 1; side += 2)
        {
            var rail = sectionRoot.Engine.CreateObject(side < 0 ? "Rail Body L" : "Rail Body R", sectionRoot.Transform);
            rail.Layer = Layers.Road;
            var box = rail.AddComponent<BoxCollider>();
            box.Center = new Vector3(side * (RoadLanes.RailX + 0.1f), 0.7f, RoadPool.SectionLength / 2f);
            box.Size = new Vector3(0.3f, 1.4f, RoadPool.SectionLength);
        }
    }

    /// <summary>A trigger box on a pickup (coin or gem).</summary>
    public static void AddPickupTrigger(SceneObject o, Vector3 size) => AddVolume(o, size);

    /// <summary>A trigger box centred on the object.</summary>
    public static void AddVolume(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
    }
}
