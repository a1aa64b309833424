using System.Numerics;

namespace Lanesplit.Engine.Physics;

/// <summary>Ray casts. They read colliders where their transforms are now, so they see what moved earlier in a step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> (any length but zero) meets within <paramref name="maxDistance"/> metres. Triggers
    /// count unless <paramref name="triggers"/> says to ignore them. Colliders that hold the origin are not seen, so a
    /// body can cast from inside itself. Bad numbers (zero or non-finite direction, NaN) simply hit nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Include)
    {
        hit = default;
        var length = direction.Length();
        if (!Finite(origin) || !float.IsFinite(length) || length < 1e-9f || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = direction / length;
        var bestDistance = float.PositiveInfinity;
        Collider? best = null;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            // A collider unchanged since the last step is judged by what that step read of it, without a look at it.
            ref readonly var state = ref _colliderStates[i];
            if (!state.Stale && !state.Moved)
            {
                if (!layerMask.Contains(state.Layer) || (triggers == QueryTriggers.Ignore && state.IsTrigger) || !state.Box.Valid ||
                    !SegmentMayMeet(in state.Box, origin, dir * MathF.Min(maxDistance, bestDistance)))
                {
                    continue;
                }

                if (state.Box.Ray(origin, dir, maxDistance, out var known, out var knownNormal) && known < bestDistance)
                {
                    bestDistance = known;
                    best = _colliders[i];
                    bestNormal = knownNormal;
                }

                continue;
            }

            var c = _colliders[i];
            if (!layerMask.Contains(c.SceneObject.Layer) || (triggers == QueryTriggers.Ignore && c.IsTrigger))
            {
                continue;
            }

            // A sphere around the object's position rules most colliders out before their box is worked out.
            var t = c.Transform;
            var position = t.Position;
            var scale = t.LossyScale;
            var radius = c.BoundingRadius(scale);
            var along = MathF.Min(MathF.Max(Vector3.Dot(position - origin, dir), 0f), MathF.Min(maxDistance, bestDistance));
            if (Vector3.DistanceSquared(origin + (dir * along), position) > radius * radius)
            {
                continue;
            }

            var box = c.ComputeBox();
            if (box.Valid && box.Ray(origin, dir, maxDistance, out var distance, out var normal) && distance < bestDistance)
            {
                bestDistance = distance;
                best = c;
                bestNormal = normal;
            }
        }

        if (best == null)
        {
            return false;
        }

        hit = new RaycastHit(best, origin + (dir * bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>
    /// Whether the segment from <paramref name="origin"/> by <paramref name="span"/> may touch the upright box around a
    /// turned box; false only when it clearly passes by, so the exact test that follows decides every near case.
    /// </summary>
    private static bool SegmentMayMeet(in WorldBox box, Vector3 origin, Vector3 span)
    {
        const float Margin = 0.05f;
        var end = origin + span;
        var min = Vector3.Min(origin, end);
        var max = Vector3.Max(origin, end);
        var c = box.Center;
        return !(min.X > c.X + box.ExtentX + Margin || max.X < c.X - box.ExtentX - Margin ||
                 min.Y > c.Y + box.Half.Y + Margin || max.Y < c.Y - box.Half.Y - Margin ||
                 min.Z > c.Z + box.ExtentZ + Margin || max.Z < c.Z - box.ExtentZ - Margin);
    }

    /// <summary>A ray cast against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Include) =>
        Raycast(origin, direction, maxDistance, LayerMask.Everything, out hit, triggers);
}
