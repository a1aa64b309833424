using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Player;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Autoplay;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;
using Lanesplit.Scenes;
using Lanesplit.Ui;

namespace Lanesplit.Bench;

/// <summary>
/// One frame of a one-way run ridden by the autoplay rider, by day (scene 3, level 1) and by night (scene 4,
/// level 4, with snow). The run is warmed up past the start wait and the first recycling of road and traffic, so the
/// figures are those of the steady ride: the allocated bytes per frame should be what the dashboard's labels need
/// when their shown digits change, and nothing else.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2000)]
public class RunBench
{
    private HeadlessHost _host = null!;

    [Params(GameplayScene.DayBuildIndex, GameplayScene.NightBuildIndex)]
    public int Scene { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchRide.Start(Scene, Mode.OneWay, Scene == GameplayScene.NightBuildIndex ? 4 : 1);
    }

    [IterationSetup]
    public void KeepRiding() => _host = BenchRide.KeepRiding(_host, Scene, Mode.OneWay, Scene == GameplayScene.NightBuildIndex ? 4 : 1);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
