using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Hosting;

namespace Lanesplit.Bench;

/// <summary>
/// One frame of a run ridden by the autoplay rider in the scene, mode and level a subclass names, warmed up by
/// <see cref="BenchRide"/> and kept riding between iterations.
/// </summary>
public abstract class RideFrameBench
{
    private HeadlessHost _host = null!;

    protected abstract int RideScene { get; }

    protected abstract Mode RideMode { get; }

    protected abstract int RideLevel { get; }

    [GlobalSetup]
    public void Setup() => _host = BenchRide.Start(RideScene, RideMode, RideLevel);

    [IterationSetup]
    public void KeepRiding() => _host = BenchRide.KeepRiding(_host, RideScene, RideMode, RideLevel);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
