using System.Numerics;
using Lanesplit.Engine.Raylib;
using Lanesplit.Engine.Rendering;

namespace Lanesplit.Tests.Rendering;

public sealed class InstanceGatherTests : IDisposable
{
    private const float FogEnd = 340f;
    private readonly GameHarness _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, PrimitiveMesh, float, float, float, int> Cases => new()
    {
        // what, mesh, distance ahead, scale, sideways offset, expected level of detail (-1: not drawn)
        { "a wheel close by", PrimitiveMesh.Cylinder, 5f, 0.6f, 0f, 0 },
        { "a wheel down the road", PrimitiveMesh.Cylinder, 10f, 0.6f, 0f, 1 },
        { "a wheel far off", PrimitiveMesh.Cylinder, 40f, 0.6f, 0f, 2 },
        { "a hub cap too small to see", PrimitiveMesh.Cylinder, 300f, 0.05f, 0f, -1 },
        { "a box just inside the fog", PrimitiveMesh.Box, FogEnd - 1f, 2f, 0f, 0 },
        { "a box past the fog's end", PrimitiveMesh.Box, FogEnd + 5f, 2f, 0f, -1 },
        { "a building whose front reaches into the fog", PrimitiveMesh.Box, FogEnd + 20f, 60f, 0f, 0 },
        { "a sphere behind the camera", PrimitiveMesh.Sphere, -30f, 2f, 0f, -1 },
        { "a sphere off to the side", PrimitiveMesh.Sphere, 10f, 1f, 80f, -1 },
        { "a large sphere far off stays fine", PrimitiveMesh.Sphere, 100f, 40f, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Renderers_are_culled_by_fog_view_and_size_and_coarsened_by_distance(string what, PrimitiveMesh mesh, float ahead, float scale, float side, int expectedLod)
    {
        Add(mesh, new Vector3(side, 0f, ahead), scale);
        var gather = new InstanceGather();

        gather.Gather(_host.Engine.Rendering.Renderers, View(new RenderSettings { FogEnd = FogEnd, FogColor = new Color(200, 220, 240), SkyHorizon = new Color(200, 220, 240) }));

        Assert.Equal((what, expectedLod), (what, DrawnAt(gather, mesh)));
    }

    [Fact]
    public void A_fog_unlike_the_horizon_hides_nothing_and_the_far_plane_still_culls()
    {
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, FogEnd + 100f), 4f);
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 950f), 4f);
        var gather = new InstanceGather();

        // A night sky with a bright fog would show fogged silhouettes past the fog's end.
        gather.Gather(_host.Engine.Rendering.Renderers, View(new RenderSettings { FogEnd = FogEnd, FogColor = new Color(200, 200, 200), SkyHorizon = new Color(20, 20, 40) }));
        Assert.Equal(0, DrawnAt(gather, PrimitiveMesh.Box));
        gather.Opaque(InstanceGather.Slot(PrimitiveMesh.Box, 0), out var count);
        Assert.Equal(1, count);

        gather.Gather(_host.Engine.Rendering.Renderers, View(new RenderSettings { FogEnabled = false, FogEnd = FogEnd }));
        gather.Opaque(InstanceGather.Slot(PrimitiveMesh.Box, 0), out count);
        Assert.Equal(1, count);
        Assert.Equal(1, gather.Culled);
    }

    [Fact]
    public void Low_quality_pulls_the_draw_distance_in_with_the_fog_and_see_through_parts_keep_their_own_list()
    {
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 0.8f * FogEnd), 4f);
        Add(PrimitiveMesh.Box, new Vector3(0f, 0f, 20f), 1f).Color = new Color(255, 255, 255, 128);
        var settings = new RenderSettings { FogEnd = FogEnd };
        var gather = new InstanceGather();

        gather.Gather(_host.Engine.Rendering.Renderers, View(settings, RenderQuality.Low));

        gather.Opaque(InstanceGather.Slot(PrimitiveMesh.Box, 0), out var opaque);
        var seeThrough = gather.SeeThrough(InstanceGather.Slot(PrimitiveMesh.Box, 0), out var count);
        Assert.Equal(0, opaque);
        Assert.Equal(1, count);

        // The colour rides in the bottom row of the packed transform, alpha last.
        Assert.Equal(128 / 255f, seeThrough[0].M44, 4);
    }

    private MeshRenderer Add(PrimitiveMesh mesh, Vector3 position, float scale)
    {
        var o = _host.Engine.CreateObject("part");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    /// <summary>A camera at the origin looking down +Z with a 60 degree view at 1280x720 and the far plane at 900 m.</summary>
    private static GatherView View(RenderSettings settings, RenderQuality quality = RenderQuality.Medium)
    {
        var tanHalf = MathF.Tan(MathF.PI / 6f);
        var profile = QualityProfile.For(quality);
        var aspect = 1280f / 720f;
        return new GatherView(Vector3.Zero, Vector3.UnitZ, 900f, tanHalf * MathF.Sqrt(1f + (aspect * aspect)), 360f / tanHalf, GatherView.FogCullDistance(settings, profile.DrawDistanceScale), profile);
    }

    /// <summary>The level of detail the only renderer of a mesh was gathered at, or -1 when it was left out.</summary>
    private static int DrawnAt(InstanceGather gather, PrimitiveMesh mesh)
    {
        for (var lod = 0; lod < InstanceGather.Lods; lod++)
        {
            gather.Opaque(InstanceGather.Slot(mesh, lod), out var count);
            if (count > 0)
            {
                return lod;
            }
        }

        return -1;
    }
}
