using BenchmarkDotNet.Attributes;
using Lanesplit.Scenes;

namespace Lanesplit.Bench;

/// <summary>
/// One frame of a one-way run ridden by the autoplay rider, by day (scene 3, level 1) and by night (scene 4,
/// level 4, with snow). The run is warmed up past the start wait and the first recycling of road and traffic, so the
/// figures are those of the steady ride: the allocated bytes per frame should be what the dashboard's labels need
/// when their shown digits change, and nothing else.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2000)]
public class RunBench : RideFrameBench
{
    [Params(GameplayScene.DayBuildIndex, GameplayScene.NightBuildIndex)]
    public int Scene { get; set; }

    protected override int RideScene => Scene;

    protected override Mode RideMode => Mode.OneWay;

    protected override int RideLevel => Scene == GameplayScene.NightBuildIndex ? 4 : 1;
}
