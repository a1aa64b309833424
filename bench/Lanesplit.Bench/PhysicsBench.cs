/*
 * Builds a straight 1000-unit road in a headless host once, then measures the physics world alone
 * by stepping it directly rather than through the host's frame loop. Setup fills the body list and
 * places the ray origin, then warms up by calling the benchmark method itself, so the step counter
 * that times the turn-rounds carries on from warm-up into measurement. Collision and trigger
 * callbacks land in a counter component on the cars and coins.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Physics;

namespace Lanesplit.Bench;

/// <summary>
/// One physics step of a busy road: 300 moving boxes in six lanes (one lane bunches into trains, the outer lanes rub
/// the guard rails), 200 static rail pieces, 20 trigger volumes, and the three near-miss rays cast each step.
/// The boxes turn round every 500 steps so the scene stays on the road however long the run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int TrafficLayer = 8;
    private const float Step = 0.02f;

    private readonly List<Rigidbody> _bodies = [];
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private Transform _player = null!;
    private int _steps;

    [Params(300)]
    public int Bodies { get; set; }

    public static int Hits { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { PersistPrefs = false, LogToStderr = false, FrameTime = Step });
        var e = _host.Engine;
        _world = e.Physics;
        for (var i = 0; i < 100; i++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var rail = e.CreateObject("rail");
                rail.Transform.Position = new Vector3(8f * side, 0.5f, (i * 10f) + 5f);
                rail.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 10f);
            }
        }

        for (var i = 0; i < 20; i++)
        {
            var coin = e.CreateObject("coin");
            coin.Transform.Position = new Vector3(((i % 4) - 1.5f) * 2.5f, 0.5f, 25f + (i * 50f));
            var box = coin.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 0.3f);
            box.IsTrigger = true;
            coin.AddComponent<Counter>();
        }

        float[] lanes = [-6.95f, -3.75f, -1.25f, 1.25f, 3.75f, 6.95f];
        for (var i = 0; i < Bodies; i++)
        {
            var lane = i % lanes.Length;
            var car = e.CreateObject("car" + i);
            car.Layer = TrafficLayer;
            car.Transform.Position = new Vector3(lanes[lane], 0.75f, (i / lanes.Length) * 20f);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4f);
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            var speed = 10f + (lane * 2f);
            // Odd rows of this lane run at 17 against 14. Boxes 4 long and 20 apart leave 16
            // clear, closed at 3 a second in about 267 steps, well before the first turn.
            if (lane == 2)
            {
                speed += (i / lanes.Length) % 2 == 0 ? 0f : 3f;
            }

            // An outer box's side is at 6.95 + 0.9 = 7.85, level with the rail's inner face (8 -
            // 0.15), so this push bears on the rail from the start.
            var sideways = lane == 0 ? -1f : lane == lanes.Length - 1 ? 1f : 0f;
            body.Velocity = new Vector3(sideways, 0f, speed);
            car.AddComponent<Counter>();
            _bodies.Add(body);
        }

        _player = e.CreateObject("player").Transform;
        // Between the two inner lanes, whose boxes' near sides are 0.35 away, within the side
        // rays' 2 units.
        _player.Position = new Vector3(0f, 0.75f, 300f);

        // Warm up: first contacts and list growth happen here, then several turn-rounds.
        for (var i = 0; i < 3000; i++)
        {
            PhysicsStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PhysicsStep()
    {
        // At 0.02 s a step, 500 steps are 10 s, so a box at 20 units a second covers up to 200
        // units before heading back. X is kept, so the outer lanes go on pressing their rails.
        if (++_steps % 500 == 0)
        {
            foreach (var b in _bodies)
            {
                b.Velocity = new Vector3(b.Velocity.X, 0f, -b.Velocity.Z);
            }
        }

        _world.Step(Step);
        var mask = LayerMask.Of(TrafficLayer);
        var origin = _player.Position;
        var hits = 0;
        hits += _world.Raycast(origin, -Vector3.UnitX, 2f, mask, out _) ? 1 : 0;
        hits += _world.Raycast(origin, Vector3.UnitX, 2f, mask, out _) ? 1 : 0;
        hits += _world.Raycast(origin, Vector3.UnitZ, 40f, mask, out _) ? 1 : 0;
        Hits += hits;
    }

    private sealed class Counter : Component
    {
        public int Contacts { get; private set; }

        protected internal override void OnCollision(Collision collision) => Contacts += collision.ContactCount;

        protected internal override void OnTriggerEnter(Collider other) => Contacts++;
    }
}
