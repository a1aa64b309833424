using System.Numerics;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Engine.Raylib;

/// <summary>Where the 3D pass looks from and how far it sees, worked out once per frame.</summary>
internal readonly record struct GatherView(
    Vector3 Eye,
    Vector3 Forward,
    float Far,
    float TanDiagonal,
    float PixelsPerUnitAtOneMetre,
    float CullDistance,
    QualityProfile Quality)
{
    /// <summary>
    /// The fog's end culls only where the fog really hides things: an object past it is drawn in the fog's colour
    /// alone, and that vanishes against the sky only when the fog is the colour of the horizon. A sky brighter or
    /// darker than its fog would show the silhouettes, so then only the far plane culls.
    /// </summary>
    public static float FogCullDistance(RenderSettings settings, float drawDistanceScale)
    {
        if (!settings.FogEnabled || !float.IsFinite(settings.FogEnd) || settings.FogEnd <= 0f || !Close(settings.FogColor, settings.SkyHorizon))
        {
            return float.PositiveInfinity;
        }

        return settings.FogEnd * drawDistanceScale;

        static bool Close(Color a, Color b) => Math.Abs(a.R - b.R) <= 16 && Math.Abs(a.G - b.G) <= 16 && Math.Abs(a.B - b.B) <= 16;
    }
}

/// <summary>
/// Sorts the visible mesh renderers of a frame into one list of packed instance transforms per mesh and level of
/// detail, opaque and see-through apart. Kept apart from the drawing so it runs, and is measured, without a window.
/// <para>
/// A renderer is left out when it lies wholly behind the camera, beyond the far plane or beyond the fog's end
/// (<see cref="GatherView.CullDistance"/>), or when it is too small on screen to be seen. Round shapes far off are
/// drawn with fewer sides. Bounds are a sphere round the scaled unit shape, so nothing is culled while any of it
/// could still show.
/// </para>
/// </summary>
internal sealed class InstanceGather
{
    public const int MeshKinds = (int)PrimitiveMesh.Cone + 1;

    /// <summary>Levels of detail of the round shapes: 0 finest, 2 coarsest. Boxes and planes have only level 0.</summary>
    public const int Lods = 3;

    public const int Slots = MeshKinds * Lods;

    private readonly Matrix4x4[][] _opaque = new Matrix4x4[Slots][];
    private readonly int[] _opaqueCount = new int[Slots];
    private readonly Matrix4x4[][] _seeThrough = new Matrix4x4[Slots][];
    private readonly int[] _seeThroughCount = new int[Slots];

    public InstanceGather()
    {
        for (var i = 0; i < Slots; i++)
        {
            // Room for a busy road at every level of detail, so the lists reach their working size without
            // growing in the middle of a ride (a few hundred kilobytes in all).
            _opaque[i] = new Matrix4x4[256];
            _seeThrough[i] = new Matrix4x4[64];
        }
    }

    /// <summary>Renderers left out by distance (fog or far plane) or size in the last gather.</summary>
    public int Culled { get; private set; }

    public static int Slot(PrimitiveMesh mesh, int lod) => ((int)mesh * Lods) + lod;

    public Matrix4x4[] Opaque(int slot, out int count)
    {
        count = _opaqueCount[slot];
        return _opaque[slot];
    }

    public Matrix4x4[] SeeThrough(int slot, out int count)
    {
        count = _seeThroughCount[slot];
        return _seeThrough[slot];
    }

    public void Gather(IReadOnlyList<MeshRenderer> renderers, in GatherView view)
    {
        Array.Clear(_opaqueCount);
        Array.Clear(_seeThroughCount);
        Culled = 0;
        var q = view.Quality;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var colour = r.Color;
            var kind = r.Mesh;
            if (!r.Visible || colour.A == 0 || (uint)kind >= MeshKinds)
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            var sx = (world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13);
            var sy = (world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23);
            var sz = (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33);

            // Half the unit cube's diagonal bounds every shape; scaled by the longest axis it bounds the object.
            var radius = 0.87f * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
            var d = world.Translation - view.Eye;
            var depth = Vector3.Dot(d, view.Forward);
            if (depth < -radius)
            {
                continue;
            }

            var distance = d.Length();
            if (depth - radius > view.Far || distance - radius > view.CullDistance || !float.IsFinite(distance))
            {
                Culled++;
                continue;
            }

            var side = (d - (view.Forward * depth)).Length();
            if (side > (MathF.Max(depth, 0f) * view.TanDiagonal) + (radius * 1.5f))
            {
                continue;
            }

            var pixelsPerUnit = view.PixelsPerUnitAtOneMetre / MathF.Max(distance, 0.01f);
            if (radius * pixelsPerUnit < q.MinPixelRadius)
            {
                Culled++;
                continue;
            }

            var lod = 0;
            if (kind is PrimitiveMesh.Cylinder or PrimitiveMesh.Cone or PrimitiveMesh.Sphere)
            {
                // The outline's error grows with the radius round the axis, not with the length along it.
                var round = kind == PrimitiveMesh.Sphere ? MathF.Max(sx, MathF.Max(sy, sz)) : MathF.Max(sx, sz);
                var pixels = 0.5f * MathF.Sqrt(round) * pixelsPerUnit;
                lod = pixels >= q.FinePixelRadius ? 0 : pixels >= q.CoarsePixelRadius ? 1 : 2;
            }

            var packed = Matrix4x4.Transpose(world);
            packed.M41 = colour.R / 255f;
            packed.M42 = colour.G / 255f;
            packed.M43 = colour.B / 255f;
            packed.M44 = (colour.A / 255f) + (r.Unlit ? 2f : 0f);
            var slot = Slot(kind, lod);
            if (colour.A == 255)
            {
                Append(ref _opaque[slot], ref _opaqueCount[slot], packed);
            }
            else
            {
                Append(ref _seeThrough[slot], ref _seeThroughCount[slot], packed);
            }
        }
    }

    private static void Append(ref Matrix4x4[] buffer, ref int count, in Matrix4x4 m)
    {
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[count++] = m;
    }
}
