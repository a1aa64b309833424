using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Raylib;
using Lanesplit.Scenes;

namespace Lanesplit.Bench;

/// <summary>
/// The window's 3D pass up to the GL calls: culling every mesh renderer of a ridden run against the view, the fog
/// and its size on screen, picking its level of detail and packing its transform, at 1280x720 from the chase
/// camera. The draw calls themselves go to the GPU driver and are not measured here; the triangle count of a frame
/// is what they cost on a software renderer. Allocation must be zero once the instance lists have grown.
/// </summary>
[MemoryDiagnoser]
public class GatherBench
{
    private HeadlessHost _host = null!;
    private InstanceGather _gather = null!;
    private GatherView _view;

    [Params(GameplayScene.DayBuildIndex, GameplayScene.NightBuildIndex)]
    public int Scene { get; set; }

    [Params(RenderQuality.Medium, RenderQuality.High)]
    public RenderQuality Quality { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchRide.Start(Scene, Mode.OneWay, Scene == GameplayScene.NightBuildIndex ? 4 : 1);
        var e = _host.Engine;

        var camera = e.Rendering.MainCamera!;
        var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var aspect = 1280f / 720f;
        var profile = QualityProfile.For(Quality);
        _view = new GatherView(
            camera.Transform.Position,
            Vector3.Normalize(camera.Transform.Forward),
            camera.Far,
            tanHalf * MathF.Sqrt(1f + (aspect * aspect)),
            360f / tanHalf,
            GatherView.FogCullDistance(e.Rendering.Settings, profile.DrawDistanceScale),
            profile);
        _gather = new InstanceGather();
        _gather.Gather(e.Rendering.Renderers, _view);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Gather()
    {
        _gather.Gather(_host.Engine.Rendering.Renderers, _view);
        return _gather.Culled;
    }
}
