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
/// One frame of a day run in each mode, ridden by the autoplay rider, warmed past the start wait and the first
/// recycling of road and traffic. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2000)]
public class RunModesBench
{
    private HeadlessHost _host = null!;

    [Params(Mode.OneWay, Mode.TwoWay, Mode.TimeAttack, Mode.Bomb)]
    public Mode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchRide.Start(GameplayScene.DayBuildIndex, Mode, 1);
    }

    [IterationSetup]
    public void KeepRiding() => _host = BenchRide.KeepRiding(_host, GameplayScene.DayBuildIndex, Mode, 1);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
