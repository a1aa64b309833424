using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lanesplit.Engine.Physics;

/// <summary>Ray casts. They read colliders where their transforms are now, so they see what moved earlier in a step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The most rays one batched cast takes: one bit each in its answer.</summary>
    public const int MaxRaysPerCast = 32;

    // Every collider's slot, grouped by layer and in slot order within a layer: layer n's run starts at
    // _layerStarts[n] and ends where layer n + 1's starts. Made for the layer version it was made at.
    private int[] _layerSlots = new int[256];
    private readonly int[] _layerStarts = new int[33];
    private int _layerSlotsVersion = -1;
    private bool _layerSlotsUsable;

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> (any length but zero) meets within <paramref name="maxDistance"/> metres. Triggers
    /// count unless <paramref name="triggers"/> says to ignore them. Colliders that hold the origin are not seen, so a
    /// body can cast from inside itself. Bad numbers (zero or non-finite direction, NaN) simply hit nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Include)
    {
        Span<Ray> rays = stackalloc Ray[1];
        if (!Prepare(origin, new ReadOnlySpan<Vector3>(in direction), maxDistance, rays))
        {
            hit = default;
            return false;
        }

        Cast(origin, maxDistance, layerMask, triggers, rays);
        return Answer(origin, in rays[0], out hit);
    }

    /// <summary>A ray cast against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Include) =>
        Raycast(origin, direction, maxDistance, LayerMask.Everything, out hit, triggers);

    /// <summary>
    /// Rays from one origin along each of <paramref name="directions"/>, cast in a single pass over the colliders: a
    /// rider's pair of side rays costs little more than one. Bit k of the answer is set when ray k hit, and
    /// <paramref name="hits"/>[k] is then what <see cref="Raycast(Vector3, Vector3, float, LayerMask, out RaycastHit, QueryTriggers)"/>
    /// would give for that ray alone (default when it missed).
    /// </summary>
    /// <exception cref="ArgumentException">More than <see cref="MaxRaysPerCast"/> directions, or fewer hits than directions.</exception>
    public uint Raycast(Vector3 origin, ReadOnlySpan<Vector3> directions, float maxDistance, LayerMask layerMask, Span<RaycastHit> hits, QueryTriggers triggers = QueryTriggers.Include)
    {
        if (directions.Length > MaxRaysPerCast || hits.Length < directions.Length)
        {
            throw new ArgumentException($"a batched cast takes up to {MaxRaysPerCast} directions and a hit for each");
        }

        Span<Ray> rays = stackalloc Ray[directions.Length];
        var answer = 0u;
        if (Prepare(origin, directions, maxDistance, rays))
        {
            Cast(origin, maxDistance, layerMask, triggers, rays);
        }

        for (var k = 0; k < rays.Length; k++)
        {
            if (Answer(origin, in rays[k], out hits[k]))
            {
                answer |= 1u << k;
            }
        }

        return answer;
    }

    /// <summary>Sets up each ray; false when none can hit anything.</summary>
    private static bool Prepare(Vector3 origin, ReadOnlySpan<Vector3> directions, float maxDistance, Span<Ray> rays)
    {
        for (var k = 0; k < rays.Length; k++)
        {
            rays[k] = new Ray { Best = float.PositiveInfinity, BestSlot = -1 };
        }

        if (!Finite(origin) || !(maxDistance > 0f))
        {
            return false;
        }

        var any = false;
        for (var k = 0; k < directions.Length; k++)
        {
            ref var r = ref rays[k];
            var length = directions[k].Length();
            if (float.IsFinite(length) && length >= 1e-9f)
            {
                r.Dir = directions[k] / length;
                r.Live = true;
                any = true;
            }
        }

        return any;
    }

    private bool Answer(Vector3 origin, in Ray r, out RaycastHit hit)
    {
        if (r.BestSlot < 0)
        {
            hit = default;
            return false;
        }

        hit = new RaycastHit(_colliders[r.BestSlot], origin + (r.Dir * r.Best), r.BestNormal, r.Best);
        return true;
    }

    /// <summary>
    /// Each ray keeps its own nearest hit and shortens its own reach as it goes, exactly as it would cast alone; what
    /// the rays share is the look at each collider (its layer, kind and box). A cast on one layer looks only at that
    /// layer's colliders, still in slot order, so a tie goes to the same collider as in a look at all of them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Cast(Vector3 origin, float maxDistance, LayerMask layerMask, QueryTriggers triggers, Span<Ray> rays)
    {
        var ignoreTriggers = triggers == QueryTriggers.Ignore;
        var reach = Reach(origin, maxDistance, rays);
        var bits = layerMask.Value;
        if (bits != 0 && (bits & (bits - 1)) == 0 && LayerSlotsKnown())
        {
            var layer = BitOperations.TrailingZeroCount(bits);
            var slots = _layerSlots;
            var end = _layerStarts[layer + 1];
            for (var k = _layerStarts[layer]; k < end; k++)
            {
                CastAtSlot(slots[k], origin, maxDistance, layerMask, ignoreTriggers, in reach, rays);
            }

            return;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            CastAtSlot(i, origin, maxDistance, layerMask, ignoreTriggers, in reach, rays);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CastAtSlot(int i, Vector3 origin, float maxDistance, LayerMask layerMask, bool ignoreTriggers, in QuerySpan reach, Span<Ray> rays)
    {
        // Its layer and kind are as the last step read them unless they changed since; its box only if it has not
        // moved either, and then its span along Z rules out most boxes before they are looked at.
        var kind = _queryKinds[i];
        if (kind != QueryUnknown)
        {
            if (!layerMask.Contains(kind & 31) || (ignoreTriggers && (kind & QueryTrigger) != 0))
            {
                return;
            }

            if ((kind & QueryMoved) == 0)
            {
                ref readonly var span = ref _querySpans[i];
                if (reach.Min > span.Max || reach.Max < span.Min)
                {
                    return;
                }

                ref readonly var state = ref _colliderStates[i];
                if (state.Box.Valid)
                {
                    CastAtKnownBox(i, in state.Box, origin, maxDistance, rays);
                }

                return;
            }
        }

        CastAtCollider(i, origin, maxDistance, layerMask, ignoreTriggers, rays);
    }

    /// <summary>
    /// Makes the lists of slots by layer, in slot order, unless they stand; false while some collider's layer is not
    /// known yet (it came or changed since the last step), and then a cast looks at every collider.
    /// </summary>
    private bool LayerSlotsKnown()
    {
        if (_layerSlotsVersion == _layerVersion)
        {
            return _layerSlotsUsable;
        }

        _layerSlotsVersion = _layerVersion;
        _layerSlotsUsable = false;
        var kinds = _queryKinds;
        var starts = _layerStarts;
        Array.Clear(starts);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var kind = kinds[i];
            if (kind == QueryUnknown)
            {
                return false;
            }

            starts[kind & 31]++;
        }

        for (var layer = 1; layer < starts.Length; layer++)
        {
            starts[layer] += starts[layer - 1];
        }

        // Each layer's entry now marks where its run ends; filled from the back, the runs come out in slot order
        // and each entry is left where its run starts.
        var slots = _layerSlots;
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            slots[--starts[kinds[i] & 31]] = i;
        }

        _layerSlotsUsable = true;
        return true;
    }

    /// <summary>
    /// The span along Z that every ray's full length lies in: a box whose span misses it is missed by each ray's quick
    /// test (see <see cref="SegmentMayMeet"/>), since a ray only ever gets shorter. Everything, when a length is not a
    /// number.
    /// </summary>
    private static QuerySpan Reach(Vector3 origin, float maxDistance, Span<Ray> rays)
    {
        var reach = new QuerySpan { Min = float.PositiveInfinity, Max = float.NegativeInfinity };
        for (var k = 0; k < rays.Length; k++)
        {
            if (!rays[k].Live)
            {
                continue;
            }

            var end = origin + (rays[k].Dir * maxDistance);
            if (float.IsNaN(end.Z))
            {
                return new QuerySpan { Min = float.NegativeInfinity, Max = float.PositiveInfinity };
            }

            reach.Min = MathF.Min(reach.Min, MathF.Min(origin.Z, end.Z));
            reach.Max = MathF.Max(reach.Max, MathF.Max(origin.Z, end.Z));
        }

        return reach;
    }

    private static void CastAtKnownBox(int slot, in WorldBox box, Vector3 origin, float maxDistance, Span<Ray> rays)
    {
        for (var k = 0; k < rays.Length; k++)
        {
            ref var r = ref rays[k];
            if (r.Live && SegmentMayMeet(in box, origin, r.Dir * MathF.Min(maxDistance, r.Best)) &&
                box.Ray(origin, r.Dir, maxDistance, out var distance, out var normal) && distance < r.Best)
            {
                r.Best = distance;
                r.BestSlot = slot;
                r.BestNormal = normal;
            }
        }
    }

    /// <summary>A collider changed since the last step: its box is worked out only for a ray that passes near it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CastAtCollider(int slot, Vector3 origin, float maxDistance, LayerMask layerMask, bool ignoreTriggers, Span<Ray> rays)
    {
        var c = _colliders[slot];
        if (_colliderStates[slot].Stale && (!layerMask.Contains(c.SceneObject.Layer) || (ignoreTriggers && c.IsTrigger)))
        {
            return;
        }

        // A sphere around the object's position rules most colliders out before their box is worked out.
        var t = c.OwnTransform;
        var position = t.Position;
        var radius = c.BoundingRadius(t.LossyScale);
        var boxKnown = false;
        var box = default(WorldBox);
        for (var k = 0; k < rays.Length; k++)
        {
            ref var r = ref rays[k];
            if (!r.Live)
            {
                continue;
            }

            var along = MathF.Min(MathF.Max(Vector3.Dot(position - origin, r.Dir), 0f), MathF.Min(maxDistance, r.Best));
            if (Vector3.DistanceSquared(origin + (r.Dir * along), position) > radius * radius)
            {
                continue;
            }

            if (!boxKnown)
            {
                box = c.ComputeBox();
                boxKnown = true;
            }

            if (box.Valid && box.Ray(origin, r.Dir, maxDistance, out var distance, out var normal) && distance < r.Best)
            {
                r.Best = distance;
                r.BestSlot = slot;
                r.BestNormal = normal;
            }
        }
    }

    /// <summary>
    /// Whether the segment from <paramref name="origin"/> by <paramref name="span"/> may touch the upright box around a
    /// turned box; false only when it clearly passes by, so the exact test that follows decides every near case.
    /// </summary>
    private static bool SegmentMayMeet(in WorldBox box, Vector3 origin, Vector3 span)
    {
        const float Margin = QuerySpan.Margin;
        var end = origin + span;
        var min = Vector3.Min(origin, end);
        var max = Vector3.Max(origin, end);
        var c = box.Center;
        return !(min.X > c.X + box.ExtentX + Margin || max.X < c.X - box.ExtentX - Margin ||
                 min.Y > c.Y + box.Half.Y + Margin || max.Y < c.Y - box.Half.Y - Margin ||
                 min.Z > c.Z + box.ExtentZ + Margin || max.Z < c.Z - box.ExtentZ - Margin);
    }

    /// <summary>A span along Z: of a collider's box, widened by the quick test's margin, or of what rays can reach.</summary>
    private struct QuerySpan
    {
        public const float Margin = 0.05f;

        public float Min;
        public float Max;

        /// <summary>Worked out as <see cref="SegmentMayMeet"/> works it out; a box that is not valid spans nothing.
        /// Written in place: a span built aside and copied in is stored as two halves and read back whole, which stalls
        /// the step once for every box it reads.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Set(ref QuerySpan span, in WorldBox box)
        {
            if (box.Valid)
            {
                span.Min = box.Center.Z - box.ExtentZ - Margin;
                span.Max = box.Center.Z + box.ExtentZ + Margin;
            }
            else
            {
                span.Min = float.PositiveInfinity;
                span.Max = float.NegativeInfinity;
            }
        }
    }

    /// <summary>One ray of a cast and the nearest hit it has found so far.</summary>
    private struct Ray
    {
        public Vector3 Dir;
        public float Best;
        public int BestSlot;
        public Vector3 BestNormal;
        public bool Live;
    }
}
