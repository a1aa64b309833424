using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;

namespace Lanesplit.Bench;

/// <summary>One engine frame with 1,000 objects that each move in the physics step and turn in the frame step.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { PersistPrefs = false, LogToStderr = false, FrameTime = 1f / 60f });
        for (var i = 0; i < Objects; i++)
        {
            var o = _host.Engine.CreateObject("o" + i);
            o.Transform.Position = new Vector3(i % 10, 0, i);
            o.AddComponent<Mover>();
            o.AddComponent<Spinner>();
        }

        // Warm up: first frames, created hooks and list growth happen once.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Mover : Component
    {
        protected internal override void OnPhysicsStep() =>
            Transform.Position += new Vector3(0, 0, 10f * Engine.Time.DeltaTime);
    }

    private sealed class Spinner : Component
    {
        protected internal override void OnFrame() =>
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Engine.Time.DeltaTime);
    }
}
