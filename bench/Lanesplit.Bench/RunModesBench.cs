using BenchmarkDotNet.Attributes;
using Lanesplit.Scenes;

namespace Lanesplit.Bench;

/// <summary>
/// One frame of a day run in each mode, ridden by the autoplay rider, warmed past the start wait and the first
/// recycling of road and traffic. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2000)]
public class RunModesBench : RideFrameBench
{
    [Params(Mode.OneWay, Mode.TwoWay, Mode.TimeAttack, Mode.Bomb)]
    public Mode Mode { get; set; }

    protected override int RideScene => GameplayScene.DayBuildIndex;

    protected override Mode RideMode => Mode;

    protected override int RideLevel => 1;
}
