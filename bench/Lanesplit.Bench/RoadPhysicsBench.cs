using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Bench;

/// <summary>
/// One physics step of a road as the game builds it: a kilometre of road pieces, kerbs and guard rails under section
/// holders (all static, as most of a road's colliders are), and 60 traffic bodies driving along it. The figure is
/// what the static colliders cost a step when nothing about them changes.
/// </summary>
[MemoryDiagnoser]
public class RoadPhysicsBench
{
    private const float Step = 0.02f;

    private readonly List<Rigidbody> _bodies = [];
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private int _steps;

    [Params(100)]
    public int Sections { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { PersistPrefs = false, LogToStderr = false, FrameTime = Step });
        var e = _host.Engine;
        _world = e.Physics;
        for (var s = 0; s < Sections; s++)
        {
            var section = e.CreateObject("section").Transform;
            section.Position = new Vector3(0f, 0f, s * 10f);
            for (var piece = 0; piece < 4; piece++)
            {
                var road = e.CreateObject("road", section);
                road.Transform.LocalPosition = new Vector3((piece - 1.5f) * 3.5f, -0.25f, 5f);
                road.AddComponent<BoxCollider>().Size = new Vector3(3.5f, 0.5f, 10f);
            }

            foreach (var side in new[] { -1f, 1f })
            {
                var rail = e.CreateObject("rail", section);
                rail.Transform.LocalPosition = new Vector3(7.5f * side, 0.5f, 5f);
                rail.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 10f);
                var kerb = e.CreateObject("kerb", section);
                kerb.Transform.LocalPosition = new Vector3(7.1f * side, 0.1f, 5f);
                kerb.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 10f);
            }
        }

        for (var i = 0; i < 60; i++)
        {
            var car = e.CreateObject("car" + i);
            car.Transform.Position = new Vector3(((i % 4) - 1.5f) * 3.5f, 0.76f, (i / 4) * 60f);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4f);
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, 12f + (i % 4));
            _bodies.Add(body);
        }

        for (var i = 0; i < 1000; i++)
        {
            PhysicsStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PhysicsStep()
    {
        // Turn round every 1500 steps so the traffic stays on the kilometre of road.
        if (++_steps % 1500 == 0)
        {
            foreach (var b in _bodies)
            {
                b.Velocity = -b.Velocity;
            }
        }

        _world.Step(Step);
    }
}
